/*
 * Drives the menu panels, the settings switches, the scene changes and the rewarded videos of the
 * interface. OnAwake looks up the panels' parts and applies the stored volumes, then Start flips
 * the switches whose stored state differs from the field defaults. Register ties the events of a
 * run to their handlers, so Hit, Win and their like only post, and the reaction comes back through
 * a listener. Play records the chosen song before LoadGameScene changes scene; LoadMenuScene leads
 * back, and both maintain isInPlay, which the settings panel reads. Closing a panel pairs a Slide
 * with a delayed WaitSetFalse, and settings and coins are kept in Progress.
 */
using System.Collections;
using System.Numerics;
using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Audio;
using Floatline.Platform.Rendering;
using Floatline.Platform.Routines;
using Floatline.Platform.Tweening;
using Floatline.Platform.UI;
using Floatline.Game.Services;
using GameCommon.GameAdvertisment;

namespace Floatline.Game.UI;

/// <summary>
/// The one interface controller: every panel of the menu and of a run, kept across scene loads. This
/// file holds its frame (registration, sliding menu panels, settings, scene loading, coin videos);
/// the in-run display, the ends of a run and the keyboard are in the class's other parts.
/// </summary>
public partial class UIController : SingletonBindAlive<UIController>, ISwapsPictures
{
    /// <summary>The stars, keys and switches the display fills or flips during a run and on its panels.</summary>
    public void ListPictures(List<Sprite?> into)
    {
        // Appends to the caller's list without clearing it; a picture that was not assigned goes
        // in as null, which is why the list holds nullable sprites.
        into.Add(yellowStar);
        into.Add(grayStar);
        into.Add(bigYellowStar);
        into.Add(bigGrayStar);
        into.Add(yellowKey);
        into.Add(grayKey);
        into.Add(ONSprite);
        into.Add(OFFSprite);
    }

    public Text? menuCoinText;
    /// <summary>The coin balance on the shop panel.</summary>
    public Text? shopCoinText;
    public SongController? songController;
    /// <summary>
    /// Each of these switches has two buttons, this row and the next; SetToggle gives both the same
    /// picture, so a press on either leaves the pair agreeing.
    /// </summary>
    public Button? musicButton, soundButton, vibrationButton;
    public Button? pmusicButton, psoundButton, pvibrationButton;
    public SceneObject? settingHomeButton, settingQuitButton;
    public AudioMixer? musicMixer, soundMixer;
    public Sprite? ONSprite, OFFSprite;
    /// <summary>
    /// Start relies on these defaults: it flips a switch only when its stored value is false, so
    /// changing a default to false here would turn a stored "off" into "on".
    /// </summary>
    public bool musicIsOn = true, soundIsOn = true, vibrationIsOn = true;

    /// <summary>The light graphics switch and its state: stored, and read by the window when it opens.</summary>
    public Button? lightGraphicsButton;
    /// <summary>
    /// Starts false, unlike the three switches above, so Start flips it when the stored value is
    /// true.
    /// </summary>
    public bool lightGraphicsIsOn;

    /// <summary>Stored 1 when the player asked for light graphics (no multisampling, a cheaper shadow).</summary>
    public const string LightGraphicsKey = ProgressKeys.LightGraphics;
    /// <summary>Volume sliders of the settings panel, applied on top of the on/off switches.</summary>
    public Slider? musicVolumeSlider, soundVolumeSlider;
    /// <summary>
    /// True from the end of LoadGameScene until the start of LoadMenuScene. It decides whether the
    /// settings panel offers Home or Quit, and whether closing that panel brings the menu back.
    /// </summary>
    public bool isInPlay;
    public SceneObject? loadingPanel;
    public Slider? loadingSlider;
    public SceneObject? menuPanel, settingPanel, shopPanel, achievementPanel;
    public RectTransform? menuRect, settingRect, shopRect, achievementRect;
    public Image? settingImage;
    /// <summary>
    /// Overwritten by CheckTypeAds on every video request, so it holds the network of the latest
    /// one.
    /// </summary>
    public TypeAds typeAds;
    public GameManager? gameManager;
    public AudioManager? audioManager;
    public NotEnoughCoin? notEnoughPanel;
    /// <summary>The more-apps promotion the menu's more-apps button opens.</summary>
    public GetAppData? getApp;

