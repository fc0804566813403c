/*
 * Turns a local radius and centre into a world-space sphere with its bounding box; a new radius is
 * checked before it is stored, then announced through ShapeChanged.
 */
using System.Numerics;

namespace Floatline.Platform.Physics;

/// <summary>A ball-shaped volume; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { CheckNonNegative(value, nameof(Radius)); _radius = value; ShapeChanged(); }
    }

    internal override void ComputeShape(ref WorldShape shape)
    {
        var t = Transform;
        var s = t.LossyScale;
        // The sign of a mirrored axis is dropped: radius 0.5 at scale (1, 2, -3) gives 1.5.
        float r = _radius * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z));
        var c = t.TransformPoint(Center);
        shape.Kind = ShapeKind.Sphere;
        shape.Center = c;
        shape.Radius = r;
        shape.Min = c - new Vector3(r);
        shape.Max = c + new Vector3(r);
    }
}
