using System.Collections;

namespace Floatline.Platform.Routines;

/// <summary>
/// Holds the running routines and resumes each once per frame, in start order. Routines started without a
/// handle (<see cref="Component.StartPooledRoutine"/>) go back to a pool once over and dropped, for the next such start.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();
    private readonly Stack<Routine> _pool = new();

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _routines.Count;

    /// <summary>
    /// Makes room ahead (while a scene loads): the list for <paramref name="running"/> routines at once, and that
    /// many pooled routines for the starts that keep no handle, so a first such start mid-run makes nothing.
    /// </summary>
    public void Reserve(int running)
    {
        _routines.EnsureCapacity(Math.Max(0, running));
        while (_pool.Count < running) _pool.Push(new Routine());
    }

    /// <summary>Pooled routines ready for the next starts.</summary>
    public int PoolCount => _pool.Count;

    /// <summary>A pooled routine of <paramref name="owner"/> running <paramref name="body"/>: a finished one made over, or a new one.</summary>
    internal Routine Rent(Component owner, IEnumerator body) =>
        _pool.TryPop(out var routine) ? routine.Reuse(owner, body) : new Routine(owner, body, pooled: true);

    internal void Start(Routine routine)
    {
        _routines.Add(routine);
        routine.Advance(_runtime);
    }

    internal void ResumeAll()
    {
        // Routines started while resuming wait for the next frame (they already ran to their first wait).
        int count = _routines.Count;
        for (int i = 0; i < count; i++) _routines[i].Resume(_runtime);
        // Drops the finished routines, keeping the order of the others; pooled ones are kept for reuse.
        int write = 0;
        for (int read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.IsComplete)
            {
                if (r.Pooled) _pool.Push(r);
                continue;
            }
            _routines[write++] = r;
        }
        _routines.RemoveRange(write, _routines.Count - write);
    }
}
