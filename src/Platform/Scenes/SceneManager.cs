namespace Floatline.Platform.Scenes;

/// <summary>
/// The scene list, the loaded scene's root objects and the persistent roots. Loads happen at the end of a
/// frame: every object that is not persistent is destroyed, then the new scene's builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, SceneDefinition> _scenes = new();
    private readonly List<SceneObject> _roots = new();
    private SceneDefinition? _pendingLoad;
    private SceneLoadOperation? _background;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    /// <summary>Index of the loaded scene, or −1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName { get; private set; } = "";

    /// <summary>How many scene loads have completed; tests use it to wait for a load.</summary>
    public int LoadCount { get; private set; }

    public event Action<int>? SceneLoaded;

    /// <summary>Root objects of the loaded scene and the persistent roots, in hierarchy order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    public void Register(SceneDefinition scene) => _scenes[scene.Index] = scene;

    public bool IsRegistered(int index) => _scenes.ContainsKey(index);

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public void Load(int index)
    {
        _pendingLoad = Get(index);
        _background = null;
    }

    /// <summary>Starts a background load; the scene activates by itself once its preparation is done.</summary>
    public SceneLoadOperation LoadInBackground(int index)
    {
        var scene = Get(index);
        var op = new SceneLoadOperation(scene, scene.Prepare?.Invoke(_runtime));
        _background = op;
        UpdateBackground(op);
        return op;
    }

    /// <summary>
    /// Blocks until the preparation of a background load in progress is done, or the timeout passes (false).
    /// The headless host calls it between frames.
    /// </summary>
    public bool WaitForPreparation(TimeSpan timeout) => _background?.Preparation is not { } prep || prep.WaitUntilDone(timeout);

    /// <summary>Loads a scene right now (start-up and tests).</summary>
    public void LoadImmediately(int index) => Swap(Get(index));

    private SceneDefinition Get(int index) =>
        _scenes.TryGetValue(index, out var s) ? s : throw new ArgumentOutOfRangeException(nameof(index), $"No scene with index {index}.");

    private void UpdateBackground(SceneLoadOperation op)
    {
        if (op.Progress >= 0.9f && op.ReadyFrame < 0) op.ReadyFrame = _runtime.Clock.FrameCount;
    }

    /// <summary>Start of a frame: a background load reads its preparation's progress once for the frame.</summary>
    internal void BeginFrame() => _background?.Sample();

    internal void EndOfFrame()
    {
        if (_pendingLoad is { } scene)
        {
            _pendingLoad = null;
            Swap(scene);
            return;
        }
        if (_background is { } op)
        {
            UpdateBackground(op);
            // Report 0.9 for at least one frame before activating, as a loading bar expects.
            if (op.ReadyFrame >= 0 && op.ReadyFrame < _runtime.Clock.FrameCount)
            {
                _background = null;
                Swap(op.Scene);
                op.IsDone = true;
            }
        }
    }

    private void Swap(SceneDefinition scene)
    {
        foreach (var root in _roots.ToArray())
            if (!root.PersistentFlag) root.Destroy();
        _runtime.FlushDestroys();
        ActiveIndex = scene.Index;
        ActiveName = scene.Name;
        _runtime.OnSceneUnloaded();
        scene.Build(_runtime);
        LoadCount++;
        SceneLoaded?.Invoke(scene.Index);
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }
}
