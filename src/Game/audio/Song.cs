using System.Collections;
using System.Globalization;
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Services;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.Tweening;
using Floatline.Platform.UI;

namespace Floatline.Game.Audio;

/// <summary>
/// One row of the song list: the song's name, best score and stars, a preview button that plays the
/// song as menu music (its picture spins meanwhile), and one action: play, buy with coins or unlock by
/// a rewarded video. <see cref="SongController"/> recycles rows by giving them another
/// <see cref="curMap"/> and calling <see cref="Initialization"/>; a row re-enabled when the menu comes
/// back refreshes itself from its song, which the run's outcome may have changed.
/// </summary>
public class Song : Component, ISwapsPictures
{
    public void ListPictures(List<Sprite?> into)
    {
        into.Add(grayStar);
        into.Add(yellowStar);
    }

    /// <summary>Seconds per full turn of the preview picture.</summary>
    public const float SpinSeconds = 2f;

    public Sprite? grayStar, yellowStar;
    public SceneObject? typeImage;
    public SceneObject? playMusicButton, pauseMusicButton;
    public Text? nameText;
    public Text? highScoreText;
    public SceneObject? playButton, buyByWatchAds, buyByCoin;
    public SceneObject? star;
    public Text? coinsText;
    /// <summary>Own songs only: the ride's intensity (calm, normal, intense) and the beat grid's correction, each a tap to change.</summary>
    public SceneObject? intensityButton, beatButton;
    public Text? intensityText, beatText;
    public bool isInitialization;
    public bool isPlayingMusicBackground = true;
    public MapInfo? curMap;
    public UIController? ui;
    public AudioManager? au;

    [NotCopied] private EventDispatcher? _registeredWith;

    private int Id => curMap?.id ?? -1;

    // A row made before the audio manager still finds it once it exists.
    private AudioManager? Audio => au ??= AudioManager.instance;

    protected override void Awake()
    {
        au = AudioManager.Instance;
        // Listeners are never copied with a template, so each row binds its own buttons.
        Bind(playMusicButton, PlayMusic);
        Bind(pauseMusicButton, PauseMusic);
        Bind(playButton, () => Play(true));
        Bind(buyByCoin, BuyByCoins);
        Bind(buyByWatchAds, BuyByWatchVideo);
        Bind(intensityButton, NextIntensity);
        Bind(beatButton, NextBeatCorrection);
    }

    protected override void Start()
    {
        ui = UIController.Instance;
        Register();
    }

    protected override void OnEnable()
    {
        // The menu is shown again: the run that just ended may have changed the best score and stars.
        if (isInitialization) Refresh();
    }

    // A hidden record need not turn; showing the menu again restarts the spin if the song still plays.
    protected override void OnDisable() => StopSpin();

    /// <summary>Fills the row from <see cref="curMap"/>.</summary>
    public void Initialization()
    {
        if (curMap is null) throw new InvalidOperationException("A song row needs its song (curMap) before it is filled.");
        if (nameText is not null) nameText.Value = curMap.songName;
        if (coinsText is not null) coinsText.Value = curMap.coinsOpen.ToString(CultureInfo.InvariantCulture);
        Refresh();
        isInitialization = true;
    }

    /// <summary>Best score, stars, action and preview state, the parts of a row that change between runs.</summary>
    private void Refresh()
    {
        if (curMap is null) return;
        if (highScoreText is not null) highScoreText.Value = curMap.highScore.ToString(CultureInfo.InvariantCulture);
        ChangeStar(curMap.star);
        CheckPlayButton();
        RefreshOwnButtons();
        if (curMap.ownSong is not null)
        {
            // An own song is decoded only when chosen, so its row offers no preview.
            StopSpin();
            playMusicButton?.SetActive(false);
            pauseMusicButton?.SetActive(false);
        }
        else if (curMap.id != Progress.Of(Runtime).CurrentSong)
        {
            StopSpin();
            playMusicButton?.SetActive(true);
            pauseMusicButton?.SetActive(false);
        }
        else if (isPlayingMusicBackground)
        {
            StartSpin();
            playMusicButton?.SetActive(false);
            pauseMusicButton?.SetActive(true);
        }
    }

