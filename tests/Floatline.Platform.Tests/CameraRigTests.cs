/*
 * Checks the poses that orbiting and staged cameras work out from their targets. A test places a
 * target, sets up the camera, ticks the Runtime so that the pose is computed, and compares it with
 * a position or screen point worked out by hand. Path queries are also called directly, without a
 * tick. Framing is judged by projecting the target back through the camera's pose with ScreenOf.
 */
using System.Numerics;
using Floatline.Platform.Cameras;

namespace Floatline.Platform.Tests;

public class CameraRigTests
{
    /// <summary>
    /// Each orbit is a height and a radius. A vertical value of 0 is the bottom orbit, 0.5 the
    /// middle and 1 the top, with blending in between.
    /// </summary>
    private static OrbitCamera Orbit(Transform target)
    {
        var cam = new SceneObject("orbit").AddComponent<OrbitCamera>();
        cam.Follow = target;
        cam.LookAt = target;
        cam.TopOrbit = new CameraOrbit(6, 2);
        cam.MiddleOrbit = new CameraOrbit(3, 4);
        cam.BottomOrbit = new CameraOrbit(1, 2);
        return cam;
    }

    /// <summary>
    /// Expected is start + frames × speed × input, held within 0 to 1: 0.5 − 10 × 2 × 0.01 = 0.3,
    /// while 0.1 − 0.2 falls below 0 and stops there.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.01f, 2f, 10, 0.3f)]
    [InlineData(0.5f, 0.01f, 2f, 10, 0.7f)]
    [InlineData(0.1f, -0.01f, 2f, 10, 0f)]     // held at the bottom
    [InlineData(0.5f, 0f, 2f, 10, 0.5f)]
    public void VerticalValueMovesBySpeedTimesInputPerFrame(float start, float input, float speed, int frames, float expected)
    {
        using var rt = new Runtime();
        var cam = Orbit(new SceneObject("rider").Transform);
        cam.VerticalValue = start;
        cam.VerticalSpeed = speed;
        cam.VerticalInput = input;
        // Frame length does not matter: the axis moves per frame.
        for (int i = 0; i < frames; i++) rt.Tick(i % 2 == 0 ? 1 / 30f : 1 / 144f);
        Assert.Equal(expected, cam.VerticalValue, 4);
    }

