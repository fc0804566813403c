using System.Collections;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform.Audio;
using Floatline.Platform.Routines;
using Floatline.Platform.Tweening;
using Timer = Floatline.Game.Player.Timer;

namespace Floatline.Game.Audio;

/// <summary>
/// The one long-lived audio component: plays a catalogue song as music (menu, song-list preview, run),
/// short sound effects by index, and the device vibration. During a run it follows the event bus: the
/// music fades in at the start, fades out and pauses on a hit, a fall or the pause button, resumes at the
/// run timer's time on a resume or a revive, and stops at the end pool or a death.
/// </summary>
/// <remarks>
/// Through a sound device every start and resume is put ahead by the output's latency (<c>Lead</c>), so the
/// song heard matches the ride at once; the skipped moment lies under the fade-in.
/// Fades are tweens of the music source's volume: the start's fade-in counts game time, the pause fade-out,
/// the delayed pause and the resume fade-in count real time, so they complete while the time scale is 0.
/// Starting, resuming or stopping the music cancels a pause still waiting to happen, so a pause and a
/// resume within a second leave the music playing.
/// </remarks>
public class AudioManager : SingletonBindAlive<AudioManager>
{
    /// <summary>Seconds of the music fade-ins (the start's in game time, the resume's in real time).</summary>
    public const float FadeInSeconds = 3f;

    public List<MapInfo> maps = new();
    public MapInfo? curMap;
    public AudioClip?[] soundEffects = Array.Empty<AudioClip>();
    public AudioSource? song;
    public AudioSource? sound;
    public bool vibrate = true;
    public Timer? timer;

    private Tween? _fade;
    private Routine? _waitPause;
    private EventDispatcher? _registeredWith;

    protected override void OnAwake() => maps = MapData.Instance?.maps ?? new List<MapInfo>();

    protected override void Start()
    {
        // The music is the clock everything that moves with the song follows.
        if (song is not null) Runtime.Audio.SongClock.Source = song;
        AudioOffset.Apply(Runtime);
        Register();
    }

    /// <summary>Starts the song of catalogue entry <paramref name="id"/> at <paramref name="time"/> seconds, fading in over 3 s of game time.</summary>
    public void Play(int id, float time)
    {
        curMap = id >= 0 && id < maps.Count ? maps[id] : null;
        if (curMap is null || song is null) return;
        CancelPendingPause();
        song.Clip = curMap.audioClip;
        song.OutputGroup = curMap.mixer;
        song.Loop = curMap.loop;
        song.Volume = 0;
        song.Pitch = curMap.pitch;
        Runtime.Audio.SongClock.Source = song;
        song.Play();
        FadeTo(curMap.volume, FadeInSeconds, realTime: false);
        song.Seek(time + Lead());
    }

    /// <summary>Fades the music out over <paramref name="time"/> real seconds, then pauses it where it is.</summary>
    public void Pause(float time)
    {
        if (song is null) return;
        FadeTo(0f, time, realTime: true);
        CancelPendingPause();
        _waitPause = StartRoutine(WaitPause(time));
    }

    /// <summary>
    /// Plays the music on from <paramref name="time"/> seconds, fading back to the song's volume over 3 real
    /// seconds. A negative time (a revive on the lead-in before the song's start) waits that long in silence,
    /// so the song starts as the rider reaches the start.
    /// </summary>
    public void Resume(float time)
    {
        if (song is null) return;
        CancelPendingPause();
        if (song.IsPaused) song.UnPause();
        else if (!song.IsPlaying && song.Clip is not null) song.Play();
        FadeTo(curMap?.volume ?? song.Volume, FadeInSeconds, realTime: true);
        song.Seek(time + Lead());
    }

    /// <summary>
    /// How far ahead of what is heard the play head runs through a sound device (its queue, its latency
    /// and the player's offset): starting there makes <c>time</c> what is heard at once, so the first beat
    /// heard is the first beat seen. Zero headless and without a device.
    /// </summary>
    private double Lead() => Runtime.Audio.SongClock.LeadSeconds;

