using System.Numerics;
using System.Runtime.CompilerServices;

namespace Floatline.Platform.Cameras;

/// <summary>
/// Follows <see cref="VirtualCamera.Follow"/> from one of three orbits and looks at
/// <see cref="VirtualCamera.LookAt"/>. The vertical axis (0 bottom, 0.5 middle, 1 top) chooses the
/// orbit, blending height and radius between neighbours; the horizontal axis is an angle in degrees
/// around the target, 0 being straight behind its heading. Each frame the game clock runs, each axis
/// moves by its speed × its input value.
/// </summary>
public sealed class OrbitCamera : VirtualCamera
{
    private float _vertical = 0.5f;
    private float _horizontal;
    private float _lastHeading;

    public CameraOrbit TopOrbit { get; set; } = new(4.5f, 1.75f);
    public CameraOrbit MiddleOrbit { get; set; } = new(2.5f, 3f);
    public CameraOrbit BottomOrbit { get; set; } = new(0.4f, 1.3f);

    /// <summary>0 (bottom orbit) .. 1 (top orbit); kept in range.</summary>
    public float VerticalValue
    {
        get => _vertical;
        set => _vertical = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(VerticalValue), value, "Must be finite.");
    }

    /// <summary>Per-frame change of <see cref="VerticalValue"/> for an input of 1.</summary>
    public float VerticalSpeed { get; set; } = 2f;

    /// <summary>Positive raises the camera, negative lowers it.</summary>
    public float VerticalInput { get; set; }

    /// <summary>Degrees around the target, in −180 .. 180; positive carries the camera clockwise seen from above (0 behind, 90 at the target's left).</summary>
    public float HorizontalValue
    {
        get => _horizontal;
        set => _horizontal = float.IsFinite(value) ? WrapDegrees(value) : throw new ArgumentOutOfRangeException(nameof(HorizontalValue), value, "Must be finite.");
    }

    /// <summary>Per-frame change of <see cref="HorizontalValue"/>, in degrees, for an input of 1.</summary>
    public float HorizontalSpeed { get; set; } = 3f;

    public float HorizontalInput { get; set; }

    /// <summary>Height and radius for the current vertical value.</summary>
    public CameraOrbit CurrentOrbit
    {
        get
        {
            var (lo, hi, t) = _vertical < 0.5f ? (BottomOrbit, MiddleOrbit, _vertical / 0.5f) : (MiddleOrbit, TopOrbit, (_vertical - 0.5f) / 0.5f);
            return new CameraOrbit(MathUtil.Lerp(lo.Height, hi.Height, t), MathUtil.Lerp(lo.Radius, hi.Radius, t));
        }
    }

    [SkipLocalsInit] // its inlined matrix and quaternion temporaries are written before they are read
    protected override CameraPose ComputePose(float deltaTime)
    {
        if (deltaTime > 0)
        {
            if (VerticalInput != 0) VerticalValue = _vertical + VerticalSpeed * VerticalInput;
            if (HorizontalInput != 0) HorizontalValue = _horizontal + HorizontalSpeed * HorizontalInput;
        }
        var target = Follow ?? LookAt;
        if (target is null) return Place(Transform.Position, Transform.Rotation);

        var forward = target.Forward;
        var flat = new Vector2(forward.X, forward.Z);
        // A target pointing straight up or down has no heading; keep the last one.
        if (flat.LengthSquared() > 1e-8f) _lastHeading = MathF.Atan2(flat.X, flat.Y) * MathUtil.Rad2Deg;
        float yaw = (_lastHeading + _horizontal) * MathUtil.Deg2Rad;
        var orbit = CurrentOrbit;
        var behind = -new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var position = target.Position + new Vector3(0f, orbit.Height, 0f) + behind * orbit.Radius;

        var lookPoint = (LookAt ?? target).Position;
        var rotation = MathUtil.LookRotation(lookPoint - position, Vector3.UnitY);
        return Place(position, rotation);
    }

    private static float WrapDegrees(float degrees)
    {
        float d = (degrees + 180f) % 360f;
        if (d < 0) d += 360f;
        return d - 180f;
    }
}
