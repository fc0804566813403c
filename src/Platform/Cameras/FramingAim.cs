using System.Numerics;

namespace Floatline.Platform.Cameras;

/// <summary>
/// An aim that turns the camera to keep its look-at target (or follow target) at a screen position.
/// Screen positions run 0..1 (x from the left edge, y from the bottom edge). Inside the dead zone
/// around <see cref="ScreenX"/>, <see cref="ScreenY"/> the camera does not turn; outside it turns
/// towards the dead zone, easing over the damping time (after it, 1% of the gap is left); the target
/// never leaves the soft zone. The first frame after activation turns at once.
/// </summary>
public sealed class FramingAim : CameraAim
{
    private const float Residual = 4.6051702f; // ln(100): 1% of the gap left after the damping time

    public float HorizontalDamping { get; set; } = 0.5f;
    public float VerticalDamping { get; set; } = 0.5f;
    public float DeadZoneWidth { get; set; }
    public float DeadZoneHeight { get; set; }
    public float SoftZoneWidth { get; set; } = 0.8f;
    public float SoftZoneHeight { get; set; } = 0.8f;
    public float ScreenX { get; set; } = 0.5f;
    public float ScreenY { get; set; } = 0.5f;

    private bool _primed;

    protected internal override void OnEnable() => _primed = false;

    protected internal override void Turn(StagedCamera camera, float deltaTime, Vector3 position, Vector3 up, ref Quaternion rotation)
    {
        var target = camera.LookAt ?? camera.Follow;
        if (target is null) return;
        var toTarget = target.Position - position;
        if (toTarget.LengthSquared() < 1e-10f) return;

        bool snap = !_primed || camera.IsFreshlyActivated;
        _primed = true;
        // Start from last frame's direction, levelled to this frame's up.
        rotation = snap
            ? MathUtil.LookRotation(toTarget, up)
            : MathUtil.LookRotation(Vector3.Transform(Vector3.UnitZ, rotation), up);

        float tanHalfV = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanHalfH = tanHalfV * Runtime.Cameras.AspectRatio;

        var local = Vector3.Transform(toTarget, Quaternion.Conjugate(rotation));
        float yawAngle = MathF.Atan2(local.X, local.Z);
        float yaw = Correction(yawAngle, ScreenX, DeadZoneWidth, SoftZoneWidth, tanHalfH, snap ? 0 : HorizontalDamping, deltaTime);
        rotation = Quaternion.Normalize(rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));

        local = Vector3.Transform(toTarget, Quaternion.Conjugate(rotation));
        float pitchAngle = MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z));
        float pitch = Correction(pitchAngle, ScreenY, DeadZoneHeight, SoftZoneHeight, tanHalfV, snap ? 0 : VerticalDamping, deltaTime);
        // A positive turn about the camera's x axis tips it down; the correction is upward-positive.
        rotation = Quaternion.Normalize(rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch));
    }

    /// <summary>The turn (radians, towards the target) that brings the target's angle into the zones.</summary>
    private static float Correction(float angle, float screen, float dead, float soft, float tanHalf, float damping, float dt)
    {
        soft = MathF.Max(soft, dead);
        float deadLo = AngleAt(screen - dead * 0.5f, tanHalf), deadHi = AngleAt(screen + dead * 0.5f, tanHalf);
        float softLo = AngleAt(screen - soft * 0.5f, tanHalf), softHi = AngleAt(screen + soft * 0.5f, tanHalf);
        float gap = angle > deadHi ? angle - deadHi : angle < deadLo ? angle - deadLo : 0f;
        if (gap == 0) return 0;
        float turn = damping <= 0 ? gap : gap * (1f - MathF.Exp(-Residual * dt / damping));
        float after = angle - turn;
        if (after > softHi) turn = angle - softHi;
        else if (after < softLo) turn = angle - softLo;
        return turn;
    }

    /// <summary>The angle off the view axis at which a point shows at screen position s (0..1).</summary>
    private static float AngleAt(float s, float tanHalf) => MathF.Atan((s - 0.5f) * 2f * tanHalf);
}
