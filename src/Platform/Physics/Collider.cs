using System.Numerics;

namespace Floatline.Platform.Physics;

/// <summary>
/// Base of the trigger volumes. The volume is described in its object's local space (so it moves, turns
/// and scales with the object) and takes part in contacts while it is enabled on an active object.
/// Its object's layer decides which masks it matches.
/// </summary>
public abstract class Collider : Component
{
    private protected Collider() { }

    private bool _isTrigger = true;

    /// <summary>Reports contacts. Every contact the physics step finds involves at least one trigger.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        // Which pairs are tested depends on it, so the volume counts as changed for the next step.
        set { _isTrigger = value; ShapeChanged(); }
    }

    private Vector3 _center;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public int Layer => SceneObject.Layer;

    public string Tag => SceneObject.Tag;

    /// <summary>The nearest rigid body on this object or an ancestor; contacts are reported to its object too.</summary>
    public Rigidbody? Body => SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>Non-zero while registered with the physics world; a fresh value each time it is.</summary>
    [field: NotCopied]
    internal int ContactId { get; set; }

    [field: NotCopied]
    internal int Slot { get; set; } = -1;

    [NotCopied]
    internal WorldShape Shape;

    [NotCopied]
    internal Rigidbody? CachedBody;

    /// <summary>The world's hierarchy version <see cref="CachedBody"/> was looked up at (0: never).</summary>
    [NotCopied]
    internal int CachedBodyVersion;

    internal bool Participates => ContactId != 0 && !IsDestroyed;

    /// <summary>
    /// The physics step at which the volume last changed in a way that can change its contacts (its shape,
    /// whether it is a trigger, its rigid body), or -1 until its first step after joining.
    /// </summary>
    [NotCopied]
    internal int ChangedStep = -1;

    internal abstract void ComputeShape(ref WorldShape shape);

    // The world shape is worked out again only when the volume or its transform (or an ancestor's) changed
    // since the last time: a resting volume keeps its shape from step to step.
    [NotCopied]
    private bool _shapeCurrent;

    [NotCopied]
    private int _shapeTransformVersion;

    /// <summary>Brings <see cref="Shape"/> up to date with the volume and its transform; true when it was worked out again.</summary>
    internal bool UpdateShape()
    {
        int version = Transform.Version;
        if (_shapeCurrent && version == _shapeTransformVersion) return false;
        ComputeShape(ref Shape);
        _shapeTransformVersion = version;
        _shapeCurrent = true;
        return true;
    }

    /// <summary>Called when a property the shape is made from changes.</summary>
    private protected void ShapeChanged() => _shapeCurrent = false;

    protected internal override void OnEnable() => Runtime.Physics.Register(this);

    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    private protected static void CheckNonNegative(float value, string name)
    {
        if (!(value >= 0)) throw new ArgumentOutOfRangeException(name, value, "Must be zero or more.");
    }
}
