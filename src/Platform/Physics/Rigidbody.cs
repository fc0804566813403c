using System.Numerics;

namespace Floatline.Platform.Physics;

/// <summary>
/// A moving body. Each physics step a non-kinematic body gathers its pushes (forces added since the
/// last step, gravity when <see cref="UseGravity"/> is on), slows by <see cref="Drag"/> and moves its
/// object by its velocity. Colliders on its object and its descendants belong to it: their contacts are
/// reported to this object as well, and they never touch each other.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    [NotCopied]
    private Vector3 _pendingForce;

    /// <summary>Mass in kilograms; must be above zero.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be above zero.");
            _mass = value;
        }
    }

    /// <summary>Linear drag: each step velocity is divided by (1 + drag × step).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(Drag), value, "Drag must be zero or more.");
            _drag = value;
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by code (its transform); the physics step leaves it where it is.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    [field: NotCopied]
    internal int Slot { get; set; } = -1;

    /// <summary>
    /// A push that acts for one physics step: at the next step velocity grows by force / mass × step.
    /// Several calls before a step add up.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        CheckFinite(force, nameof(force));
        _pendingForce += force;
    }

    /// <summary>A blow that changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        CheckFinite(impulse, nameof(impulse));
        Velocity += impulse / _mass;
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic)
        {
            _pendingForce = Vector3.Zero;
            return;
        }
        var v = Velocity + _pendingForce / _mass * dt;
        if (UseGravity) v += gravity * dt;
        _pendingForce = Vector3.Zero;
        if (_drag > 0) v /= 1f + _drag * dt;
        Velocity = v;
        if (v != Vector3.Zero) Transform.Position += v * dt;
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);

    protected internal override void OnDisable()
    {
        _pendingForce = Vector3.Zero;
        Runtime.Physics.Unregister(this);
    }

    private static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(name, v, "Must be finite.");
    }
}