    /// <summary>
    /// Also the delay before a panel that slid away is deactivated. The two must match: a shorter
    /// delay would cut the movement off, a longer one would leave the panel active off to the side.
    /// </summary>
    private const float SlideTime = 0.25f;
    private static readonly Vector2 Shown = Vector2.Zero;
    /// <summary>
    /// Resting places of closed panels, relative to their anchors. The menu leaves to the left
    /// while the shop comes in from the right; settings wait above and achievements below.
    /// </summary>
    private static readonly Vector2 MenuAway = new(-2000, 0);
    private static readonly Vector2 ShopAway = new(2000, 0);
    private static readonly Vector2 SettingAway = new(0, 2000);
    private static readonly Vector2 AchievementAway = new(0, -2000);

    protected override void OnAwake()
    {
        // The rects are looked up afresh and replace whatever was assigned, while the images below
        // use ??= and keep one that was set beforehand. A missing panel leaves its rect null,
        // which Slide accepts.
        menuRect = menuPanel?.GetComponent<RectTransform>();
        settingRect = settingPanel?.GetComponent<RectTransform>();
        shopRect = shopPanel?.GetComponent<RectTransform>();
        achievementRect = achievementPanel?.GetComponent<RectTransform>();
        settingImage ??= settingPanel?.GetComponent<Image>();
        pauseImage ??= pausePanel?.GetComponent<Image>();
        winImage ??= winPanel?.GetComponent<Image>();
        gameOverImage ??= gameOverPanel?.GetComponent<Image>();
        bonusImage ??= bonusPanel?.GetComponent<Image>();
        playImage ??= playPanel?.GetComponent<Image>();
        gameManager = GameManager.Instance;
        audioManager = AudioManager.Instance;
        // The lambda reads musicIsOn when it runs, not now, so moving the slider while the music
        // is switched off stores the new volume but keeps the mixer muted.
        BindVolume(musicVolumeSlider, MusicVolumeKey, () => SetMixer(musicMixer, musicIsOn, MusicVolumeKey));
        BindVolume(soundVolumeSlider, SoundVolumeKey, () => SetMixer(soundMixer, soundIsOn, SoundVolumeKey));
    }

    protected override void Start()
    {
        Show(menuPanel, true);
        Slide(menuRect, Shown);
        OnCoinChanged();
        StartRoutine(LoadUnclaimAchievements());
        var progress = Progress.Of(Runtime);
        // The Turn methods flip the current state, so each is called only when the stored value
        // differs from the field's default. With music stored as off, musicIsOn goes from true to
        // false, and the mixer, which OnAwake set to the stored volume, is muted.
        if (!progress.Music) TurnMusic();
        if (!progress.Sound) TurnSound();
        if (!progress.Vibration) TurnVibration();
        if (progress.LightGraphics) TurnLightGraphics();
    }

