using System.Numerics;

namespace Floatline.Platform.Physics;

/// <summary>A box-shaped volume of <see cref="Size"/> in the object's local space; it turns with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckNonNegative(value.X, nameof(Size));
            CheckNonNegative(value.Y, nameof(Size));
            CheckNonNegative(value.Z, nameof(Size));
            _size = value;
            ShapeChanged();
        }
    }

    internal override void ComputeShape(ref WorldShape shape)
    {
        var t = Transform;
        var h = Vector3.Abs(_size * 0.5f * t.LossyScale);
        var rot = t.Rotation;
        var c = t.TransformPoint(Center);
        // Extent of the turned box along each world axis.
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        shape.Kind = ShapeKind.Box;
        shape.Center = c;
        shape.Rotation = rot;
        shape.HalfExtents = h;
        shape.Min = c - e;
        shape.Max = c + e;
    }
}
