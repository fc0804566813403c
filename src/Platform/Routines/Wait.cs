namespace Floatline.Platform.Routines;

/// <summary>
/// The waits a routine can yield. Game-time waits freeze while the time scale is 0; real-time waits
/// go on. Yielding null waits one frame.
/// </summary>
public abstract class Wait
{
    internal abstract void Begin(Runtime runtime);
    internal abstract bool IsOver(Runtime runtime);

    /// <summary>N seconds of game time (scaled, frozen at time scale 0).</summary>
    public static Wait Seconds(float seconds) => new GameSeconds(seconds);

    /// <summary>
    /// N seconds of game time, made from <paramref name="reuse"/> when that is such a wait (its own routine's
    /// last one, over by now): a routine that waits in a loop keeps one wait instead of making one per pass.
    /// </summary>
    public static Wait Seconds(float seconds, Wait? reuse)
    {
        if (reuse is not GameSeconds wait) return new GameSeconds(seconds);
        wait.Length = seconds;
        return wait;
    }

    /// <summary>N seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    /// <summary>Until the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    private sealed class GameSeconds(float seconds) : Wait
    {
        private double _end;
        public float Length = seconds;
        internal override void Begin(Runtime runtime) => _end = runtime.Clock.Time + Length;
        internal override bool IsOver(Runtime runtime) => runtime.Clock.Time >= _end - 1e-9;
    }

    private sealed class RealSecondsWait(float seconds) : Wait
    {
        private double _end;
        internal override void Begin(Runtime runtime) => _end = runtime.Clock.RealTime + seconds;
        internal override bool IsOver(Runtime runtime) => runtime.Clock.RealTime >= _end - 1e-9;
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override void Begin(Runtime runtime) { }
        internal override bool IsOver(Runtime runtime) => condition();
    }
}
