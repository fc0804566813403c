namespace Floatline.Platform.Services.Ads;

/// <summary>
/// The thread an ad network reports on. Work posted here runs on one background thread, oldest first
/// among work due at the same time, once the network's clock reaches its due time. A callback that
/// throws is reported and the worker carries on with the next one.
/// </summary>
public sealed class AdWorker : IDisposable
{
    // Due times within this margin count as reached, so a clock advanced in steps meets a delay it sums to.
    private const double DueMargin = 1e-9;

    private readonly object _gate = new();
    private readonly PriorityQueue<(Action Work, long Generation), (double Due, long Order)> _queue = new();
    private readonly string _name;
    private readonly AdClock _clock;
    private readonly Action<Exception> _onCallbackError;
    private readonly Action _wake;
    private Thread? _thread;
    private long _order;
    private bool _busy;
    private bool _disposed;

    public AdWorker(string name, AdClock clock, Action<Exception>? onCallbackError = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _name = name;
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _onCallbackError = onCallbackError ?? (ex => StandardError.WriteLine($"{name}: a callback failed: {ex}"));
        // A clock driven by frames moves every frame: wake the thread only when work has fallen due.
        _wake = () =>
        {
            lock (_gate)
                if (HasDueWork()) Monitor.PulseAll(_gate);
        };
        _clock.Subscribe(_wake);
    }

    public AdClock Clock => _clock;

    /// <summary>The managed id of the worker thread, once it has started.</summary>
    public int? ThreadId { get; private set; }

    public bool IsWorkerThread => Environment.CurrentManagedThreadId == ThreadId;

    /// <summary>Runs <paramref name="work"/> on the worker as soon as it can.</summary>
    public void Post(Action work) => PostAfter(0, work);

    /// <summary>Runs <paramref name="work"/> on the worker once <paramref name="seconds"/> have passed on the clock.</summary>
    public void PostAfter(double seconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (double.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay cannot be negative.");
        lock (_gate)
        {
            if (_disposed) return;
            _queue.Enqueue((work, _clock.Generation), (_clock.Now + seconds, _order++));
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = _name };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Blocks until no work is running and none is due at the clock's current time (work due later
    /// may still wait). False when <paramref name="timeout"/> passed first.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (IsWorkerThread) throw new InvalidOperationException("The ad worker cannot wait for itself.");
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (!_disposed && (_busy || HasDueWork()))
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>Nothing running and nothing due now.</summary>
    public bool IsIdle
    {
        get { lock (_gate) return _disposed || (!_busy && !HasDueWork()); }
    }

    /// <summary>Work waiting on the clock, due or not.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _queue.Count + (_busy ? 1 : 0); }
    }

    private bool HasDueWork() => _queue.TryPeek(out var next, out var p) && IsDue(next.Generation, p.Due);

    private bool IsDue(long generation, double due) => due <= _clock.Now + DueMargin && _clock.Releases(generation);

    private void Run()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_disposed) return;
                    if (_queue.TryPeek(out var item, out var next))
                    {
                        if (IsDue(item.Generation, next.Due))
                        {
                            work = _queue.Dequeue().Work;
                            _busy = true;
                            break;
                        }
                        Monitor.Wait(_gate, _clock.MillisecondsUntil(next.Due));
                    }
                    else Monitor.Wait(_gate);
                }
            }
            try { work(); }
            catch (Exception ex) when (Recoverable.Is(ex)) { _onCallbackError(ex); }
            finally
            {
                lock (_gate)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    /// <summary>Stops the thread; work not yet run is dropped.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        _clock.Unsubscribe(_wake);
        if (thread is not null && !IsWorkerThread) thread.Join(TimeSpan.FromSeconds(2));
    }
}
