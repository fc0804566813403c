using System.Numerics;
using System.Runtime.CompilerServices;

namespace Floatline.Platform.Splines;

/// <summary>
/// Moves its object along a spline. In <see cref="SplineFollowMode.FixedDuration"/> the percent grows by
/// 1 / <see cref="FollowDuration"/> per second of game time and stops at 1; in
/// <see cref="SplineFollowMode.UniformSpeed"/> the object covers <see cref="FollowSpeed"/> distance units per
/// second. The object is placed at the spline's position plus <see cref="Offset"/> (x to the right of
/// travel, y up) and turned to the spline's frame times <see cref="RotationOffset"/>. It is placed while
/// following and whenever the percent, offsets or spline change; while not following it leaves the
/// object alone, so other motion (a fall under gravity) is not undone.
/// </summary>
public sealed class SplineFollower : Component
{
    // A clock tick is a float: summed over a song its rounding leaves the percent a hair short of 1
    // at the very end; within this much remaining time the follower counts as arrived.
    private const double ArrivalTolerance = 1e-4;

    private Spline? _spline;
    private double _startPosition;
    private double _percent;
    private Vector2 _offset;
    private Vector3 _rotationOffset;
    private bool _placeNeeded = true;
    private int _placedVersion = -1;

    public SplineFollowMode FollowMode { get; set; } = SplineFollowMode.UniformSpeed;

    /// <summary>Distance units per second in uniform-speed mode.</summary>
    public float FollowSpeed { get; set; }

    /// <summary>Seconds for the whole spline (percent 0 to 1) in fixed-duration mode.</summary>
    public float FollowDuration { get; set; } = 1f;

    /// <summary>The motion switch; placing on demand works either way.</summary>
    public bool Follow { get; set; }

    /// <summary>
    /// While set, following does not move the percent by itself: its owner sets it each frame
    /// (<see cref="SetPercent"/>) from a clock of its own, such as the heard song. Placing works as ever.
    /// </summary>
    public bool PacedExternally { get; set; }

    public SplineUpdateMode UpdateMode { get; set; } = SplineUpdateMode.Frame;

    public Spline? Spline
    {
        get => _spline;
        set { _spline = value; RequestPlace(); }
    }

    /// <summary>Setting the start position also moves the follower there.</summary>
    public double StartPosition
    {
        get => _startPosition;
        set
        {
            _startPosition = Math.Clamp(value, 0.0, 1.0);
            _percent = _startPosition;
            RequestPlace();
        }
    }

    /// <summary>The current percent along the spline, 0..1.</summary>
    public double Percent => _percent;

    /// <summary>Lateral (x, to the right of travel) and vertical (y, along the spline's up) offset.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; RequestPlace(); } }
    }

    /// <summary>Euler degrees applied after the spline's own orientation.</summary>
    public Vector3 RotationOffset
    {
        get => _rotationOffset;
        set { if (_rotationOffset != value) { _rotationOffset = value; RequestPlace(); } }
    }

    /// <summary>Jumps to <paramref name="percent"/> (any value; the clamped value is used) and places the object there.</summary>
    public void SetPercent(double percent)
    {
        _percent = Math.Clamp(percent, 0.0, 1.0);
        RequestPlace();
    }

    /// <summary>Moves the object to the current percent now (when the spline has at least one point).</summary>
    [SkipLocalsInit] // its inlined matrix and quaternion temporaries are written before they are read
    public void Place()
    {
        var spline = _spline;
        if (spline is null || spline.PointCount == 0) return;
        var s = spline.Evaluate(_percent);
        var pos = s.Position + s.Right * _offset.X + s.Up * _offset.Y;
        var rot = s.Rotation;
        if (_rotationOffset != Vector3.Zero) rot = Quaternion.Normalize(rot * MathUtil.Euler(_rotationOffset));
        Transform.SetPositionAndRotation(pos, rot);
        _placeNeeded = false;
        _placedVersion = spline.Version;
    }

    protected internal override void Update()
    {
        if (UpdateMode == SplineUpdateMode.Frame) Step(Runtime.Clock.DeltaTime);
    }

    protected internal override void FixedUpdate()
    {
        if (UpdateMode == SplineUpdateMode.PhysicsStep) Step(Clock.FixedStep);
    }

    private void Step(float dt)
    {
        var spline = _spline;
        if (spline is null || spline.PointCount == 0) return;
        if (Follow && dt > 0 && !PacedExternally) Advance(spline, dt);
        if (Follow || _placeNeeded || _placedVersion != spline.Version) Place();
    }

    private void Advance(Spline spline, float dt)
    {
        if (FollowMode == SplineFollowMode.FixedDuration)
        {
            if (FollowDuration <= 0) { _percent = 1; return; }
            _percent = Math.Min(1.0, _percent + dt / (double)FollowDuration);
            if ((1.0 - _percent) * FollowDuration < ArrivalTolerance) _percent = 1.0;
        }
        else if (FollowSpeed != 0)
        {
            _percent = spline.Travel(_percent, FollowSpeed * dt);
        }
    }

    private void RequestPlace()
    {
        _placeNeeded = true;
        if (SceneObject is not null && SceneObject.IsLive) Place();
    }
}
