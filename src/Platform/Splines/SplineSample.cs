using System.Numerics;

namespace Floatline.Platform.Splines;

/// <summary>
/// A spline evaluated at one percent, in world space: position, unit direction of travel, unit up
/// (perpendicular to the direction; it turns with the road in rolls), and the interpolated size.
/// </summary>
public readonly record struct SplineSample(Vector3 Position, Vector3 Forward, Vector3 Up, float Size, double Percent)
{
    /// <summary>Unit vector to the right of travel.</summary>
    public Vector3 Right => Vector3.Cross(Up, Forward);

    /// <summary>The rotation whose forward is the direction of travel and whose up is the spline's up.</summary>
    public Quaternion Rotation => MathUtil.LookRotation(Forward, Up);
}