    /// <summary>
    /// Listens for previews started by other rows. The bus lives for one scene, so each menu start calls
    /// this again; a second call on the same bus does nothing.
    /// </summary>
    public void Register()
    {
        var bus = EventDispatcher.Instance;
        if (ReferenceEquals(_registeredWith, bus)) return;
        _registeredWith = bus;
        bus.RegisterListener(EventID.OnPlayMusic, p => OnPlayMusic(p is int id ? id : -1));
    }

    /// <summary>Another row's preview started: this row goes back to its idle preview state.</summary>
    public void OnPlayMusic(int songId)
    {
        if (songId == Id) return;
        isPlayingMusicBackground = true;
        StopSpin();
        playMusicButton?.SetActive(true);
        pauseMusicButton?.SetActive(false);
    }

    /// <summary>An own song that has been played once shows its intensity and beat correction.</summary>
    private void RefreshOwnButtons()
    {
        var own = curMap?.ownSong;
        bool shown = own?.SampleHash is not null;
        intensityButton?.SetActive(shown);
        beatButton?.SetActive(shown);
        if (!shown) return;
        if (intensityText is not null) intensityText.Value = "RIDE " + OwnMusicLibrary.IntensityOf(Runtime.Store, own!).ToString().ToUpperInvariant();
        if (beatText is not null) beatText.Value = BeatLabel(OwnMusicLibrary.CorrectionOf(Runtime.Store, own!));
    }

    private static string BeatLabel(Floatline.Platform.Audio.Analysis.BeatCorrection c) => c switch
    {
        Floatline.Platform.Audio.Analysis.BeatCorrection.HalfTempo => "BEAT x1/2",
        Floatline.Platform.Audio.Analysis.BeatCorrection.DoubleTempo => "BEAT x2",
        Floatline.Platform.Audio.Analysis.BeatCorrection.ShiftHalfBeat => "BEAT +1/2",
        _ => "BEAT AS FOUND",
    };

    /// <summary>The intensity button: calm, normal, intense in turn.</summary>
    public void NextIntensity()
    {
        PlayClick();
        if (curMap?.ownSong is { } own) OwnMusicLibrary.NextIntensity(Runtime.Store, own);
        RefreshOwnButtons();
    }

    /// <summary>The beat button: the grid as found, half tempo, double tempo, shifted half a beat, in turn.</summary>
    public void NextBeatCorrection()
    {
        PlayClick();
        if (curMap?.ownSong is { } own) OwnMusicLibrary.NextCorrection(Runtime.Store, own);
        RefreshOwnButtons();
    }

    /// <summary>Earned stars yellow, the rest grey, on the first three children of <see cref="star"/>.</summary>
    public void ChangeStar(int starCount)
    {
        if (star is null) return;
        var children = star.Transform.Children;
        for (int i = 0; i < 3 && i < children.Count; i++)
            if (children[i].SceneObject.GetComponent<Image>() is { } image)
                image.Sprite = i < starCount ? yellowStar : grayStar;
    }

    /// <summary>Shows play for an unlocked song, else the one way to unlock it.</summary>
    public void CheckPlayButton()
    {
        if (curMap is null) return;
        bool bought = curMap.isBought;
        playButton?.SetActive(bought);
        buyByCoin?.SetActive(!bought && curMap.typeOpen == TypeOpen.Coins);
        buyByWatchAds?.SetActive(!bought && curMap.typeOpen == TypeOpen.Video);
    }