    [Fact]
    public void OrbitSitsBehindTheTargetsHeadingAtTheChosenOrbit()
    {
        using var rt = new Runtime();
        var rider = new SceneObject("rider");
        rider.Transform.Position = new Vector3(5, 0, 5);
        rider.Transform.EulerAngles = new Vector3(0, 90, 15); // heading +x, tilted: the tilt is ignored
        var cam = Orbit(rider.Transform);
        rt.Tick(1 / 60f);
        var pose = cam.Pose;
        Assert.Equal(new Vector3(1, 3, 5).X, pose.Position.X, 3);   // 4 behind along −x, 3 up
        Assert.Equal(3f, pose.Position.Y, 3);
        Assert.Equal(5f, pose.Position.Z, 3);
        var forward = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
        // From (1, 3, 5) the rider at (5, 0, 5) lies along (4, −3, 0). A dot product of unit
        // vectors near 1 means the camera looks that way.
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(4, -3, 0))) > 0.999f);

        cam.VerticalValue = 0.75f;  // halfway to the top orbit
        cam.HorizontalValue = 90;   // a quarter turn round
        rt.Tick(1 / 60f);
        // Midway between the middle and top orbits: height (3 + 6) / 2 = 4.5 and radius (4 + 2) /
        // 2 = 3, the distance seen on z below.
        Assert.Equal(4.5f, cam.Pose.Position.Y, 3);
        Assert.Equal(5f, cam.Pose.Position.X, 3);
        Assert.Equal(5f + 3f, cam.Pose.Position.Z, 3);    // at the left of a rider heading +x
        cam.HorizontalInput = 0.1f;
        cam.HorizontalSpeed = 100;
        rt.Tick(1 / 60f);
        // 90 + 0.1 × 100: the horizontal axis also moves by speed times input per frame, not per
        // second.
        Assert.Equal(100f, cam.HorizontalValue, 3);
        cam.HorizontalValue = 270;
        // Wrapped as soon as it is set, without a tick: 270 − 360 = −90.
        Assert.Equal(-90f, cam.HorizontalValue, 3);
    }

    /// <summary>
    /// Waypoints lie 10 apart along z, so path position p is the point z = 10p, with p from 0 to 2.
    /// </summary>
    private static CameraPath StraightPath()
    {
        var path = new SceneObject("path").AddComponent<CameraPath>();
        path.Waypoints = new List<CameraWaypoint> { new(new Vector3(0, 2, 0)), new(new Vector3(0, 2, 10)), new(new Vector3(0, 2, 20)) };
        return path;
    }

    [Fact]
    public void DollyFindsTheNearestPathPointPlusItsOffset()
    {
        using var rt = new Runtime();
        var path = StraightPath();
        // Only z decides on a straight path: 12 / 10 = 1.2. The two points beyond the ends give
        // the end positions 0 and 2.
        Assert.Equal(1.2f, path.FindNearest(new Vector3(3, 0, 12)), 3);
        Assert.Equal(0f, path.FindNearest(new Vector3(0, 0, -7)), 3);
        Assert.Equal(2f, path.FindNearest(new Vector3(1, 9, 40)), 3);

        var rider = new SceneObject("rider");
        rider.Transform.Position = new Vector3(3, 0, 12);
        var cam = new SceneObject("roll").AddComponent<StagedCamera>();
        cam.Follow = rider.Transform;
        cam.LookAt = rider.Transform;
        var dolly = cam.AddBody<PathDolly>();
        dolly.Path = path;
        dolly.AutoDolly = true;
        dolly.AutoDollyOffset = -0.2f;
        rt.Tick(1 / 60f);
        // Nearest position 1.2 plus the offset −0.2, which is the middle waypoint.
        Assert.Equal(1.0f, dolly.PathPosition, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 10), cam.Pose.Position) < 1e-3f);

        // Without the automatic dolly the camera stays at its path position.
        dolly.AutoDolly = false;
        dolly.PathPosition = 0;
        // With the automatic dolly still on, this would move the camera to 1.9 − 0.2 = 1.7.
        rider.Transform.Position = new Vector3(0, 0, 19);
        rt.Tick(1 / 60f);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), cam.Pose.Position) < 1e-3f);
    }

    [Fact]
    public void PathUpTurnsWithTheWaypointRoll()
    {
        using var rt = new Runtime();
        var path = StraightPath();
        // Replaces the whole list with rolled copies, leaving the positions as they were.
        path.Waypoints = path.Waypoints.Select(w => w with { Roll = 90 }).ToList();
        var up = path.EvaluateUp(1f);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), up) < 1e-4f);
        // A path without waypoints has no position to give and throws.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("empty").AddComponent<CameraPath>().EvaluatePosition(0));
    }

    [Fact]
    public void StagesReplaceEachOtherAndCanBeRemoved()
    {
        using var rt = new Runtime();
        var cam = new SceneObject("roll").AddComponent<StagedCamera>();
        var first = cam.AddBody<PathDolly>();
        var second = cam.AddBody<PathDolly>();
        cam.AddAim<FramingAim>();
        // Adding a second body destroys the first at once, with no tick needed.
        Assert.True(first.IsDestroyed);
        Assert.Same(second, cam.Body);
        cam.RemoveBody();
        cam.RemoveAim();
        rt.Tick(1 / 60f);
        Assert.Null(cam.Body);
        Assert.Null(cam.Aim);
        // Looks at the object's components as well, since clearing only the camera's properties
        // would leave the old stages attached.
        Assert.DoesNotContain(cam.SceneObject.Components, c => c is CameraBody or CameraAim);
    }

    /// <summary>Where the target shows on screen, x from the left edge, y from the bottom.</summary>
    private static Vector2 ScreenOf(Runtime rt, CameraPose pose, Vector3 target)
    {
        // Moves the target into camera space, where z is the depth. The target must be in front of
        // the camera, as the division by z would mirror or blow up the result otherwise.
        var local = Vector3.Transform(target - pose.Position, Quaternion.Conjugate(pose.Rotation));
        float tanV = MathF.Tan(pose.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanH = tanV * rt.Cameras.AspectRatio;
        // At the right edge x / z equals tanH, giving 0.5 + 0.5 = 1; a target straight ahead gives
        // 0.5.
        return new Vector2(0.5f + local.X / local.Z / tanH * 0.5f, 0.5f + local.Y / local.Z / tanV * 0.5f);
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void FramingPutsTheTargetAtItsScreenX(float screenX)
    {
        using var rt = new Runtime();
        var rider = new SceneObject("rider");
        rider.Transform.Position = new Vector3(2, 0, 10);
        var cam = new SceneObject("roll").AddComponent<StagedCamera>();
        cam.LookAt = rider.Transform;
        var aim = cam.AddAim<FramingAim>();
        aim.ScreenX = screenX;
        // One tick is enough: the first frame places the target without easing towards it.
        rt.Tick(1 / 60f);
        var s = ScreenOf(rt, cam.Pose, rider.Transform.Position);
        Assert.Equal(screenX, s.X, 2);
        Assert.Equal(0.5f, s.Y, 2);
    }

    [Fact]
    public void FramingHoldsStillInsideTheDeadZoneAndEasesOutsideIt()
    {
        using var rt = new Runtime();
        var rider = new SceneObject("rider");
        rider.Transform.Position = new Vector3(0, 0, 10);
        var cam = new SceneObject("roll").AddComponent<StagedCamera>();
        cam.LookAt = rider.Transform;
        var aim = cam.AddAim<FramingAim>();
        aim.HorizontalDamping = 1;
        aim.VerticalDamping = 1;
        // Zone sizes are fractions of the screen centred on the aim point, so the edges lie half a
        // width away: 0.175 for the dead zone and 0.35 for the soft zone.
        aim.DeadZoneWidth = 0.35f;
        aim.DeadZoneHeight = 0.2f;
        aim.SoftZoneWidth = 0.7f;
        aim.SoftZoneHeight = 0.7f;
        rt.Tick(1 / 60f);
        var before = cam.Pose.Rotation;

        rider.Transform.Position = new Vector3(0.5f, 0, 10);  // a little to the right: still in the dead zone
        rt.Tick(1 / 60f);
        // Exact equality, because inside the dead zone the rotation must not change at all.
        Assert.Equal(before, cam.Pose.Rotation);

        rider.Transform.Position = new Vector3(3f, 0, 10);   // outside the dead zone, inside the soft zone
        rt.Tick(1 / 60f);
        float x1 = ScreenOf(rt, cam.Pose, rider.Transform.Position).X;
        // After one damped frame the target has not yet reached the dead zone's edge at 0.675, but
        // it may not be past the soft zone's edge at 0.85.
        Assert.InRange(x1, 0.5f + 0.175f, 0.5f + 0.35f);
        rt.Advance(3f);
        float settled = ScreenOf(rt, cam.Pose, rider.Transform.Position).X;
        Assert.True(settled < x1);
        Assert.Equal(0.5f + 0.175f, settled, 2);              // comes to rest on the dead zone's edge

        rider.Transform.Position = new Vector3(30f, 0, 10);  // far out: held at the soft zone's edge at once
        rt.Tick(1 / 60f);
        // Damping does not apply beyond the soft zone, so a single tick brings the target to 0.85.
        Assert.Equal(0.5f + 0.35f, ScreenOf(rt, cam.Pose, rider.Transform.Position).X, 2);
    }
}
