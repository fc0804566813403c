namespace Floatline.Platform.Services.Ads;

/// <summary>A clock that moves only by <see cref="Advance"/>: from tests, or once per frame by <see cref="AdClockDriver"/>.</summary>
public sealed class ManualAdClock : AdClock
{
    private readonly object _gate = new();
    private double _now;
    private long _generation;

    /// <summary>
    /// When set, work posted between two advances runs at the next advance at the earliest, never while a
    /// frame runs: a host that advances the clock and waits for the networks between frames then sees every
    /// ad result arrive at a fixed frame, however the threads are scheduled.
    /// </summary>
    public bool HoldsWorkUntilAdvance { get; init; }

    public override double Now
    {
        get { lock (_gate) return _now; }
    }

    /// <summary>Moves the clock on; work that falls due runs on the networks' worker threads.</summary>
    public void Advance(double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The ad clock only moves forward.");
        lock (_gate)
        {
            _now += seconds;
            _generation++;
        }
        NotifyAdvanced();
    }

    internal override long Generation
    {
        get { lock (_gate) return _generation; }
    }

    internal override bool Releases(long postedGeneration) => !HoldsWorkUntilAdvance || postedGeneration < Generation;

    // Nothing falls due until the next advance, which wakes the worker.
    internal override int MillisecondsUntil(double due) => Timeout.Infinite;
}