    /// <summary>Subscribes the controller on the current scene's bus (called by each scene's start).</summary>
    public void Register()
    {
        // The listeners below start routines of the in-run display, so its steps are prepared
        // before any event can arrive.
        PrepareHudSteps();
        this.RegisterListener(EventID.OnPlayerStart, _ => OnPlayerStart());
        this.RegisterListener(EventID.OnPlayerResume, _ => OnPlayerResume());
        this.RegisterListener(EventID.OnPlayerPause, _ => OnPlayerPause());
        this.RegisterListener(EventID.OnPlayerHit, _ => OnPlayerHit());
        // A payload that is missing or not a bool counts as false, which means the flight ended:
        // outside practice, OnPlayerFly then starts Fall and the revive offer follows half a
        // second later.
        this.RegisterListener(EventID.OnPlayerFly, p => OnPlayerFly(p is true));
        this.RegisterListener(EventID.OnPlayerContinue, _ => OnPlayerContinue());
        this.RegisterListener(EventID.OnPlayerHitClone, _ => { });
        this.RegisterListener(EventID.OnPlayerHitCoin, _ => PunchCoinText());
        this.RegisterListener(EventID.OnPlayerHitKey, _ => OnPlayerHitKey());
        this.RegisterListener(EventID.OnPlayerMiss, _ => { StartPooledRoutine(ShowCombo(0)); combo = 1; });
        this.RegisterListener(EventID.OnPlayerPoint, _ => StartPooledRoutine(ChangeScore()));
        this.RegisterListener(EventID.OnPlayerDead, _ => OnPlayerDead());
        // Created on the first registration and reused by later scenes. The win is handled in two
        // stages: this event only starts the wait, and ShowWin banks the coins and opens the panel
        // when WinPanelDelay has passed.
        _showWinLater ??= new WaitThen(ShowWin);
        this.RegisterListener(EventID.OnPlayerWin, _ => StartPooledRoutine(_showWinLater.Begin(WinPanelDelay)));
        this.RegisterListener(EventID.OnCoinChanged, _ => OnCoinChanged());
    }

    /// <summary>
    /// These only announce what happened; the handlers attached in Register do the work, so a scene
    /// that has not called Register shows no reaction from this controller.
    /// </summary>
    public void Hit() => this.PostEvent(EventID.OnPlayerHit);
    public void HitCoin() => this.PostEvent(EventID.OnPlayerHitCoin);
    public void HitClone() => this.PostEvent(EventID.OnPlayerHitClone);
    public void HitKey() => this.PostEvent(EventID.OnPlayerHitKey);
    public void Win() => this.PostEvent(EventID.OnPlayerWin);

    public void PressSetting()
    {
        PlayClick();
        RefreshAudioOffset();
        Slide(menuRect, MenuAway);
        StartRoutine(WaitSetFalse(menuPanel, SlideTime));
        Show(settingPanel, true);
        Slide(settingRect, Shown);
        FadeTo(settingImage, grayTransparent, 1f);
        Show(settingHomeButton, isInPlay);
        Show(settingQuitButton, !isInPlay);
        // The tap-to-play caption would peek out under the card: it steps aside until the card closes.
        _handBehindSettings = isInPlay && handButton is { ActiveSelf: true };
        if (_handBehindSettings) Show(handButton, false);
    }

    /// <summary>
    /// Set when the settings open over a visible hand during a run, and cleared on every close so
    /// that a later opening cannot inherit it.
    /// </summary>
    private bool _handBehindSettings;

    public void PressCloseSetting()
    {
        PlayClick();
        // During a run the menu must stay hidden, so only the settings card leaves; from the menu,
        // the menu is activated first and then slides back in.
        if (isInPlay)
        {
            Slide(settingRect, SettingAway);
            FadeTo(settingImage, whiteTransparent, SlideTime);
        }
        else
        {
            Show(menuPanel, true);
            Slide(menuRect, Shown);
            FadeTo(settingImage, whiteTransparent, SlideTime);
            Slide(settingRect, SettingAway);
        }
        StartRoutine(WaitSetFalse(settingPanel, SlideTime));
        if (_handBehindSettings && isInPlay)
        {
            Show(handButton, true);
            // Showing the hand does not restart its movement, so its routine is started again, as
            // it is after a revive.
            StartRoutine(HandAnimation());
        }
        _handBehindSettings = false;
    }

    public void PressShop()
    {
        PlayClick();
        Slide(menuRect, MenuAway);
        StartRoutine(WaitSetFalse(menuPanel, SlideTime));
        Show(shopPanel, true);
        Slide(shopRect, Shown);
        this.PostEvent(EventID.OnPressShop, true);
    }

