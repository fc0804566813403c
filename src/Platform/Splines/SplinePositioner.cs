using System.Numerics;

namespace Floatline.Platform.Splines;

/// <summary>
/// Holds its object at one percent of a spline, with an offset (x to the right of travel, y up) and a
/// rotation offset in Euler degrees on top of the spline's frame. It places the object when any of
/// these change and again when the spline's points change.
/// </summary>
public sealed class SplinePositioner : Component
{
    private Spline? _spline;
    private double _percent;
    private Vector2 _offset;
    private Vector3 _rotationOffset;
    private int _placedVersion = -1;

    public Spline? Spline
    {
        get => _spline;
        set { _spline = value; Place(); }
    }

    public double Percent
    {
        get => _percent;
        set { _percent = Math.Clamp(value, 0.0, 1.0); Place(); }
    }

    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; Place(); }
    }

    public Vector3 RotationOffset
    {
        get => _rotationOffset;
        set { _rotationOffset = value; Place(); }
    }

    public void Place()
    {
        var spline = _spline;
        if (spline is null || spline.PointCount == 0 || SceneObject is null) return;
        var s = spline.Evaluate(_percent);
        var rot = s.Rotation;
        if (_rotationOffset != Vector3.Zero) rot = Quaternion.Normalize(rot * MathUtil.Euler(_rotationOffset));
        Transform.SetPositionAndRotation(s.Position + s.Right * _offset.X + s.Up * _offset.Y, rot);
        _placedVersion = spline.Version;
    }

    protected internal override void LateUpdate()
    {
        if (_spline is not null && _placedVersion != _spline.Version) Place();
    }
}
