using Floatline.Platform;

/// <summary>
/// Carries work from other threads (ad network callbacks) to the main thread. <see cref="AddJob"/> may
/// be called from any thread; each frame the queue runs its jobs on the main thread, oldest first,
/// including jobs added while it runs. One lock guards the queue; a job runs outside it.
/// </summary>
public class MainThreadJobs : Component
{
    private readonly Queue<Action> jobs = new();
    private readonly Lock _gate = new();

    /// <summary>The live queue of this session, or none.</summary>
    public static MainThreadJobs? instance
    {
        get => Runtime.HasCurrent ? Runtime.Current.Statics.Get<MainThreadJobs>(typeof(MainThreadJobs)) : null;
        private set => Runtime.Current.Statics.Set(typeof(MainThreadJobs), value);
    }

    /// <summary>Queues <paramref name="job"/> on this session's queue; false when the scene has none (the job is not run).</summary>
    public static bool TryAddJob(Action job)
    {
        var queue = instance;
        if (queue is null) return false;
        queue.AddJob(job);
        return true;
    }

    /// <summary>Jobs waiting for the next frame.</summary>
    public int PendingJobs
    {
        get { lock (_gate) return jobs.Count; }
    }

    protected override void Awake()
    {
        var current = instance;
        if (current is not null && !current.IsDestroyed && !ReferenceEquals(current, this))
        {
            SceneObject.Destroy();
            return;
        }
        Runtime.DontDestroyOnLoad(SceneObject);
        instance = this;
    }

    protected override void Update()
    {
        while (true)
        {
            Action job;
            lock (_gate)
            {
                if (jobs.Count == 0) return;
                job = jobs.Dequeue();
            }
            job();
        }
    }

    /// <summary>Queues <paramref name="newJob"/> for the main thread's next frame; safe from any thread.</summary>
    public void AddJob(Action newJob)
    {
        ArgumentNullException.ThrowIfNull(newJob);
        lock (_gate) jobs.Enqueue(newJob);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
