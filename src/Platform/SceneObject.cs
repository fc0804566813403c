using System.Diagnostics.CodeAnalysis;

namespace Floatline.Platform;

/// <summary>
/// A node of the scene graph: a name, a tag, a physics layer, an active switch, a transform and a list
/// of components. A live object belongs to the runtime's loaded scene (or to the persistent objects);
/// a template is kept outside every scene and only serves as the source of <see cref="Runtime.Instantiate"/>.
/// </summary>
/// <remarks>
/// Traps:
/// <list type="bullet">
/// <item><c>new SceneObject(name)</c> joins <see cref="Runtime.Current"/>, the runtime made last, not the one
/// the calling code belongs to; a child made under a template parent is itself a template.</item>
/// <item><see cref="Destroy"/> marks the object and its whole subtree destroyed at once, but they stay in the
/// graph (parent, children, components) until the end of the step; test <see cref="IsDestroyed"/>, not null.</item>
/// <item><see cref="SetActive"/>(false) stops every routine of the subtree's components for good; reactivating
/// does not resume them. Tweens on the subtree go on.</item>
/// <item>Persistence belongs to the root: <see cref="Runtime.DontDestroyOnLoad"/> on a child makes its whole
/// root persistent, and a persistent object moved under a scene object stops being persistent.</item>
/// <item>Look-ups in children skip inactive objects unless asked to include them.</item>
/// </list>
/// </remarks>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates a live, active root object in the current runtime's loaded scene.</summary>
    public SceneObject(string name = "Object") : this(name, Runtime.Current, isLive: true) { }

    /// <summary>Creates an object under <paramref name="parent"/>; a template parent makes a template child.</summary>
    public SceneObject(string name, Transform parent) : this(name, parent.SceneObject.Runtime, parent.SceneObject.IsLive)
    {
        Transform.SetParent(parent, keepWorld: false);
    }

    private SceneObject(string name, Runtime? runtime, bool isLive)
    {
        Name = name;
        Transform = new Transform(this);
        IsLive = isLive;
        Runtime = isLive ? runtime : null;
        if (isLive)
        {
            ActiveInHierarchy = true;
            Runtime!.Scenes.AddRoot(this);
        }
    }

    /// <summary>Creates a template root: it never runs hooks and is not part of any scene.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, isLive: false);

    internal static SceneObject CreateDetached(string name, Runtime? runtime) => new(name, runtime, isLive: false);

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The runtime a live object belongs to; none for templates.</summary>
    public Runtime? Runtime { get; private set; }

    /// <summary>True for objects in a scene, false for templates.</summary>
    public bool IsLive { get; private set; }

    /// <summary>Set at once by <see cref="Destroy"/>; the object leaves the scene at the end of the step.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Kept across scene loads (set on the root by <see cref="Runtime.DontDestroyOnLoad"/>).</summary>
    public bool IsPersistent => Root.PersistentFlag;

    internal bool PersistentFlag { get; set; }

    public SceneObject Root
    {
        get
        {
            var t = Transform;
            while (t.Parent is not null) t = t.Parent;
            return t.SceneObject;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get => _activeInHierarchy;
        private set { _activeInHierarchy = value; Runtime?.HookStateChanged(); }
    }

    private bool _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    internal int RootIndex => Runtime?.Scenes.RootIndexOf(this) ?? 0;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type) => AttachComponent((Component)Activator.CreateInstance(type)!);

    internal Component AttachComponent(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
        if (component is Physics.Rigidbody) Runtime?.Physics.HierarchyChanged();
        if (IsLive)
        {
            Runtime!.Register(component);
            if (ActiveInHierarchy) component.Activate();
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && IsLive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // By index: a foreach over the read-only list would box its enumerator on every call.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && IsLive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Marks this object and its descendants destroyed at once; they stop taking part in updates and
    /// physics now and leave the scene at the end of the current step.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        MarkDestroyed();
        if (IsLive) Runtime!.DeferDestroy(this);
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _components) c.MarkDestroyed();
        foreach (var child in Transform.Children) child.SceneObject.MarkDestroyed();
    }

    /// <summary>End of step: disable and tear down hooks, then detach from the scene graph.</summary>
    internal void FinishDestroy()
    {
        TearDown();
        Transform.DetachFromParentForDestroy();
        Runtime?.Scenes.RemoveRoot(this);
    }

    private void TearDown()
    {
        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            for (int i = 0; i < _components.Count; i++) _components[i].Deactivate();
        }
        for (int i = 0; i < _components.Count; i++) _components[i].RunDestroyHook();
        for (int i = 0; i < Transform.Children.Count; i++) Transform.Children[i].SceneObject.TearDown();
    }

    internal void RemoveComponentNow(Component component) => _components.Remove(component);

    internal void AddComponentRaw(Component component) => _components.Add(component);

    internal void OnParentChanged(bool wasRoot)
    {
        if (!IsLive) return;
        Runtime!.Physics.HierarchyChanged();
        bool isRoot = Transform.Parent is null;
        if (wasRoot && !isRoot) Runtime!.Scenes.RemoveRoot(this);
        else if (!wasRoot && isRoot) Runtime!.Scenes.AddRoot(this);
    }

    internal void SetRootIndex(int index) => Runtime?.Scenes.MoveRoot(this, index);

    [ThreadStatic] private static Stack<List<SceneObject>>? s_changeLists;

    /// <summary>
    /// Recomputes whether this object and its descendants are active. The whole subtree's state is set
    /// first and the hooks run after, parent before child, so a hook already sees its children active
    /// (and whatever it builds under them starts active too).
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        var lists = s_changeLists ??= new Stack<List<SceneObject>>();
        var changed = lists.Count > 0 ? lists.Pop() : new List<SceneObject>();
        try
        {
            CollectActivityChanges(changed);
            if (!IsLive) return;
            foreach (var obj in changed)
                obj.RunActivityHooks();
        }
        finally
        {
            changed.Clear();
            lists.Push(changed);
        }
    }

    private void CollectActivityChanges(List<SceneObject> changed)
    {
        bool now = _activeSelf && !IsDestroyed && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        _hooksFor = now;
        changed.Add(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.CollectActivityChanges(changed);
    }

    /// <summary>The state whose hooks are owed; a later change made by a hook supersedes it.</summary>
    private bool _hooksFor;

    private void RunActivityHooks()
    {
        bool state = _hooksFor;
        for (int i = 0; i < _components.Count; i++)
        {
            // A hook may have changed our state again; its own refresh ran the hooks for that.
            if (ActiveInHierarchy != state || IsDestroyed && state) return;
            if (state) _components[i].Activate();
            else _components[i].Deactivate();
        }
    }

    /// <summary>Turns a detached copy (built by the template copier) into a live object of <paramref name="runtime"/>.</summary>
    internal void MakeLiveTree(Runtime runtime)
    {
        IsLive = true;
        Runtime = runtime;
        ActiveInHierarchy = false;
        foreach (var c in _components) runtime.Register(c);
        foreach (var child in Transform.Children) child.SceneObject.MakeLiveTree(runtime);
    }

    internal void InitCopy(SceneObject original)
    {
        Tag = original.Tag;
        _layer = original._layer;
        _activeSelf = original._activeSelf;
        Transform.CopyLocalFrom(original.Transform);
    }

    public override string ToString() => Name;
}