    public void PressCloseShop()
    {
        PlayClick();
        Show(menuPanel, true);
        Slide(menuRect, Shown);
        Slide(shopRect, ShopAway);
        StartRoutine(WaitSetFalse(shopPanel, SlideTime));
        StartRoutine(LoadUnclaimAchievements());
        Player.PlayerOutfit.Instance?.LoadOutfit();
        this.PostEvent(EventID.OnPressShop, false);
    }

    public void PressAchievement()
    {
        PlayClick();
        Slide(menuRect, MenuAway);
        StartRoutine(WaitSetFalse(menuPanel, SlideTime));
        Show(achievementPanel, true);
        Slide(achievementRect, Shown);
    }

    public void PressCloseAchievement()
    {
        PlayClick();
        Show(menuPanel, true);
        Slide(menuRect, Shown);
        Slide(achievementRect, AchievementAway);
        StartRoutine(WaitSetFalse(achievementPanel, SlideTime));
        StartRoutine(LoadUnclaimAchievements());
    }

    public void QuitGame()
    {
        PlayClick();
        Runtime.App.Quit();
    }

    public void GetApp()
    {
        PlayClick();
        if (getApp is null) GetAppNoConection();
        else getApp.ShowMoreListApp(GetAppNoConection, null);
    }

    /// <summary>
    /// Deactivates a panel once its slide has had time to finish. A null panel is accepted, and the
    /// wait still runs.
    /// </summary>
    public IEnumerator WaitSetFalse(SceneObject? panel, float time)
    {
        yield return Wait.Seconds(time);
        panel?.SetActive(false);
    }

    /// <summary>Shows the achievements panel while the achievements load, so their badge is up to date.</summary>
    public IEnumerator LoadUnclaimAchievements()
    {
        // The list loads while its panel is active, so the rows' routines run and the badge is counted.
        achievementPanel?.SetActive(true);
        // Without an achievement controller there is nothing to wait for, and the panel is
        // switched on and off again within the same step. Otherwise it stays active across frames
        // until loadDone is set.
        var achievements = Meta.AchievementController.Instance;
        if (achievements is not null)
        {
            achievements.Load();
            while (!achievements.loadDone) yield return null;
        }
        achievementPanel?.SetActive(false);
    }

    public void TurnMusic() => musicIsOn = Turn(!musicIsOn, musicMixer, musicButton, pmusicButton, ProgressKeys.Music, MusicVolumeKey);

    public void TurnSound() => soundIsOn = Turn(!soundIsOn, soundMixer, soundButton, psoundButton, ProgressKeys.Sound, SoundVolumeKey);

    /// <summary>Sets a mixer switch: its volume, both of its buttons' pictures and its stored value; returns the new state.</summary>
    private bool Turn(bool on, AudioMixer? mixer, Button? button, Button? twin, string key, string volumeKey)
    {
        // The new state is passed along as a parameter because the field itself is assigned only
        // when this method returns; SetMixer could not read it from there yet.
        SetMixer(mixer, on, volumeKey);
        SetToggle(button, twin, on);
        // Any key other than the music one is stored as the sound switch, so a third mixer switch
        // would need a branch of its own here.
        if (key == ProgressKeys.Music) Progress.Of(Runtime).Music = on;
        else Progress.Of(Runtime).Sound = on;
        return on;
    }

    public void TurnVibration()
    {
        bool on = !vibrationIsOn;
        SetToggle(vibrationButton, pvibrationButton, on);
        vibrationIsOn = on;
        if (audioManager is not null) audioManager.vibrate = on;
        Progress.Of(Runtime).Vibration = on;
    }

    /// <summary>Flips light graphics; the window draws that way from its next start.</summary>
    public void TurnLightGraphics()
    {
        lightGraphicsIsOn = !lightGraphicsIsOn;
        SetToggle(lightGraphicsButton, null, lightGraphicsIsOn);
        Progress.Of(Runtime).LightGraphics = lightGraphicsIsOn;
    }

