using System.Numerics;

namespace Floatline.Platform.Physics;

/// <summary>
/// A collider's volume in world space for one physics step. Spheres use <see cref="Center"/> and
/// <see cref="Radius"/>; boxes <see cref="Center"/>, <see cref="Rotation"/> and <see cref="HalfExtents"/>;
/// capsules the segment <see cref="P0"/>–<see cref="P1"/> and <see cref="Radius"/>.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    public Vector3 P0;
    public Vector3 P1;
    public Vector3 Min;
    public Vector3 Max;
}
