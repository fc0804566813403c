using Floatline.Game.Core;

namespace Floatline.Game.Player;

/// <summary>
/// Keeps the song position of the run across pauses, hits and falls, so the music resumes where the rider
/// is put back. It does not tick: it reads the clock at the life-cycle events. <see cref="currentTime"/>
/// is the position computed at the last stop, not the live position. While the song is heard through a
/// sound device the clock is the heard song (the song clock), otherwise the game clock. A hit or a fall
/// takes the song time of the percent the revive will put the rider at, so music and rider resume together.
/// </summary>
public class Timer : SingletonMono<Timer>
{
    /// <summary>How far a hit or a fall moves the song back, in seconds (the rider is put back as far).</summary>
    public const float HitRewind = 2f;

    /// <summary>Game time at which the current stretch of riding began.</summary>
    public float firstTime;
    /// <summary>Run position at which the current stretch began.</summary>
    public float lastTime;
    /// <summary>Run position computed at the last stop; the audio resumes the song there.</summary>
    public float currentTime;

    protected override void OnAwake() { }

    protected override void Start()
    {
        ResetTime();
        Register();
    }

    public void Register()
    {
        this.RegisterListener(EventID.OnPlayerStart, _ => OnPlayerStart());
        this.RegisterListener(EventID.OnPlayerResume, _ => OnPlayerResume());
        this.RegisterListener(EventID.OnPlayerContinue, _ => OnPlayerContinue());
        this.RegisterListener(EventID.OnPlayerPause, _ => OnPlayerPause());
        this.RegisterListener(EventID.OnPlayerHit, _ => OnPlayerHit());
        this.RegisterListener(EventID.OnPlayerFly, param => OnPlayerFly(param is true));
    }

    public void ResetTime()
    {
        firstTime = 0;
        lastTime = 0;
        currentTime = 0;
    }

    private float Now => (float)Runtime.Clock.Time;

    // True when the current stretch began with the heard song as its clock.
    private bool _stretchOnSong;

    public void OnPlayerStart()
    {
        // A practice starts part way down the track, with the song where the rider stands.
        lastTime = Runtime.FindFirst<Replay.PracticeRun>()?.SongTime ?? 0f;
        BeginStretch();
    }

    public void OnPlayerResume()
    {
        lastTime = currentTime;
        BeginStretch();
    }

    public void OnPlayerContinue()
    {
        lastTime = currentTime;
        BeginStretch();
    }

    public void OnPlayerPause() => currentTime = Elapsed();

    public void OnPlayerHit()
    {
        // The revive puts the rider back 2 / song length of the spline; the song must go back to that
        // same place, which is 2 / (1 - start percent) seconds of song, not 2.
        var rider = Player.instance;
        if (rider is not null && !rider.IsDestroyed && rider.splineFollower is not null)
            currentTime = rider.SongTimeAt(rider.RevivePercentNow());
        else
            currentTime = Elapsed() - HitRewind;
    }

    private void BeginStretch()
    {
        firstTime = Now;
        _stretchOnSong = Runtime.Audio.SongClock.IsLive;
    }

    private float Elapsed()
    {
        var clock = Runtime.Audio.SongClock;
        if (_stretchOnSong && clock.IsLive) return (float)clock.Time;
        return lastTime + Now - firstTime;
    }

    public void OnPlayerFly(bool isFly)
    {
        if (!isFly) OnPlayerHit();
    }
}