    /// <summary>Starts a run on the chosen song.</summary>
    public void Play(MapInfo curMap)
    {
        // An own song keeps its own "current song", so the catalogue's stays a catalogue position.
        if (curMap.ownSong is { SampleHash: { } hash }) Progress.Of(Runtime).CurrentOwnSong = hash;
        else Progress.Of(Runtime).CurrentSong = curMap.id;
        // Must be set before the load starts, since LoadGameScene reads the song's id from it. A
        // replay goes straight to LoadGameScene and so keeps the song set here.
        GameManager.Instance!.curMap = curMap;
        StartRoutine(LoadGameScene());
    }

    public IEnumerator LoadGameScene()
    {
        // Shared by a start from the menu and a replay from a result card, which is why it hides
        // the menu as well as both ending panels.
        var operation = Runtime.Scenes.LoadInBackground((int)SceneIndex.Play);
        Show(loadingPanel, true);
        Show(menuPanel, false);
        audioManager?.Stop();
        Show(gameOverPanel, false);
        // FadeTo starts from the image's current colour, so the backdrop is put back to
        // transparent here; otherwise the next ending would begin already grey and show no fade.
        SetColor(gameOverImage, whiteTransparent);
        Show(winPanel, false);
        SetColor(winImage, whiteTransparent);
        while (!operation.IsDone)
        {
            ShowLoading(operation.Progress);
            yield return null;
        }
        yield return Wait.Seconds(1f);
        TrackingEvent.LogEventPlaySong(GameManager.Instance!.curMap!.id);
        isInPlay = true;
        Show(loadingPanel, false);
        ShowReadyHud();
    }

    public IEnumerator LoadMenuScene()
    {
        var operation = Runtime.Scenes.LoadInBackground((int)SceneIndex.Menu);
        Show(loadingPanel, true);
        Show(gameOverPanel, false);
        Show(winPanel, false);
        Show(playPanel, false);
        Show(pausePanel, false);
        Show(settingPanel, false);
        // The panel is already hidden, so this is not seen: it returns the card to its place
        // above, from where the next opening slides it in.
        Slide(settingRect, SettingAway, 0.1f);
        Show(handButton, false);
        isInPlay = false;
        while (!operation.IsDone)
        {
            ShowLoading(operation.Progress);
            yield return null;
        }
        yield return Wait.Seconds(1f);
        StartRoutine(LoadUnclaimAchievements());
        Show(menuPanel, true);
        Slide(menuRect, Shown);
        OnCoinChanged();
        Show(loadingPanel, false);
    }

    public void OnCoinChanged()
    {
        // Reads the stored balance rather than an event payload, so it is also right when called
        // directly, as Start and LoadMenuScene do.
        string coins = Progress.Of(Runtime).Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (menuCoinText is not null) menuCoinText.Value = coins;
        if (shopCoinText is not null) shopCoinText.Value = coins;
    }

    /// <summary>The one way the interface asks for a rewarded video; requests alternate between the two networks.</summary>
    public void WatchAds(Action action)
    {
        // Must come first: it picks the network that both the request and the tracking call below
        // use.
        CheckTypeAds();
        AdvertismentSynthetic.ShowVideoReward(typeAds, action, NoConection);
        TrackingEvent.LogEventVideoReward(typeAds);
    }

    public void CheckTypeAds()
    {
        // Each request takes the next number, and its parity picks the network: 1 and 3 give the
        // first, 2 and 4 the second. Calling this without showing a video would upset the
        // alternation.
        int count = Progress.Of(Runtime).NextVideoRequest();
        typeAds = count % 2 != 0 ? TypeAds.OrbisAds : TypeAds.Admob;
    }

    public void PressGetCoin()
    {
        PlayClick();
        WatchAds(TakeReward);
        TrackingEvent.LogEventVideoRewardPosition("MoreCoin");
    }

    public void PressWatchAds()
    {
        WatchAds(TakeReward);
        TrackingEvent.LogEventVideoRewardPosition("MoreCoin");
        PlayClick();
    }

