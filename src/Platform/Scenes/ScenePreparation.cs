namespace Floatline.Platform.Scenes;

/// <summary>
/// Work a scene needs done before it can be shown (rendering song audio, building meshes), reported as
/// a fraction 0..1. It may run on a worker thread; <see cref="Progress"/> must be safe to read from the main thread.
/// </summary>
public interface IScenePreparation
{
    float Progress { get; }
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
            if (_task.IsFaulted) throw _task.Exception!.GetBaseException();
            return _progress;
        }
    }
}
