namespace Floatline.Platform.Scenes;

/// <summary>
/// Work a scene needs done before it can be shown (rendering song audio, building meshes), reported as
/// a fraction 0..1. It may run on a worker thread; <see cref="Progress"/> must be safe to read from the main thread.
/// </summary>
public interface IScenePreparation
{
    float Progress { get; }

    /// <summary>
    /// Blocks until the work is done (<see cref="Progress"/> reaches 1, or it failed) or the timeout passes;
    /// true when it is done. A host that must not let frames run ahead of the work (headless) calls it
    /// between frames. The default looks at <see cref="Progress"/> with a spinning back-off.
    /// </summary>
    bool WaitUntilDone(TimeSpan timeout) => SpinWait.SpinUntil(IsDone, timeout);

    private bool IsDone()
    {
        try { return Progress >= 1f; }
        catch (Exception e) when (Recoverable.Is(e)) { return true; } // a failed preparation is done; the load reports it
    }
}

/// <summary>A preparation that runs one job on the thread pool.</summary>
public sealed class TaskPreparation : IScenePreparation
{
    private readonly Task _task;
    private volatile float _progress;

    public TaskPreparation(Action<Action<float>> work)
    {
        _task = Task.Run(() => { work(p => _progress = Math.Clamp(p, 0f, 0.999f)); _progress = 1f; });
    }

    public float Progress
    {
        get
        {
            // The work's own failure, with its own stack, as if it had failed here.
            if (_task.IsFaulted) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_task.Exception!.GetBaseException());
            return _progress;
        }
    }

    public bool WaitUntilDone(TimeSpan timeout)
    {
        try { return _task.Wait(timeout); }
        catch (AggregateException) { return true; }
    }
}
