namespace Floatline.Platform.Routines;

/// <summary>Holds the running routines and resumes each once per frame, in start order.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _routines.Count;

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
        _routines.RemoveAll(static r => r.IsComplete);
    }
}