    /// <summary>The preview start button: this song becomes the current song and plays from its start.</summary>
    public void PlayMusic()
    {
        PlayClick();
        StartRoutine(PlayMusicEnumerator());
        Progress.Of(Runtime).CurrentSong = Id;
        StartSpin();
        playMusicButton?.SetActive(false);
        pauseMusicButton?.SetActive(true);
        this.PostEvent(EventID.OnPlayMusic, Id);
    }

    /// <summary>Stops the music now and starts this song a frame later, so the old song's fade cannot carry over.</summary>
    public IEnumerator PlayMusicEnumerator()
    {
        Audio?.Stop();
        yield return null;
        Audio?.Play(Id, 0);
        isPlayingMusicBackground = true;
    }

    /// <summary>The preview stop button.</summary>
    public void PauseMusic()
    {
        PlayClick();
        Audio?.Stop();
        isPlayingMusicBackground = false;
        StopSpin();
        playMusicButton?.SetActive(true);
        pauseMusicButton?.SetActive(false);
    }

    /// <summary>Starts a run on this row's song; <paramref name="btnClick"/> is false when buying starts it.</summary>
    public void Play(bool btnClick)
    {
        if (btnClick) PlayClick();
        if (curMap is null) return;
        var controller = ui ?? UIController.Instance;
        if (curMap.ownSong is not null) controller?.PlayOwn(curMap);
        else controller?.Play(curMap);
    }

    /// <summary>Unlocks the song for its price and starts its run, or offers a video when the coins fall short.</summary>
    public void BuyByCoins()
    {
        PlayClick();
        if (curMap is null) return;
        if (!Progress.Of(Runtime).TryBuySong(curMap.id, curMap.coinsOpen))
        {
            OpenNotEnoughPanel();
            return;
        }
        curMap.isBought = true;
        CheckPlayButton();
        Play(false);
    }

    /// <summary>Asks for a rewarded video that unlocks the song.</summary>
    public void BuyByWatchVideo()
    {
        PlayClick();
        var controller = ui ?? UIController.Instance;
        controller?.WatchAds(TakeSongByAds);
        TrackingEvent.LogEventVideoRewardPosition("BuySong");
    }

    /// <summary>
    /// The video's reward. The ad networks may call it on a thread of their own, so it only queues the
    /// unlock on the main thread, where the song is stored, the not-enough-coins panel closes and the run starts.
    /// </summary>
    public void TakeSongByAds()
    {
        bool queued = MainThreadJobs.TryAddJob(() =>
        {
            if (curMap is null || IsDestroyed) return;
            curMap.isBought = true;
            Progress.Of(Runtime).UnlockSong(curMap.id);
            CheckPlayButton();
            CloseNotEnoughPanel();
            Play(false);
        });
        // Only reachable when a scene lacks the queue; losing a reward silently would be worse.
        if (!queued) Runtime.Current.Log.Error("Song unlock reward arrived with no main-thread job queue; the song stays locked.");
    }

    private void StartSpin()
    {
        if (typeImage is null) return;
        var t = typeImage.Transform;
        // A refresh may ask again while it already turns: one spin at a time keeps the speed steady.
        Runtime.Tweens.Kill(t);
        Runtime.Tweens.RotateBy(t, new Vector3(0, 0, -360f), SpinSeconds)
            .WithEase(Ease.Linear)
            .WithLoops(-1, LoopType.Incremental);
    }

    private void StopSpin()
    {
        if (typeImage is not null) Runtime.Tweens.Kill(typeImage.Transform);
    }

    private void OpenNotEnoughPanel() => (ui ?? UIController.Instance)?.OpenNotEnoughPanel(0, this);

    private void CloseNotEnoughPanel() => (ui ?? UIController.Instance)?.CloseNotEnoughPanel();

    private void PlayClick() => Audio?.SoundPlayOneShot(0);

    private static void Bind(SceneObject? obj, Action action)
    {
        if (obj?.GetComponent<Button>() is not { } button) return;
        button.RemoveAllClickListeners();
        button.AddClickListener(action);
    }
}