    /// <summary>Stops the music at once.</summary>
    public void Stop()
    {
        CancelPendingPause();
        _fade?.Kill();
        _fade = null;
        song?.Stop();
    }

    /// <summary>Plays effect <paramref name="id"/> once over whatever plays (effects overlap and never interrupt the music).</summary>
    public void SoundPlayOneShot(int id)
    {
        if (sound is null || id < 0 || id >= soundEffects.Length) return;
        sound.PlayOneShot(soundEffects[id]);
    }

    public void Vibrate()
    {
        if (vibrate) Runtime.Audio.Vibration.Vibrate();
    }

    /// <summary>
    /// Subscribes the run handlers on the current scene's bus. Called on the first frame and by the play
    /// scene's start; a second call on the same bus does nothing, so no handler ever runs twice.
    /// </summary>
    public void Register()
    {
        var bus = EventDispatcher.Instance;
        if (ReferenceEquals(_registeredWith, bus) && !bus.IsDestroyed) return;
        _registeredWith = bus;
        this.RegisterListener(EventID.OnPlayerStart, _ => OnPlayerStart());
        this.RegisterListener(EventID.OnPlayerHit, _ => OnPlayerHit());
        this.RegisterListener(EventID.OnPlayerFly, param => OnPlayerFly(param is true));
        this.RegisterListener(EventID.OnPlayerHitClone, _ => OnPlayerHitClone());
        this.RegisterListener(EventID.OnPlayerHitCoin, _ => OnPlayerHitCoin());
        this.RegisterListener(EventID.OnPlayerPause, _ => OnPlayerPause());
        this.RegisterListener(EventID.OnPlayerResume, _ => OnPlayerResume());
        this.RegisterListener(EventID.OnPlayerContinue, _ => OnPlayerContinue());
        this.RegisterListener(EventID.OnPlayerDead, _ => OnPlayerDead());
        this.RegisterListener(EventID.OnPlayerWin, _ => OnPlayerWin());
        this.RegisterListener(EventID.OnPlayerEnterPool, _ => OnPlayerEnterPool());
    }

    public void OnPlayerStart()
    {
        Play(Progress.Of(Runtime).CurrentSong, Runtime.FindFirst<Replay.PracticeRun>()?.SongTime ?? 0f);
        timer = Timer.instance;
    }

    public void OnPlayerHit()
    {
        Vibrate();
        Pause(1);
    }

    public void OnPlayerFly(bool isFly)
    {
        if (isFly) return;
        Vibrate();
        Pause(1);
    }

    public void OnPlayerHitClone() { }

    public void OnPlayerHitCoin() { }

    public void OnPlayerPause() => Pause(1);

    public void OnPlayerResume() => Resume(ResumeTime());

    public void OnPlayerContinue() => Resume(ResumeTime());

    public void OnPlayerDead()
    {
        SoundPlayOneShot(2);
        Stop();
    }

    public void OnPlayerWin() => SoundPlayOneShot(1);

    public void OnPlayerEnterPool() => Stop();

    /// <summary>The run timer's time; without a timer (no run started) the music goes on from where it is.</summary>
    private float ResumeTime() => timer is not null && !timer.IsDestroyed ? timer.currentTime : song?.Time ?? 0f;

    private IEnumerator WaitPause(float time)
    {
        yield return Wait.RealSeconds(time);
        song?.Pause();
        _waitPause = null;
    }

    private void CancelPendingPause()
    {
        if (_waitPause is null) return;
        StopRoutine(_waitPause);
        _waitPause = null;
    }

    private void FadeTo(float volume, float seconds, bool realTime)
    {
        var source = song!;
        _fade?.Kill();
        _fade = Runtime.Tweens.TweenFloat(() => source.Volume, v => source.Volume = v, volume, seconds, target: source);
        if (realTime) _fade.SetRealTime();
    }
}
