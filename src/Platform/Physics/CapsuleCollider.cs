/*
 * Turns a radius, a full height and an axis into the world-space segment, radius and bounds that
 * contact tests read. Setters only mark the cached shape stale; the base class calls ComputeShape
 * at its next UpdateShape, so a change shows from then on.
 */
using System.Numerics;

namespace Floatline.Platform.Physics;

/// <summary>
/// A pill-shaped volume: a segment along <see cref="Axis"/> swept by <see cref="Radius"/>.
/// <see cref="Height"/> is the full length, caps included; a height below twice the radius gives a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { CheckNonNegative(value, nameof(Radius)); _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { CheckNonNegative(value, nameof(Height)); _height = value; ShapeChanged(); }
    }

    private CapsuleAxis _axis = CapsuleAxis.Y;

    public CapsuleAxis Axis
    {
        get => _axis;
        set { _axis = value; ShapeChanged(); }
    }

    internal override void ComputeShape(ref WorldShape shape)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        // The caps stay round under uneven scale, so the radius follows the larger of the two
        // scales across the axis.
        var (along, across, localDir) = _axis switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z), Vector3.UnitX),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y), Vector3.UnitZ),
            _ => (s.Y, MathF.Max(s.X, s.Z), Vector3.UnitY),
        };
        float r = _radius * across;
        // Default sizes at scale 1 give 1 - 0.5 = 0.5. At scale (3, 1, 1) the radius is 1.5, 1 -
        // 1.5 clamps to 0, and both ends meet in a ball.
        float half = MathF.Max(0f, _height * along * 0.5f - r);
        var c = t.TransformPoint(Center);
        var dir = t.TransformDirection(localDir) * half;
        var p0 = c - dir;
        var p1 = c + dir;
        shape.Kind = ShapeKind.Capsule;
        shape.Center = c;
        shape.Radius = r;
        shape.P0 = p0;
        shape.P1 = p1;
        shape.Min = Vector3.Min(p0, p1) - new Vector3(r);
        shape.Max = Vector3.Max(p0, p1) + new Vector3(r);
    }
}
