using System.Numerics;
using Floatline.Content.Track;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Physics;

namespace Floatline.Content.Tests;

/// <summary>The obstacles in motion: each keeps a lane open the whole time, and the parts moved here move as meant.</summary>
public class ObstacleMotionTests
{
    private const float Frame = 1f / 60f;

    private static (Runtime rt, SceneObject obstacle) Placed(int kind)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 5 });
        GameContent.Install(rt);
        var items = rt.Resources.Load<TrackItems>(TrackCatalogue.ItemsResource)!;
        return (rt, rt.Instantiate(items.Obstacles[kind].SceneObject));
    }

    private static Transform Part(SceneObject root, string name) =>
        root.Transform.Children.First(t => t.SceneObject.Name == name);

    /// <summary>
    /// Sideways stretches of the trough (in the obstacle's frame, which here is the world) that a hurting
    /// volume covers at the rider's height.
    /// </summary>
    private static List<(float min, float max)> Blocked(SceneObject root)
    {
        var spans = new List<(float, float)>();
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            if (c.SceneObject.Layer != TrackLayers.Obs || !c.IsActiveAndEnabled) continue;
            var corners = new List<Vector3>();
            if (c is BoxCollider box)
            {
                var h = box.Size * 0.5f;
                for (int i = 0; i < 8; i++)
                    corners.Add(c.Transform.TransformPoint(c.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z)));
            }
            else if (c is SphereCollider sphere)
            {
                var centre = c.Transform.TransformPoint(c.Center);
                corners.Add(centre - new Vector3(sphere.Radius));
                corners.Add(centre + new Vector3(sphere.Radius));
            }
            if (corners.Max(p => p.Y) < -0.2f || corners.Min(p => p.Y) > 0.5f) continue;
            spans.Add((corners.Min(p => p.X), corners.Max(p => p.X)));
        }
        return spans;
    }

    /// <summary>Steering positions (every centimetre of ±0.3) where a ring of half-width 0.15 touches no hurting volume.</summary>
    private static HashSet<int> FreeLanes(SceneObject root)
    {
        var blocked = Blocked(root);
        var free = new HashSet<int>();
        for (int cm = -30; cm <= 30; cm++)
        {
            float x = cm / 100f;
            if (!blocked.Any(s => s.max > x - 0.15f && s.min < x + 0.15f)) free.Add(cm);
        }
        return free;
    }

    /// <summary>
    /// Each of these kinds keeps one lane open the whole time it moves. (Kind 1, the hammer, is a timing
    /// obstacle: its swing crosses the whole trough.)
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void EveryLaneObstacleKeepsALaneOpenThroughoutItsMotion(int kind)
    {
        var (rt, obstacle) = Placed(kind);
        using var _ = rt;
        obstacle.GetComponent<TrapId>()!.ActiveTrap(); // the rider has reached its arming point
        var alwaysFree = FreeLanes(obstacle);
        for (int i = 0; i < 8 * 60; i++)
        {
            rt.Tick(Frame);
            alwaysFree.IntersectWith(FreeLanes(obstacle));
        }
        // A centred cone (kind 5 at its middle offset) leaves the narrowest lanes: 3 cm each side.
        const int narrowest = 5;
        Assert.True(alwaysFree.Count >= narrowest, $"kind {kind} keeps {alwaysFree.Count} cm of lane open all the time");
    }

    [Fact]
    public void TheGateArmRisesAndDropsBack()
    {
        var (rt, gate) = Placed(2);
        using var _ = rt;
        var arms = Part(gate, "Arms");
        float rest = arms.Position.Y, highest = rest;
        for (int i = 0; i < 144; i++)
        {
            rt.Tick(Frame);
            highest = MathF.Max(highest, arms.Position.Y);
        }
        Assert.Equal(rest + 0.42f, highest, 3);
        // Up 0.6 s, hold 0.8 s, down 0.3 s, hold 0.8 s: at 2.4 s it is down, waiting to rise again.
        Assert.Equal(rest, arms.Position.Y, 3);
    }

    [Fact]
    public void TheConesBeaconAndSkirtSpinOppositeWays()
    {
        var (rt, cone) = Placed(5);
        using var _ = rt;
        var beacon = Part(cone, "Beacon");
        var skirt = Part(cone, "Skirt");
        rt.Advance(0.1f);
        var b0 = beacon.Rotation;
        var s0 = skirt.Rotation;
        rt.Tick(0.02f);
        float beaconYaw = Yaw(Quaternion.Inverse(b0) * beacon.Rotation);
        float skirtYaw = Yaw(Quaternion.Inverse(s0) * skirt.Rotation);
        Assert.True(beaconYaw < -1f && skirtYaw > 1f, $"beacon {beaconYaw}°, skirt {skirtYaw}°");
    }

    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void TheCannonTurretSwingsAndRollsBallsDownItsOwnLaneEvenWhileHidden()
    {
        var (rt, cannon) = Placed(8);
        using var _ = rt;
        cannon.SetActive(false); // the turret starts when the trap is placed, not when its piece is shown
        var turret = Part(cannon, "Turret");
        var balls = Part(cannon, "Balls");
        var start = turret.Rotation;
        float mostTurn = 0, furthestBack = 0;
        int mostBalls = 0;
        for (int i = 0; i < 6 * 60; i++)
        {
            rt.Tick(Frame);
            mostTurn = MathF.Max(mostTurn, 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, turret.Rotation)), 0f, 1f)) * MathUtil.Rad2Deg);
            mostBalls = Math.Max(mostBalls, balls.ChildCount);
            foreach (var ball in balls.Children)
            {
                var p = ball.GetChild(0).Position;
                furthestBack = MathF.Min(furthestBack, p.Z);
                Assert.True(p.X > 0.25f, $"a ball left its lane at x = {p.X}");
            }
        }
        Assert.InRange(mostTurn, 60f, 70f);
        Assert.Equal(1, mostBalls);
        Assert.True(furthestBack < -5f);
        // The barrel faces back along the track at the end of a swing: the turret's −x turns towards −z.
        var aim = Part(cannon, "TurretAim");
        Assert.True(aim.TransformDirection(-Vector3.UnitX).Z < -0.8f);
    }
}
