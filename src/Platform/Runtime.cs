using Floatline.Platform.Audio;
using Floatline.Platform.Cameras;
using Floatline.Platform.Input;
using Floatline.Platform.Physics;
using Floatline.Platform.Rendering;
using Floatline.Platform.Replays;
using Floatline.Platform.Routines;
using Floatline.Platform.Scenes;
using Floatline.Platform.Storage;
using Floatline.Platform.Tweening;
using Floatline.Platform.UI;

namespace Floatline.Platform;

/// <summary>
/// Everything one game session holds: clock, scene, input, routines, tweens, physics, cameras, audio,
/// store, log and random. <see cref="Tick"/> runs one frame. Creating a runtime makes it
/// <see cref="Current"/>, so a test that makes a fresh runtime starts from a clean slate.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? s_current;

    private readonly List<Component> _components = new();
    private readonly List<Collider> _volumes = new();
    private readonly HookList _updaters = new();
    private readonly HookList _fixedUpdaters = new();
    private readonly HookList _lateUpdaters = new();
    private readonly List<Component> _pendingStart = new();
    private long _startOrder;
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private double _physicsAccumulator;
    private int _registrations;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Log = new Log(options.LogSink);
        Diagnostics = options.Diagnostics ?? (m => StandardError.WriteLine(m));
        _store = options.Store ?? new MemoryKeyValueStore();
        App = options.App ?? new AppServices();
        Random = options.Random ?? new GameRandom(options.Seed);
        CosmeticRandom = new GameRandom(options.Seed * 7919 + 17);
        MotionRandom = new GameRandom(options.Seed * 92821 + 29);
        Clock = new Clock();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceRegistry(Log);
        Statics = new RuntimeStatics();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenEngine(this);
        Cameras = new CameraDirector(this);
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        s_current = this;
    }

    /// <summary>The runtime most recently created (and not disposed).</summary>
    public static Runtime Current => s_current ?? throw new InvalidOperationException("No runtime has been created.");

    public static bool HasCurrent => s_current is not null;

    public RuntimeOptions Options { get; }
    /// <summary>Work on other threads the game will pick up; a headless host waits for it between frames.</summary>
    public BackgroundWork Work { get; } = new();
    public Clock Clock { get; }
    public InputState Input { get; }

    /// <summary>Game time waiting for the next physics step. A replay restores it so its steps fall on the same frames.</summary>
    public double PendingPhysicsTime
    {
        get => _physicsAccumulator;
        set => _physicsAccumulator = double.IsFinite(value) ? Math.Clamp(value, 0, Clock.FixedStep) : 0;
    }

    /// <summary>Records the frames ticked while a recording is open (replays, ghosts).</summary>
    public InputRecorder Recorder { get; } = new();
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public ResourceRegistry Resources { get; }
    public RuntimeStatics Statics { get; }
    /// <summary>The store the game reads and writes: the player's, or a scratch copy while one is diverted to.</summary>
    public IKeyValueStore Store => _scratchStore ?? _store;

    private readonly IKeyValueStore _store;
    private IKeyValueStore? _scratchStore;

    /// <summary>
    /// Sends the game's reads and writes to <paramref name="scratch"/> until it is called again with none
    /// (a practice run, a replay watched in the window): the player's store is left as it was.
    /// </summary>
    public void DivertStore(IKeyValueStore? scratch) => _scratchStore = scratch;
    public Log Log { get; }
    public Action<string> Diagnostics { get; }
    public AppServices App { get; }
    /// <summary>Draws that decide the game (track, traps); seeded so runs replay.</summary>
    public GameRandom Random { get; }
    /// <summary>
    /// A new stream of draws for work that nothing else may shift (a run's track): the n-th stream asked
    /// for in this runtime is seeded from the seed and n, so it is the same however many draws other code
    /// made before. Tests that script draws set <see cref="RuntimeOptions.StreamRandom"/>, which every stream then is.
    /// </summary>
    public GameRandom NewStream() => Options.StreamRandom ?? new GameRandom(NextStreamSeed());

    /// <summary>The seed the next <see cref="NewStream"/> would get; taking it counts as making that stream.</summary>
    public int NextStreamSeed() => unchecked(Options.Seed * 486187739 + ++_streams * 16777619);

    private int _streams;

    /// <summary>Draws for looks only (particles, sparkle), kept apart so they never change a run.</summary>
    public GameRandom CosmeticRandom { get; }

    /// <summary>
    /// Draws that move things (the walks of shakes): an obstacle that shakes can hit the rider, so these are
    /// kept apart from the looks-only draws, which a camera kick or a setting such as reduced motion changes.
    /// </summary>
    public GameRandom MotionRandom { get; }
    public PhysicsWorld Physics { get; }
    public TweenEngine Tweens { get; }
    public CameraDirector Cameras { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    /// <summary>The mesh renderers and particle effects the 3D view draws, kept as they are enabled and disabled.</summary>
    public SceneDrawList DrawList { get; } = new();
    /// <summary>The services the game registers (ad networks, analytics, web requests); disposed with the runtime.</summary>
    public RuntimeServices Services { get; } = new();
    public SceneLook Look { get; set; } = new();

    /// <summary>Runs once per scene swap, after the old scene is gone and before the new one is built.</summary>
    public event Action? SceneUnloaded;

    /// <summary>
    /// One frame: clock and song clock; input; fixed physics steps of 0.02 s of game time (at most 5); Starts and Updates;
    /// routines; tweens; LateUpdates and the camera director; deferred destroys and scene swaps.
    /// </summary>
    public void Tick(float realDeltaSeconds)
    {
        if (Recorder.IsRecording) Recorder.Capture(Input.PendingFrame(realDeltaSeconds));
        float gameDelta = Clock.Advance(realDeltaSeconds);
        Scenes.BeginFrame();
        Audio.UpdateClock();
        Input.BeginFrame();
        Ui.ProcessInput();

        _physicsAccumulator += gameDelta;
        int steps = 0;
        while (_physicsAccumulator >= Clock.FixedStep - 1e-7 && steps < 5)
        {
            _physicsAccumulator -= Clock.FixedStep;
            steps++;
            Clock.FixedTime += Clock.FixedStep;
            Clock.FixedStepCount++;
            RunPendingStarts();
            _fixedUpdaters.Run(static c => c.FixedUpdate(), this);
            Physics.Step(Clock.FixedStep);
        }
        if (steps == 5 && _physicsAccumulator > Clock.FixedStep) _physicsAccumulator = 0;
        if (_physicsAccumulator < 0) _physicsAccumulator = 0;

        RunPendingStarts();
        _updaters.Run(static c => c.Update(), this);
        Routines.ResumeAll();
        Tweens.Update(gameDelta, Clock.RealDeltaTime);
        _lateUpdaters.Run(static c => c.LateUpdate(), this);
        Cameras.Update();
        Audio.Update();
        FlushDestroys();
        Scenes.EndOfFrame();
        CompactLists();
    }

    /// <summary>Runs <see cref="Tick"/> with a fixed step until <paramref name="seconds"/> of real time passed.</summary>
    public void Advance(float seconds, float step = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / step);
        for (int i = 0; i < frames; i++) Tick(step);
    }

    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        if (parent is not null && !parent.SceneObject.IsLive)
            throw new InvalidOperationException("A live copy cannot be placed under a template.");
        var copy = TemplateCopier.Copy(original, this);
        copy.MakeLiveTree(this);
        // The copy keeps its template's local pose under the new parent.
        if (parent is not null) parent.AddChildRaw(copy.Transform);
        else Scenes.AddRoot(copy);
        copy.RefreshActiveInHierarchy();
        return copy;
    }

    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        int index = original.SceneObject.Components.ToList().IndexOf(original);
        return (T)copy.Components[index];
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj) => obj.Root.PersistentFlag = true;

    /// <summary>The first active, enabled-or-not component of type T in the loaded scenes, depth first.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in Scenes.Roots)
        {
            if (root.IsDestroyed || !root.ActiveInHierarchy) continue;
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Scenes.Roots)
            if (!root.IsDestroyed) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Every live component, in creation order (read-only view for renderers and physics).</summary>
    public IReadOnlyList<Component> AllComponents => _components;

    /// <summary>Every live volume, in creation order: the volumes among <see cref="AllComponents"/>, without looking at the rest.</summary>
    public IReadOnlyList<Collider> AllColliders => _volumes;

    internal void Register(Component component)
    {
        component.RegistrationOrder = _registrations++;
        _components.Add(component);
        if (component is Collider volume) _volumes.Add(volume);
        var hooks = HookTable.For(component.GetType());
        if (hooks.Update) _updaters.Add(component);
        if (hooks.FixedUpdate) _fixedUpdaters.Add(component);
        if (hooks.LateUpdate) _lateUpdaters.Add(component);
    }

    internal void QueueStart(Component component)
    {
        component.StartOrder = ++_startOrder;
        _pendingStart.Add(component);
    }

    /// <summary>Puts a component that waited disabled back into the queue of first frames, at its old place.</summary>
    internal void RequeueStart(Component component) => _pendingStart.Insert(FirstQueuedAfter(component.StartOrder - 1), component);

    /// <summary>Where the first component queued after <paramref name="order"/> stands (the queue is in start order).</summary>
    private int FirstQueuedAfter(long order)
    {
        int lo = 0, hi = _pendingStart.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_pendingStart[mid].StartOrder <= order) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    internal void DeferDestroy(SceneObject obj) => _destroyQueue.Add(obj);

    internal void DeferDestroy(Component component) => _componentDestroyQueue.Add(component);

    internal void OnSceneUnloaded()
    {
        SceneUnloaded?.Invoke();
        CompactLists();
    }

    internal void FlushDestroys()
    {
        if (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0) _needsCompact = true;
        // Destroy hooks may destroy more; loop until nothing is left.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps)
                {
                    c.RunDestroyHook();
                    c.SceneObject.RemoveComponentNow(c);
                }
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs) o.FinishDestroy();
            }
        }
    }

    private void RunPendingStarts()
    {
        // Each turn takes the first component queued after the last one looked at, so a first frame that
        // queues others, or puts a waiting one back at its old place (before or after itself), makes the
        // walk neither visit one twice nor skip one.
        long passed = 0;
        int i;
        while ((i = FirstQueuedAfter(passed)) < _pendingStart.Count)
        {
            var c = _pendingStart[i];
            passed = c.StartOrder;
            if (c.IsDestroyed || c.Started) { _pendingStart.RemoveAt(i); continue; }
            if (!c.IsActiveAndEnabled)
            {
                // Disabled: it leaves the queue and comes back when it is enabled, so waiting components
                // (pooled copies) cost nothing each frame. Enabled on an inactive object, it stays queued.
                if (!c.IsEnabledNow)
                {
                    c.StartDormant = true;
                    _pendingStart.RemoveAt(i);
                }
                continue;
            }
            c.Started = true;
            HookStateChanged();
            _pendingStart.RemoveAt(i);
            c.Start();
        }
    }

    /// <summary>Bumped by anything that may change which components run their per-frame hooks.</summary>
    internal int HookState { get; private set; }

    internal void HookStateChanged() => HookState++;

    private void CompactLists()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        static bool Gone(Component c) => c.TornDown;
        _components.RemoveAll(Gone);
        _volumes.RemoveAll(Gone);
        _updaters.RemoveGone(Gone);
        _fixedUpdaters.RemoveGone(Gone);
        _lateUpdaters.RemoveGone(Gone);
        HookStateChanged();
        _pendingStart.RemoveAll(Gone);
    }

    private bool _needsCompact;

    public void Dispose()
    {
        Audio.Dispose();
        Services.Dispose();
        _store.Dispose();
        if (s_current == this) s_current = null;
    }
}
