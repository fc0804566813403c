/*
 * Checks splines built from control points and the components that are placed on them. MakeSpline
 * turns positions into points with an up normal and sets them on a new object; the tests then read
 * the curve through Evaluate, Travel and Project, or put a follower or positioner on it and
 * compare its transform. Percent runs from 0 to 1 in equal steps per control point, so it stands
 * for distance only where the points are evenly spaced.
 */
using System.Numerics;
using Floatline.Platform.Splines;

namespace Floatline.Platform.Tests;

public class SplineTests
{
    /// <summary>
    /// Six points 1.2 apart along +Z, 6 units in all, so percent times 6 is the distance: 0.25 lies
    /// at z = 1.5.
    /// </summary>
    private static readonly Vector3[] s_line = { new(0, 0, 0), new(0, 0, 1.2f), new(0, 0, 2.4f), new(0, 0, 3.6f), new(0, 0, 4.8f), new(0, 0, 6f) };

    /// <summary>
    /// The normal function is given the point's index; without one, up is +Y at each point.
    /// </summary>
    private static Spline MakeSpline(string name, IEnumerable<Vector3> positions, Func<int, Vector3>? normal = null)
    {
        var spline = new SceneObject(name).AddComponent<Spline>();
        var points = positions.Select((p, i) => new SplinePoint(p, normal?.Invoke(i) ?? Vector3.UnitY)).ToArray();
        spline.SetPoints(points);
        return spline;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ControlPointsSitAtEqualPercentStepsAndMoveWithTheirObject()
    {
        using var rt = new Runtime();
        // Uneven spacing: the percent still steps by one control point, not by distance.
        var spline = MakeSpline("s", new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, 4), new Vector3(1, 0, 6) });
        spline.Transform.Position = new Vector3(10, 2, 0);
        spline.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        Assert.Equal(4, spline.SampleCount);
        // Four points give 0, 1/3, 2/3 and 1, although the gaps between them are 1, 3 and about
        // 2.2. Evaluate answers in world space, so the local point goes through the transform
        // first.
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(k / 3.0, spline.GetPointPercent(k), 12);
            Near(spline.Transform.TransformPoint(spline.GetLocalPoint(k).Position), spline.Evaluate(k / 3.0).Position);
        }
    }

    [Fact]
    public void TravelPassesAStandingStretchAndTakesAnUnknownDistanceAsNone()
    {
        using var rt = new Runtime();
        // Points 2 and 3 coincide: a stretch of no length the travel must not stall on.
        var spline = MakeSpline("s", new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, 2), new Vector3(0, 0, 2), new Vector3(0, 0, 3), new Vector3(0, 0, 4) });
        double previous = 0;
        // Distances from 0.05 to 4 cross the coinciding points at z = 2, reached at step 40, and
        // the percent must never fall.
        for (int step = 1; step <= 80; step++)
        {
            double p = spline.Travel(0, step * 0.05f);
            Assert.True(p >= previous, $"travel went back at {step * 0.05f}: {p} after {previous}");
            previous = p;
        }
        // The points span 4 units, so 4.5 runs past the end and is held at 1.
        Assert.Equal(1.0, spline.Travel(0, 4.5f));
        Assert.Equal(0.0, spline.Travel(0, float.NaN));
    }

    [Fact]
    public void UpTurnsWithARollAndStaysPerpendicularToTravel()
    {
        using var rt = new Runtime();
        // A straight roll: the up normal turns a full circle around the direction of travel over 13 points.
        var spline = MakeSpline("roll", Enumerable.Range(0, 13).Select(i => new Vector3(0, 0, i * 1.2f)),
            i => new Vector3(-MathF.Sin(i * MathF.PI / 6), MathF.Cos(i * MathF.PI / 6), 0));
        // Each point turns the normal by 30 degrees, so point 3 stands at 90 (−X) and point 6 at
        // 180 (−Y).
        Near(new Vector3(-1, 0, 0), spline.Evaluate(3 / 12.0).Up);
        Near(new Vector3(0, -1, 0), spline.Evaluate(6 / 12.0).Up);
        // Steps of 0.01 also land between control points, where up must still have length 1 and be
        // square to travel.
        for (double p = 0; p <= 1; p += 0.01)
        {
            var s = spline.Evaluate(p);
            Assert.True(MathF.Abs(Vector3.Dot(s.Up, s.Forward)) < 1e-4f);
            Assert.Equal(1f, s.Up.Length(), 4);
        }
    }

    [Fact]
    public void ProjectFindsTheNearestPercentAndLengthIsInWorldUnits()
    {
        using var rt = new Runtime();
        var spline = MakeSpline("s", s_line);
        spline.Transform.Position = new Vector3(0, 0, 5);
        Assert.Equal(6f, spline.Length, 3);
        // The moved line spans z = 5 to 11, so z = 8 is 3 of 6 units along; the 2 and 1 to the
        // side do not change the percent. A point beyond the end, such as z = 50, gives 1.
        Assert.Equal(0.5, spline.Project(new Vector3(2, 1, 8)), 4);
        Assert.Equal(1.0, spline.Project(new Vector3(0, 0, 50)), 6);
        Assert.Equal(0.25, spline.Travel(0, 1.5f), 4);
    }

    [Theory]
    [InlineData(0.0, SplineUpdateMode.Frame)]
    [InlineData(0.25, SplineUpdateMode.Frame)]
    [InlineData(0.0, SplineUpdateMode.PhysicsStep)]
    [InlineData(0.4, SplineUpdateMode.PhysicsStep)]
    public void FixedDurationReachesTheEndExactlyAtItsDuration(double start, SplineUpdateMode mode)
    {
        using var rt = new Runtime();
        var spline = MakeSpline("s", s_line);
        const float songLength = 3f;
        float dt = mode == SplineUpdateMode.Frame ? 1f / 60f : Clock.FixedStep;
        var follower = new SceneObject("f").AddComponent<SplineFollower>();
        follower.UpdateMode = mode;
        follower.Spline = spline;
        follower.StartPosition = start;
        // With a start of 0.25 the duration becomes 3 / 0.75 = 4 s, of which the remaining three
        // quarters take 3 s.
        follower.FollowMode = SplineFollowMode.FixedDuration;
        // The whole spline lasts duration / (1 − start), so the part after the start lasts the song.
        follower.FollowDuration = (float)(songLength / (1 - start));
        follower.Follow = true;
        // Rounded, because a quotient a hair under a whole number would lose a step when cast; at
        // 1/60 s this gives 180.
        int steps = (int)Math.Round(songLength / dt);
        for (int i = 1; i <= steps; i++)
        {
            rt.Tick(dt);
            double t = rt.Clock.Time;
            if (i < steps)
            {
                Assert.True(follower.Percent < 1, $"arrived early at step {i}");
                // Progress is linear from the start: with 0.25, halfway through at 1.5 s it is
                // 0.25 + 0.75 × 0.5 = 0.625.
                Assert.Equal(start + (1 - start) * t / songLength, follower.Percent, 6);
            }
        }
        // Compared without tolerance: the last step must land on 1 itself, not just near it.
        Assert.Equal(1.0, follower.Percent);
        Near(s_line[^1], follower.Transform.Position);
    }

    [Fact]
    public void SetPercentClampsAndPlacesWithoutFollowing()
    {
        using var rt = new Runtime();
        var spline = MakeSpline("s", s_line);
        var follower = new SceneObject("f").AddComponent<SplineFollower>();
        follower.Spline = spline;
        // Follow stays off and no tick runs, so the object must be moved within the call itself.
        follower.SetPercent(-0.2);
        Assert.Equal(0.0, follower.Percent);
        Near(s_line[0], follower.Transform.Position);
        follower.SetPercent(1.7);
        Assert.Equal(1.0, follower.Percent);
        Near(s_line[^1], follower.Transform.Position);
    }

    [Fact]
    public void OffsetsActInTheFollowersFrame()
    {
        using var rt = new Runtime();
        // Travel along +X: the right of travel is −Z.
        var spline = MakeSpline("s", s_line.Select(p => new Vector3(p.Z, 0, 0)));
        var follower = new SceneObject("f").AddComponent<SplineFollower>();
        follower.Spline = spline;
        follower.SetPercent(0.5);
        follower.Offset = new Vector2(0.5f, 0.2f);
        follower.RotationOffset = new Vector3(0, 90, 0);
        // Half of 6 units is x = 3, and 0.5 to the right is z = −0.5. The rotation offset does not
        // turn the position offset, or the 0.5 would show up along X.
        Near(new Vector3(3, 0.2f, -0.5f), follower.Transform.Position);
        // The 90 degree yaw turns forward from +X to −Z.
        Near(new Vector3(0, 0, -1), follower.Transform.Forward);
        Near(Vector3.UnitY, follower.Transform.Up);
    }

    [Fact]
    public void UniformSpeedCoversItsDistanceAndAFollowerWaitsForPoints()
    {
        using var rt = new Runtime();
        var empty = new SceneObject("s").AddComponent<Spline>();
        var follower = new SceneObject("f").AddComponent<SplineFollower>();
        follower.Spline = empty;
        follower.StartPosition = 0.5;
        follower.Follow = true;
        // With no speed the follower stays at its start, so the first check sees the placement
        // alone: 0.5 × 6 = 3.
        follower.FollowSpeed = 0;
        // A tick on a spline without points must pass and leave the start position still to be
        // taken.
        rt.Tick(0.1f);
        // The track's spline gets its points a frame later; the follower then takes its place.
        empty.SetPoints(s_line.Select(p => new SplinePoint(p)).ToArray());
        rt.Tick(0.1f);
        Near(new Vector3(0, 0, 3), follower.Transform.Position);
        follower.FollowSpeed = 2;
        // One second at 2 units a second, in ticks of 0.05 s, carries it from z = 3 to 5.
        rt.Advance(1f, 0.05f);
        Near(new Vector3(0, 0, 5), follower.Transform.Position, 1e-3f);
    }

    [Fact]
    public void PositionerHoldsItsPercentWithOffsets()
    {
        using var rt = new Runtime();
        var spline = MakeSpline("s", s_line);
        var pos = new SceneObject("p").AddComponent<SplinePositioner>();
        pos.Spline = spline;
        pos.Percent = 0.25;
        pos.Offset = new Vector2(-0.35f, 0f);
        // Read before any tick, so setting the percent and offset must place the object at once.
        // Travel is along +Z, where a negative X offset leads to −X.
        Near(new Vector3(-0.35f, 0, 1.5f), pos.Transform.Position);
        spline.Transform.Position = Vector3.UnitY;
        spline.SetPoints(s_line.Select(p => new SplinePoint(p)).ToArray());
        // After the spline is raised by 1 and its points are set again, a tick must bring the
        // positioner along with its percent and offset unchanged.
        rt.Tick(0.02f);
        Near(new Vector3(-0.35f, 1, 1.5f), pos.Transform.Position);
    }
}
