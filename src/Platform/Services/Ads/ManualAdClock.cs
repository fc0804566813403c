namespace Floatline.Platform.Services.Ads;

/// <summary>A clock that moves only by <see cref="Advance"/>: from tests, or once per frame by <see cref="AdClockDriver"/>.</summary>
public sealed class ManualAdClock : AdClock
{
    private readonly object _gate = new();
    private double _now;

    public override double Now
    {
        get { lock (_gate) return _now; }
    }

    /// <summary>Moves the clock on; work that falls due runs on the networks' worker threads.</summary>
    public void Advance(double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The ad clock only moves forward.");
        lock (_gate) _now += seconds;
        NotifyAdvanced();
    }

    // Nothing falls due until the next advance, which wakes the worker.
    internal override int MillisecondsUntil(double due) => Timeout.Infinite;
}
