namespace Floatline.Platform;

/// <summary>
/// Work on other threads whose result the game picks up on some later frame (a dependency check, a
/// folder scan). In a window the game just looks each frame; a headless host calls <see cref="WaitAll"/>
/// between frames, so the frame that sees a result is the same however fast the worker was.
/// </summary>
public sealed class BackgroundWork
{
    private readonly List<Task> _tasks = new();
    private readonly Lock _gate = new();

    /// <summary>Adds a task the game will look at; finished ones drop out by themselves.</summary>
    public void Track(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        lock (_gate) _tasks.Add(task);
    }

    /// <summary>Tasks tracked and not finished yet.</summary>
    public int Pending
    {
        get
        {
            lock (_gate)
            {
                _tasks.RemoveAll(t => t.IsCompleted);
                return _tasks.Count;
            }
        }
    }

    /// <summary>Blocks until every tracked task has finished (failed and cancelled ones too), or the timeout passes (false).</summary>
    public bool WaitAll(TimeSpan timeout)
    {
        Task[] tasks;
        lock (_gate)
        {
            _tasks.RemoveAll(t => t.IsCompleted);
            if (_tasks.Count == 0) return true;
            tasks = _tasks.ToArray();
        }
        try { return Task.WaitAll(tasks, timeout); }
        catch (AggregateException) { return true; } // they ended; the game reads how
    }
}
