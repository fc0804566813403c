using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Cameras;
using Floatline.Platform.Splines;

namespace Floatline.Content.Rider;

/// <summary>
/// A chase camera that rides the track itself: a little behind the rider on the rider's own spline and
/// above the trough along the track's up, looking past the rider down the track, its up the track's.
/// In rolls, loops, spirals and turn-backs it therefore stays inside or above the trough, so the
/// trough never comes between it and the rider, and it turns with the road instead of losing it.
/// </summary>
public sealed class TrackCamera : VirtualCamera
{
    /// <summary>The rider's follower: its spline and percent place the camera.</summary>
    public SplineFollower? rider;
    /// <summary>How far behind the rider along the track, how high above it along the track's up, and how far ahead it looks.</summary>
    public float back = 3.4f, height = 1.35f, ahead = 4f;

    private Vector3 _up = Vector3.UnitY;

    protected override CameraPose ComputePose(float deltaTime)
    {
        if (rider?.Spline is not { PointCount: > 1 } spline) return Pose;
        float length = MathF.Max(spline.Length, 1e-3f);
        double p = rider.Percent;
        var here = spline.Evaluate(p);
        // The up eases towards the track's, so a sudden twist of the road does not flick the view.
        _up = IsFreshlyActivated || deltaTime <= 0 && _up == Vector3.UnitY
            ? here.Up
            : Vector3.Normalize(Vector3.Lerp(_up, here.Up, 1f - MathF.Exp(-10f * deltaTime)));
        var behind = spline.Evaluate(Math.Max(0.0, p - back / length));
        var eye = behind.Position + _up * height;
        var centre = rider.Transform.Position + _up * 0.2f;
        var further = spline.Evaluate(Math.Min(1.0, p + ahead / length)).Position + _up * 0.3f;
        var look = Vector3.Lerp(centre, further, 0.35f);
        var rotation = MathUtil.LookRotation(look - eye, _up);
        Transform.SetPositionAndRotation(eye, rotation);
        return new CameraPose(eye, rotation, FieldOfView);
    }
}
