using Floatline.Game.Core;

namespace Floatline.Game.Player;

/// <summary>
/// Keeps the song position of the run across pauses, hits and falls, so the music resumes where the rider
/// is put back. It does not tick: it reads the game clock at the life-cycle events. <see cref="currentTime"/>
/// is the position computed at the last stop, not the live position.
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

    public void OnPlayerStart() => firstTime = Now;

    public void OnPlayerResume()
    {
        lastTime = currentTime;
        firstTime = Now;
    }

    public void OnPlayerContinue()
    {
        lastTime = currentTime;
        firstTime = Now;
    }

    public void OnPlayerPause() => currentTime = lastTime + Now - firstTime;

    public void OnPlayerHit() => currentTime = lastTime + Now - firstTime - HitRewind;

    public void OnPlayerFly(bool isFly)
    {
        if (!isFly) OnPlayerHit();
    }
}
