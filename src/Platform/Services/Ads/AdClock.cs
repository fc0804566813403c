namespace Floatline.Platform.Services.Ads;

/// <summary>
/// The time the simulated ad networks measure load and start-up delays on. The system clock follows the
/// wall clock; the manual clock moves only when told to, so tests decide when a load completes.
/// </summary>
public abstract class AdClock
{
    private readonly object _listenersGate = new();
    private Action[] _listeners = Array.Empty<Action>();

    private protected AdClock() { }

    /// <summary>Seconds since the clock started.</summary>
    public abstract double Now { get; }

    /// <summary>How many times the clock has moved; work is stamped with it when posted.</summary>
    internal virtual long Generation => 0;

    /// <summary>Whether work posted at <paramref name="postedGeneration"/> may run now (its due time reached).</summary>
    internal virtual bool Releases(long postedGeneration) => true;

    /// <summary>How long a worker waiting for <paramref name="due"/> may sleep before it looks again.</summary>
    internal abstract int MillisecondsUntil(double due);

    internal void Subscribe(Action onAdvanced)
    {
        lock (_listenersGate) _listeners = [.. _listeners, onAdvanced];
    }

    internal void Unsubscribe(Action onAdvanced)
    {
        lock (_listenersGate) _listeners = _listeners.Where(l => l != onAdvanced).ToArray();
    }

    /// <summary>Wakes every waiting worker; called outside any clock lock.</summary>
    private protected void NotifyAdvanced()
    {
        Action[] listeners;
        lock (_listenersGate) listeners = _listeners;
        foreach (var l in listeners) l();
    }
}
