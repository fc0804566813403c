using System.Numerics;

namespace Floatline.Platform.Splines;

/// <summary>One control point of a spline: where it is, which way is up there, and how wide the path is.</summary>
public readonly record struct SplinePoint(Vector3 Position, Vector3 Normal, float Size = 1f)
{
    public SplinePoint(Vector3 position) : this(position, Vector3.UnitY) { }
}
