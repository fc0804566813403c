using System.Numerics;
using System.Runtime.CompilerServices;

namespace Floatline.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world values
/// derived on demand (cached until the object or an ancestor moves).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    // The local pose as a matrix, kept while the local values stay: a child moved by its parent reuses it.
    private Matrix4x4 _local = Matrix4x4.Identity;
    private bool _localDirty = true;
    // The inverse of the world matrix, worked out on first use after each move.
    private Matrix4x4 _worldToLocal;
    private bool _inverseCurrent;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>Makes room for <paramref name="count"/> more children, so objects parented here later do not grow the list then.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(_children.Count + Math.Max(0, count));

    public Transform GetChild(int index) => _children[index];

    /// <summary>Increments whenever this transform's world pose may have changed; renderers use it to skip work.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; LocalChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); LocalChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; LocalChanged(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/> (as <see cref="Matrix4x4.Invert"/> gives it), kept until the object or an ancestor moves.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (!_inverseCurrent)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseCurrent = true;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            LocalPosition = MatrixMath.TransformPoint(value, Parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World scale assuming no skew (product of local scales up the chain).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? SceneObject.RootIndex;

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return MatrixMath.TransformPoint(local, _localToWorld);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) => MatrixMath.TransformPoint(world, WorldToLocal);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Rotates around this transform's own axes by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.Euler(eulerDegrees);

    /// <summary>
    /// Re-parents this transform. With <paramref name="keepWorld"/> the world pose stays; otherwise the
    /// local values stay. A template's child stays a template; a live object cannot go under a template.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        if (parent is not null && parent.SceneObject.IsLive != SceneObject.IsLive)
            throw new InvalidOperationException("Templates and live objects cannot be parented to each other.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasRoot = Parent is null;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        SceneObject.OnParentChanged(wasRoot);
        if (keepWorld)
        {
            LocalPosition = worldPos;
            Rotation = worldRot;
            if (parent is not null)
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
            else _localScale = worldScale;
            Position = worldPos;
        }
        LocalChanged();
        SceneObject.RefreshActiveInHierarchy();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { SceneObject.SetRootIndex(index); return; }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        LocalChanged();
    }

    internal void AddChildRaw(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        child.MarkDirty(); // never a clean child under a dirty parent
    }

    private void LocalChanged()
    {
        _localDirty = true;
        MarkDirty();
    }

    private void MarkDirty()
    {
        Version++;
        // A dirty transform's descendants are dirty already (a clean one is only made by refreshing its
        // parent first), so a subtree nobody has read since the last move is not walked again.
        if (_dirty) return;
        _dirty = true;
        _inverseCurrent = false;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    // Most reads find the world values current: that test stays inline, the work (with its matrix
    // temporaries, which the runtime would otherwise clear on every call) is done apart.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (_dirty) RefreshWorld();
    }

    [MethodImpl(MethodImplOptions.NoInlining), SkipLocalsInit]
    private void RefreshWorld()
    {
        if (_localDirty)
        {
            var scaled = MatrixMath.Multiply(Matrix4x4.CreateScale(_localScale), Matrix4x4.CreateFromQuaternion(_localRotation));
            _local = MatrixMath.Multiply(scaled, Matrix4x4.CreateTranslation(_localPosition));
            _localDirty = false;
        }
        var local = _local;
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = MatrixMath.Multiply(local, Parent.LocalToWorld);
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
