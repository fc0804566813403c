using System.Collections;
using System.Runtime.CompilerServices;
using Floatline.Platform.Routines;

namespace Floatline.Platform;

/// <summary>
/// Behaviour attached to a scene object. Hooks: <see cref="Awake"/> once, the first time the object is
/// active; <see cref="OnEnable"/>/<see cref="OnDisable"/> each time it becomes / stops being active and
/// enabled; <see cref="Start"/> once, just before its first Update or FixedUpdate; <see cref="OnDestroy"/>
/// once, if Awake ran.
/// </summary>
/// <remarks>
/// Traps:
/// <list type="bullet">
/// <item>Routines stop for good when the object is deactivated or destroyed, not when the component is
/// disabled (<see cref="Enabled"/> false): a disabled component's routines keep running. A routine started
/// while the object is inactive never runs.</item>
/// <item>Tweens are not routines: they go on while the object is inactive or the component disabled, and end
/// (silently) only when their target is destroyed or they are killed.</item>
/// <item>Adding a component to an active live object runs Awake and OnEnable before AddComponent returns, so
/// fields set afterwards are seen by Start but not by Awake. Configure on an inactive object, then activate it.</item>
/// <item>A template's component has no <see cref="Runtime"/> (reading it throws); its hooks never run.</item>
/// <item>A copy made by Instantiate takes every instance field of its template (lists and arrays as new
/// collections), runtime state included, except delegates and fields marked <see cref="NotCopiedAttribute"/>.
/// Mark caches and runtime-only state so a copy of a live object does not inherit them.</item>
/// <item>Destroying marks the component destroyed at once (no more updates, look-ups skip it), but OnDisable
/// and OnDestroy run, and it leaves its object, only at the end of the step.</item>
/// <item>OnDestroy runs only if Awake ran: an object that was never active gets no OnDestroy.</item>
/// </list>
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>The runtime of a live component; templates have none.</summary>
    public Runtime Runtime => SceneObject.Runtime ?? NoRuntime();

    // Apart from the getter, so the getter (read on every hook) stays small enough to be inlined.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Runtime NoRuntime() => throw new InvalidOperationException($"{GetType().Name} on template '{SceneObject.Name}' has no runtime.");

    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal bool IsEnabledNow
    {
        get => _enabledNow;
        private set { _enabledNow = value; SceneObject.Runtime?.HookStateChanged(); }
    }

    private bool _enabledNow;
    internal int RegistrationOrder { get; set; }

    /// <summary>Place in the queue of first frames (the order they were asked for).</summary>
    [NotCopied] internal long StartOrder;

    /// <summary>Awaiting its first frame while disabled or inactive: out of the queue until it is enabled again.</summary>
    [NotCopied] internal bool StartDormant;

    public bool IsDestroyed { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!SceneObject.IsLive || !SceneObject.ActiveInHierarchy || !Awoken || IsDestroyed) return;
            if (value) { IsEnabledNow = true; WakeStart(); OnEnable(); }
            else if (IsEnabledNow) { IsEnabledNow = false; OnDisable(); }
        }
    }

    public bool IsActiveAndEnabled
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _enabled && !IsDestroyed && SceneObject.IsLive && SceneObject.ActiveInHierarchy;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a waiting routine. It runs at once up to its first wait, then resumes once per frame after
    /// its wait is over. Yield null (one frame), <see cref="Wait"/> values, another routine or an <see cref="IWaitable"/>.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(this, body);
        if (!IsActiveInScene())
        {
            // Like a deactivated object's routines, one started while inactive never runs.
            routine.Stop();
            return routine;
        }
        (_routines ??= new()).Add(routine);
        Runtime.Routines.Start(routine);
        return routine;
    }

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine"/> does, for a caller that keeps no handle to it: the routine
    /// object is one that finished, made over, so a routine started for each event allocates nothing of its own
    /// (the body is the caller's to reuse).
    /// </summary>
    public void StartPooledRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // Like a deactivated object's routines, one started while inactive never runs.
        if (!IsActiveInScene()) return;
        var routine = Runtime.Routines.Rent(this, body);
        (_routines ??= new()).Add(routine);
        Runtime.Routines.Start(routine);
    }

    /// <summary>Makes room ahead for <paramref name="count"/> routines of this component running at once, so a first start grows nothing.</summary>
    protected void ReserveRoutines(int count) => (_routines ??= new(Math.Max(1, count))).EnsureCapacity(count);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (_routines is null) return;
        // Last first, each taken off the list before it stops (stopping runs no routine code).
        while (_routines.Count > 0)
        {
            var r = _routines[^1];
            _routines.RemoveAt(_routines.Count - 1);
            r.Stop();
        }
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    /// <summary>Removes this component from its object at the end of the step (its hooks end now).</summary>
    public void DestroyComponent()
    {
        if (IsDestroyed) return;
        MarkDestroyed();
        if (SceneObject.IsLive) Runtime.DeferDestroy(this);
        else SceneObject.RemoveComponentNow(this);
    }

    /// <summary>True while the component's object is live, active in its hierarchy and not destroyed, enabled or not: what routines need to run.</summary>
    protected internal bool IsActiveInScene() => SceneObject.IsLive && SceneObject.ActiveInHierarchy && !IsDestroyed;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        SceneObject.Runtime?.HookStateChanged();
        if (this is Physics.Rigidbody) SceneObject.Runtime?.Physics.HierarchyChanged();
    }

    internal void SetEnabledRaw(bool enabled) => _enabled = enabled;

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Awake();
            Runtime.QueueStart(this);
            if (!SceneObject.ActiveInHierarchy || IsDestroyed) return;
        }
        if (_enabled && !IsEnabledNow)
        {
            IsEnabledNow = true;
            WakeStart();
            OnEnable();
        }
    }

    private void WakeStart()
    {
        if (!StartDormant) return;
        StartDormant = false;
        Runtime.RequeueStart(this);
    }

    internal void Deactivate()
    {
        StopAllRoutines();
        if (IsEnabledNow)
        {
            IsEnabledNow = false;
            OnDisable();
        }
    }

    /// <summary>Its destroy hooks ran; the runtime drops it from its lists.</summary>
    internal bool TornDown { get; private set; }

    internal void RunDestroyHook()
    {
        TornDown = true;
        StopAllRoutines();
        if (IsEnabledNow)
        {
            IsEnabledNow = false;
            OnDisable();
        }
        if (Awoken)
        {
            Awoken = false;
            OnDestroy();
        }
    }

    internal void InvokeTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerExit(Physics.Collider other) => OnTriggerExit(other);
}
