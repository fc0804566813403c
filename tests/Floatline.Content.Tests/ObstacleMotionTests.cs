using System.Numerics;
using Floatline.Content.Rider;
using Floatline.Content.Track;
using Floatline.Game.Core;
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

    /// <summary>A volume's corners in the world: a box's eight, a sphere's bounding cube's two opposite ones.</summary>
    private static List<Vector3> WorldCorners(Collider c)
    {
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
        return corners;
    }

    /// <summary>
    /// The cross-sections (sideways and up, in the obstacle's frame, which here is the world) of the hurting
    /// volumes, as rectangles: a box's bounds, a sphere's square.
    /// </summary>
    private static List<(Vector2 min, Vector2 max)> Blocked(SceneObject root)
    {
        var shapes = new List<(Vector2, Vector2)>();
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            if (c.SceneObject.Layer != TrackLayers.Obs || !c.IsActiveAndEnabled) continue;
            var corners = WorldCorners(c);
            shapes.Add((new Vector2(corners.Min(p => p.X), corners.Min(p => p.Y)), new Vector2(corners.Max(p => p.X), corners.Max(p => p.Y))));
        }
        return shapes;
    }

    /// <summary>
    /// Steering offsets (every centimetre of the normal ±0.3) at which the rider's volume touches no hurting
    /// volume. The rider rides the trough's arc of radius 1, 0.06 below centre, and leans with the wall; its
    /// volume is a pill of radius <see cref="RiderBuilder.VolumeRadius"/> standing from
    /// <see cref="RiderBuilder.VolumeBottom"/> to <see cref="RiderBuilder.VolumeTop"/> along its up.
    /// </summary>
    private static HashSet<int> FreeLanes(SceneObject root)
    {
        var blocked = Blocked(root);
        var free = new HashSet<int>();
        for (int cm = -30; cm <= 30; cm++)
        {
            float x = cm / 100f, across = MathF.Sqrt(1f - x * x);
            var rider = new Vector2(x, 1f - across - 0.06f);
            var up = new Vector2(-x, across);
            bool hit = false;
            for (int k = 0; k <= 10 && !hit; k++)
            {
                var p = rider + up * (RiderBuilder.VolumeBottom + (RiderBuilder.VolumeTop - RiderBuilder.VolumeBottom) * k / 10f);
                hit = blocked.Any(r => Vector2.Distance(p, Vector2.Clamp(p, r.min, r.max)) < RiderBuilder.VolumeRadius);
            }
            if (!hit) free.Add(cm);
        }
        return free;
    }

    /// <summary>
    /// Each of these kinds keeps one lane open the whole time it moves, for the rider's real volume. Kind 5
    /// is tried at three of its side offsets.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 0f)]
    [InlineData(4, 0f)]
    [InlineData(5, 0.2f)]
    [InlineData(5, -0.35f)]
    [InlineData(5, 0f)]
    [InlineData(6, 0f)]
    [InlineData(7, 0f)]
    [InlineData(8, 0f)]
    [InlineData(9, 0f)]
    [InlineData(10, 0f)]
    public void EveryLaneObstacleKeepsALaneOpenThroughoutItsMotion(int kind, float side)
    {
        var (rt, obstacle) = Placed(kind);
        using var _ = rt;
        // The side and height offset that the kind-5 placement rule gives for this side.
        obstacle.Transform.LocalPosition = new Vector3(side, MathF.Abs(side / 0.35f) * 0.1f - 0.1f, 0) * (kind == 5 ? 1 : 0);
        obstacle.GetComponent<TrapId>()!.ActiveTrap(); // the rider has reached its arming point
        var alwaysFree = FreeLanes(obstacle);
        for (int i = 0; i < 8 * 60; i++)
        {
            rt.Tick(Frame);
            alwaysFree.IntersectWith(FreeLanes(obstacle));
        }
        Assert.True(alwaysFree.Count >= 5, $"kind {kind} keeps {alwaysFree.Count} cm of lane open all the time");
    }

    /// <summary>Each variant by name; those of kind 5 at three of the side offsets their placement rule gives.</summary>
    public static TheoryData<string, float> VariantNames()
    {
        var data = new TheoryData<string, float>();
        using var rt = new Runtime();
        GameContent.Install(rt);
        foreach (var v in rt.Resources.Load<TrackItems>(TrackCatalogue.ItemsResource)!.Variants)
        {
            if (v.Template.id != 5) data.Add(v.Template.Name, 0f);
            else foreach (float side in new[] { -0.35f, 0f, 0.2f }) data.Add(v.Template.Name, side);
        }
        return data;
    }

    /// <summary>
    /// Every obstacle variant, armed and left to move for eight seconds on a level track, keeps a lane open
    /// for the rider's real volume the whole time: its hurting volumes (the drawn parts) stay on their side.
    /// </summary>
    [Theory]
    [MemberData(nameof(VariantNames))]
    public void EveryObstacleVariantKeepsALaneOpenThroughoutItsMotion(string name, float side)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 5 });
        GameContent.Install(rt);
        var items = rt.Resources.Load<TrackItems>(TrackCatalogue.ItemsResource)!;
        TrackScene.BuildPool(rt);
        var template = items.Variants.Single(v => v.Template.Name == name).Template;
        var obstacle = rt.Instantiate(template.SceneObject);
        if (template.id == 5) obstacle.Transform.LocalPosition = new Vector3(side, MathF.Abs(side / 0.35f) * 0.1f - 0.1f, 0);
        rt.Tick(Frame);
        obstacle.GetComponent<TrapId>()!.ActiveTrap();
        var alwaysFree = FreeLanes(obstacle);
        bool moved = false;
        var start = Snapshot(obstacle);
        for (int i = 0; i < 8 * 60; i++)
        {
            rt.Tick(Frame);
            alwaysFree.IntersectWith(FreeLanes(obstacle));
            moved |= !Snapshot(obstacle).SequenceEqual(start);
        }
        Assert.True(alwaysFree.Count >= 5, $"{name} keeps {alwaysFree.Count} cm of lane open all the time");
        Assert.True(moved, $"{name} never moved");
        // And it blocks something: an obstacle that never reaches the rider's lanes is no obstacle.
        Assert.True(alwaysFree.Count < 61, $"{name} never blocks a lane");
    }

    private static List<Vector3> Snapshot(SceneObject root) =>
        root.GetComponentsInChildren<Collider>().Select(c => c.Transform.Position + c.Transform.TransformPoint(Vector3.One)).ToList();

    // Every motion component and obstacle behaviour the game has moves some obstacle a road piece can carry.
    [Fact]
    public void EveryMotionComponentAndObstacleBehaviourIsOnATemplateThatAPieceCarries()
    {
        using var rt = new Runtime();
        GameContent.Install(rt);
        var carried = PrefabsCache.Instance!.roads.SelectMany(r => r.listTrap).Distinct().ToList();
        // What the cannon and the mortar launch counts with them.
        var launched = ObstacleMotion.CannonBall(rt.Resources.Load<TrackItems>(TrackCatalogue.ItemsResource)!);
        var types = carried.Select(t => t.SceneObject).Append(launched)
            .SelectMany(o => o.GetComponentsInChildren<Component>(includeInactive: true)).Select(c => c.GetType()).ToHashSet();
        var wanted = typeof(Game.Motion.MoveObject).Assembly.GetTypes()
            .Where(t => t.Namespace == "Floatline.Game.Motion" && t.IsSubclassOf(typeof(Component)) && !t.IsAbstract)
            .Concat(new[]
            {
                typeof(Obstacle4), typeof(Obstacle5), typeof(Obstacle7), typeof(Obstacle12), typeof(Obstacle16), typeof(Obstacle33),
                typeof(ObstacleMoveChild), typeof(ObstacleMoveChild2), typeof(Game.Player.AnimTrapControl),
            });
        var missing = wanted.Where(t => !types.Contains(t)).Select(t => t.Name).ToList();
        Assert.True(missing.Count == 0, "on no carried template: " + string.Join(", ", missing));
        // Every kind of piece with room for one carries obstacles now, rolls and pipes included.
        foreach (int id in new[] { RoadPieces.CurveLeft, RoadPieces.Pipe, RoadPieces.StraightRoll, RoadPieces.OneRoll, RoadPieces.DownRoll, RoadPieces.TurnBackRight, RoadPieces.UpDown })
            Assert.True(PrefabsCache.Instance.roads[id].listTrap.Count >= 2, $"piece {id} carries {PrefabsCache.Instance.roads[id].listTrap.Count} obstacle shapes");
        Assert.True(PrefabsCache.Instance.roads[RoadPieces.CurveLeft].listTrap.Select(t => t.id).Distinct().Count() >= 8);
    }

    // What hurts is what is drawn: each hurting volume lies within the drawn parts that move with it (a
    // couple of centimetres of slack), and every obstacle shows well before it can be met: it is armed,
    // and shown, at least a second and a half of travel ahead.
    [Fact]
    public void EveryObstacleHurtsOnlyWhereItIsDrawnAndShowsAtLeastASecondAndAHalfAhead()
    {
        using var rt = new Runtime();
        GameContent.Install(rt);
        var items = rt.Resources.Load<TrackItems>(TrackCatalogue.ItemsResource)!;
        foreach (var template in items.Obstacles.Skip(1).Concat(items.Variants.Select(v => v.Template)))
        {
            Assert.True(template.distanceActive / Game.Core.GameDefine.speedSample >= 1.5f, $"{template.Name} shows {template.distanceActive / Game.Core.GameDefine.speedSample:0.0} s ahead");
            var root = template.SceneObject;
            foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => c.SceneObject.Layer == TrackLayers.Obs))
            {
                var (min, max) = Bounds(root, c);
                var part = c.Transform.Parent!;
                var drawn = part.SceneObject.GetComponentsInChildren<Platform.Rendering.MeshRenderer>(includeInactive: true)
                    .Select(r => Drawn(root, r)).ToList();
                Assert.True(drawn.Count > 0, $"{template.Name}: {part.SceneObject.Name} hurts but draws nothing");
                var dMin = drawn.Aggregate(new Vector3(float.MaxValue), (a, d) => Vector3.Min(a, d.min));
                var dMax = drawn.Aggregate(new Vector3(float.MinValue), (a, d) => Vector3.Max(a, d.max));
                const float slack = 0.03f;
                Assert.True(min.X >= dMin.X - slack && min.Y >= dMin.Y - slack && min.Z >= dMin.Z - slack
                    && max.X <= dMax.X + slack && max.Y <= dMax.Y + slack && max.Z <= dMax.Z + slack,
                    $"{template.Name}: {part.SceneObject.Name}'s volume {min}..{max} reaches beyond what it draws {dMin}..{dMax}");
            }
        }
    }

    private static (Vector3 min, Vector3 max) Bounds(SceneObject root, Collider c)
    {
        var local = WorldCorners(c).Select(p => root.Transform.InverseTransformPoint(p)).ToList();
        return (local.Aggregate(Vector3.Min), local.Aggregate(Vector3.Max));
    }

    private static (Vector3 min, Vector3 max) Drawn(SceneObject root, Platform.Rendering.MeshRenderer r)
    {
        var local = r.Mesh!.Positions.Select(p => root.Transform.InverseTransformPoint(r.Transform.TransformPoint(p))).ToList();
        return (local.Aggregate(Vector3.Min), local.Aggregate(Vector3.Max));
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
    public void TheCannonsBallsComeFromTheScenesPoolAndGoBackToIt()
    {
        var (rt, cannon) = Placed(8);
        using var _ = rt;
        var items = rt.Resources.Load<TrackItems>(TrackCatalogue.ItemsResource)!;
        TrackScene.BuildPool(rt);
        var template = ObstacleMotion.CannonBall(items);
        var balls = Part(cannon, "Balls");
        Assert.Equal(6, PoolManager.CountPooled(template));
        SceneObject? rolled = null;
        for (int i = 0; i < 3 * 60; i++)
        {
            rt.Tick(Frame);
            if (balls.ChildCount > 0) rolled ??= balls.GetChild(0).SceneObject;
        }
        // One swing: the ball rolls out half-way through it and is back in the pool after its path.
        Assert.NotNull(rolled);
        Assert.Equal(0, balls.ChildCount);
        Assert.False(rolled!.IsDestroyed);
        Assert.Equal(6, PoolManager.CountPooled(template));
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
