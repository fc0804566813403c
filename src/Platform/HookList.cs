using System.Runtime.CompilerServices;

namespace Floatline.Platform;

/// <summary>
/// The components that take one per-frame hook, in registration order, with the places of those able to run
/// it kept between changes: most of a scene waits inactive (road pieces ahead, pooled copies), and a frame
/// then visits only the few that run instead of testing every one. Any change that can make a component
/// start or stop running (enabled, started, destroyed, activated) or move it in the list bumps the
/// runtime's hook state; the places are found again on the next run after one.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component> _all = new();
    private int[] _runnable = new int[16];
    private int _runnableCount;
    private int _builtAt = -1;

    public void Add(Component component)
    {
        _all.Add(component);
        // Room for every place ahead, so finding them again during a frame never grows the array.
        if (_runnable.Length < _all.Count) Array.Resize(ref _runnable, Math.Max(_all.Count, _runnable.Length * 2));
    }

    public void RemoveGone(Predicate<Component> gone) => _all.RemoveAll(gone);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CanRun(Component c) =>
        c.Started && c.IsEnabledNow && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Calls <paramref name="hook"/> on every component able to run it when its turn comes, in order, as a
    /// walk of the whole list would: a hook that changes what may run hands the rest of the walk to the
    /// whole list. Components added meanwhile wait for the next run.
    /// </summary>
    public void Run(Action<Component> hook, Runtime runtime)
    {
        int count = _all.Count;
        int version = runtime.HookState;
        if (_builtAt != version) Rebuild(version);
        for (int k = 0; k < _runnableCount; k++)
        {
            int i = _runnable[k];
            var c = _all[i];
            if (!CanRun(c)) continue;
            hook(c);
            if (runtime.HookState == version) continue;
            for (int j = i + 1; j < count; j++)
            {
                var d = _all[j];
                if (CanRun(d)) hook(d);
            }
            return;
        }
    }

    private void Rebuild(int version)
    {
        _runnableCount = 0;
        for (int i = 0; i < _all.Count; i++)
            if (CanRun(_all[i])) _runnable[_runnableCount++] = i;
        _builtAt = version;
    }
}