    /// <summary>The coin-video reward; it may arrive on the ads' own thread, so it only queues the work.</summary>
    public void TakeReward() => RunOnMainThread(() =>
    {
        // The coins are stored before the event is posted, because the listener reads the balance
        // back from Progress to refresh the labels.
        Progress.Of(Runtime).AddCoins(200);
        this.PostEvent(EventID.OnCoinChanged);
    });

    public void NoConection() => FrameShow.ShowNotice("REWARD VIDEO", "IS NOT AVAILABLE", null);

    public void OpenNotEnoughPanel(int i, Audio.Song? song)
    {
        notEnoughPanel?.SceneObject.SetActive(true);
        notEnoughPanel?.ChangeType(i, song);
    }

    public void CloseNotEnoughPanel()
    {
        notEnoughPanel?.SceneObject.SetActive(false);
        notEnoughPanel?.Close();
    }

    public void GetAppNoConection() => FrameShow.ShowNotice("NO CONECTION", null, null);

    private static void PlayClick() => UiClick.Play();

    /// <summary>Queues work for the main thread's next frame; reward actions may arrive on the ads' own threads.</summary>
    private static void RunOnMainThread(Action job)
    {
        // Throws instead of dropping the job, so a reward that cannot be queued does not vanish
        // silently.
        if (!MainThreadJobs.TryAddJob(job)) throw new InvalidOperationException("No MainThreadJobs in the scene to run a reward on.");
    }

    private void ShowLoading(float progress)
    {
        // The bar is full at a progress of 0.9, so 0.45 shows as half and anything from 0.9 to 1
        // stays at 1.
        if (loadingSlider is not null) loadingSlider.Value = Math.Min(1f, Math.Clamp(progress, 0f, 1f) / 0.9f);
    }

    private void Slide(RectTransform? rect, Vector2 to, float time = SlideTime)
    {
        if (rect is null) return;
        // Stops a slide still running on this rect, so a quick open and close does not leave two
        // tweens pulling it to different places. The new one starts from wherever the rect is now.
        Runtime.Tweens.Kill(rect);
        Runtime.Tweens.TweenVector2(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, time, rect);
    }

    // Volumes are kept in percent under keys of their own; a switch that is off always mutes (−80 dB).
    private const string MusicVolumeKey = ProgressKeys.MusicVolume;
    private const string SoundVolumeKey = ProgressKeys.SoundVolume;

    private int VolumePercent(string key) => Progress.Of(Runtime).VolumePercent(key);

    private void SetMixer(AudioMixer? mixer, bool on, string volumeKey)
    {
        if (mixer is null) return;
        int percent = VolumePercent(volumeKey);
        // Converts percent to decibels: 100 gives 0 dB, 50 about -6 dB, 1 gives -40 dB. Zero has
        // no finite logarithm, so it takes the same -80 dB as a switch that is off.
        mixer.SetFloat(AudioMixer.VolumeParameter, !on || percent == 0 ? -80f : MathF.Max(-80f, 20f * MathF.Log10(percent / 100f)));
    }

    private void BindVolume(Slider? slider, string key, Action apply)
    {
        if (slider is null) return;
        // Set without notifying, so that showing the stored volume does not count as a change by
        // the player.
        slider.SetValueWithoutNotify(VolumePercent(key) / 100f);
        slider.ValueChanged += v =>
        {
            // Stored before apply runs, because apply reads the percentage back from Progress. A
            // slider at 0.456 is kept as 46, so volumes move in whole percent steps.
            Progress.Of(Runtime).SetVolumePercent(key, (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 100f));
            apply();
        };
        // Applies the stored volume once at binding, since the handler above runs only when the
        // slider moves.
        apply();
    }

    private void SetToggle(Button? a, Button? b, bool on)
    {
        // Either button may be null, as with light graphics, which has a single one; a button
        // whose target graphic is not an Image is passed over.
        foreach (var button in new[] { a, b })
            if (button?.TargetGraphic is Image image) image.Sprite = on ? ONSprite : OFFSprite;
    }
}
