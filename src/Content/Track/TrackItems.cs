using System.Numerics;
using Floatline.Game.Level;
using Floatline.Game.Motion;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Particles;
using Floatline.Platform.Physics;
using Floatline.Platform.Rendering;
using Floatline.Platform.Splines;

namespace Floatline.Content.Track;

/// <summary>
/// The items the track places: coin, key, clone pick-up, arming trigger, splash, and one obstacle per
/// trap kind 1–10. An item's frame is the spline's at its percent: x to the right of travel, y up, z
/// ahead; the trough's floor is about 0.16 below the origin at the centre. Every obstacle leaves a gap
/// the rider can steer through (the rider stays within ±0.3 in the open trough).
/// </summary>
public sealed class TrackItems
{
    private readonly TrackLook _look;

    public TrackItems(TrackLook look)
    {
        _look = look;
        Coin = BuildCoin();
        Key = BuildKey();
        Clone = BuildClone();
        ArmingTrigger = BuildArmingTrigger();
        Splash = BuildSplash();
        for (int kind = 1; kind <= 10; kind++) Obstacles[kind] = BuildObstacle(kind);
        Variants = new ObstacleVariants(look, ObstacleMotion.CannonBall(this)).All;
    }

    /// <summary>Second shapes for the kinds, each with its own motion.</summary>
    public IReadOnlyList<ObstacleVariant> Variants { get; }

    /// <summary>Every obstacle template a piece allowing <paramref name="kinds"/> may carry; <paramref name="level"/> admits those that turn in world space.</summary>
    public IEnumerable<TrapId> ObstaclesOf(IEnumerable<int> kinds, bool level)
    {
        foreach (int kind in kinds)
        {
            yield return Obstacles[kind];
            foreach (var v in Variants)
                if (v.Template.id == kind && (level || !v.LevelOnly)) yield return v.Template;
        }
    }

    public TrapId Coin { get; }
    public SplinePositioner Key { get; }
    public TrapId Clone { get; }
    public ActiveTrapObj ArmingTrigger { get; }
    public SceneObject Splash { get; }

    /// <summary>Obstacle templates by kind number (index 0 unused).</summary>
    public TrapId[] Obstacles { get; } = new TrapId[11];

    private static MeshRenderer Model(SceneObject parent, string name, Mesh mesh, params Material[] materials)
    {
        var obj = new SceneObject(name, parent.Transform);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
        return renderer;
    }

    private static BoxCollider Box(SceneObject parent, string name, int layer, Vector3 center, Vector3 size)
    {
        var obj = new SceneObject(name, parent.Transform) { Layer = layer };
        obj.Transform.LocalPosition = center;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private static TrapId Item(string name, int kind, float minDistance, float distanceActive, bool onFollower = false)
    {
        var obj = SceneObject.CreateTemplate(name);
        var item = obj.AddComponent<TrapId>();
        item.id = kind;
        item.minDistance = minDistance;
        item.distanceActive = distanceActive;
        if (onFollower)
        {
            var follower = obj.AddComponent<SplineFollower>();
            follower.FollowMode = SplineFollowMode.UniformSpeed;
            follower.Follow = true;
            item.followerSpline = follower;
        }
        else item.posSpline = obj.AddComponent<SplinePositioner>();
        return item;
    }

    private TrapId BuildCoin()
    {
        var coin = Item("Coin", 0, 3, 0);
        var spin = new SceneObject("Spin", coin.Transform);
        spin.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        var b = new MeshBuilder();
        b.AddCylinder(0, Vector3.Zero, Vector3.UnitZ, 0.2f, 0.05f, 14);
        Model(spin, "Model", b.Build("coin"), _look.Gold);
        var rotate = spin.AddComponent<RotateObject>();
        rotate.dirRotation = new Vector3(0, 1, 0);
        rotate.speed = 4f;
        // The rider hides the object of the volume it touched: the whole coin.
        coin.SceneObject.Layer = TrackLayers.Coins;
        var volume = coin.SceneObject.AddComponent<SphereCollider>();
        volume.Radius = 0.3f;
        volume.Center = new Vector3(0, 0.25f, 0);
        return coin;
    }

    private SplinePositioner BuildKey()
    {
        var obj = SceneObject.CreateTemplate("Key");
        var positioner = obj.AddComponent<SplinePositioner>();
        positioner.Offset = new Vector2(0, 0.2f);
        var turn = new SceneObject("Turn", obj.Transform);
        turn.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var b = new MeshBuilder();
        b.AddTorus(0, new Vector3(0, 0.35f, 0), Vector3.UnitZ, 0.22f, 0.07f, 14, 6);
        b.AddBox(0, new Vector3(0, -0.15f, 0), new Vector3(0.1f, 0.8f, 0.1f));
        b.AddBox(0, new Vector3(0.12f, -0.42f, 0), new Vector3(0.18f, 0.08f, 0.1f));
        b.AddBox(0, new Vector3(0.1f, -0.26f, 0), new Vector3(0.14f, 0.07f, 0.1f));
        Model(turn, "Model", b.Build("key"), _look.Gold);
        var rotate = turn.AddComponent<RotateObject>();
        rotate.dirRotation = new Vector3(0, 1, 0);
        rotate.speed = 1.2f;
        obj.Layer = TrackLayers.Key;
        var volume = obj.AddComponent<SphereCollider>();
        volume.Radius = 0.7f;
        volume.Center = new Vector3(0, 0.6f, 0);
        return positioner;
    }

    /// <summary>
    /// The rider's twin on its ring, waiting on the piece until the rider comes near. The follower moves
    /// the root; the twin itself (rigid body, contact volume, outfit) is a child, so the start volume and
    /// the miss box beside it do not count as touching the twin.
    /// </summary>
    private TrapId BuildClone()
    {
        var clone = Item("ClonePickup", 0, 0, 0, onFollower: true);
        var twin = new SceneObject("Twin", clone.Transform) { Layer = TrackLayers.Clone };
        var body = twin.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 1f;
        body.Drag = 0.5f;
        twin.AddComponent<SphereCollider>().Radius = 0.3f;
        var buoyParent = new SceneObject("BuoyParent", twin.Transform);
        var skinParent = new SceneObject("SkinParent", twin.Transform);
        skinParent.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        // The twin wears the rider's models at the rider's size.
        buoyParent.Transform.LocalScale = skinParent.Transform.LocalScale = new Vector3(Rider.RiderBuilder.ModelScale);
        var behaviour = twin.AddComponent<Clone>();
        behaviour.buoyParent = buoyParent;
        behaviour.skinParent = skinParent;
        behaviour.splineFollower = clone.followerSpline;
        behaviour.rigidBody = body;
        behaviour.playerLayerMask = LayerMask.Of(TrackLayers.Player);
        behaviour.cloneLayerMask = LayerMask.Of(TrackLayers.Clone);
        behaviour.obsLayerMask = LayerMask.Of(TrackLayers.Obs);
        twin.AddComponent<RestPose>();
        // A stand-in twin until the outfits bring their models.
        var standIn = new SceneObject("StandIn", twin.Transform);
        var ring = new MeshBuilder();
        ring.AddTorus(0, Vector3.Zero, Vector3.UnitY, 0.26f, 0.1f, 16, 8);
        Model(standIn, "Ring", ring.Build("clone ring"), _look.CloneRing);
        var person = new MeshBuilder(2);
        person.AddCylinder(0, new Vector3(0, 0.22f, 0), Vector3.UnitY, 0.14f, 0.32f, 10);
        person.AddSphere(1, new Vector3(0, 0.56f, 0), 0.17f, 12, 8);
        Model(standIn, "Body", person.Build("clone body"), _look.CloneSuit, _look.Skin);

        // Ahead of the rider's approach: entering it sets the pick-up sliding.
        var start = Box(clone.SceneObject, "StartVolume", TrackLayers.CloneStart, new Vector3(0, 0.4f, -5f), new Vector3(3f, 2.5f, 6f));
        var active = start.SceneObject.AddComponent<ActiveClone>();
        active.playerLayerMask = LayerMask.Of(TrackLayers.Player);
        active.clone = behaviour;
        // Passing the twin without bumping it breaks the combo; a knocked twin hides this box.
        behaviour.missBox = Box(clone.SceneObject, "MissBox", TrackLayers.MissBox, new Vector3(0, 0.4f, 1.2f), new Vector3(2.6f, 2.5f, 0.4f)).SceneObject;
        return clone;
    }

    /// <summary>Dresses clones made from this template with the game's skins and rings.</summary>
    public void DressClones(SkinOutfit[] skins, BuoyOutfit[] buoys)
    {
        var behaviour = Clone.SceneObject.GetComponentInChildren<Clone>(includeInactive: true)!;
        behaviour.skins = skins;
        behaviour.buoys = buoys;
        if (skins.Any(k => k.prefab is not null) && behaviour.Transform.Find("StandIn") is { } standIn) standIn.SceneObject.Destroy();
    }

    private static ActiveTrapObj BuildArmingTrigger()
    {
        var obj = SceneObject.CreateTemplate("ArmingTrigger");
        obj.Layer = TrackLayers.CheckHitTrap;
        var trigger = obj.AddComponent<ActiveTrapObj>();
        trigger.splinePos = obj.AddComponent<SplinePositioner>();
        obj.AddComponent<BoxCollider>().Size = new Vector3(3.2f, 3.2f, 0.6f);
        return trigger;
    }

    private static SceneObject BuildSplash()
    {
        var obj = SceneObject.CreateTemplate("Splash");
        // Its copies give themselves back to the pool after a while; carried by the template, so none adds it on its first splash.
        obj.AddComponent<RecycleAfter>();
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Bursts.Add(new ParticleBurst
        {
            Count = 18, Lifetime = 0.7f, Speed = 3f, SpeedJitter = 0.4f, Spread = 35f, Gravity = 9f,
            StartColor = Color.FromHex("#dff6ff"), EndColor = Color.FromHex("#38c6f4").WithAlpha(0f), StartSize = 0.12f, EndSize = 0.04f,
        });
        return obj;
    }

    private TrapId BuildObstacle(int kind)
    {
        var (minDistance, distanceActive) = kind switch
        {
            5 => (10f, 15f),
            6 or 7 => (13f, 20f),
            _ => (12f, 18f),
        };
        var trap = Item($"Obstacle{kind}", kind, minDistance, distanceActive);
        var root = trap.SceneObject;
        var b = new MeshBuilder(2);
        switch (kind)
        {
            case 1:
            {
                // Swinging hammer: a post on the right wall, its head hanging over the right half and swinging
                // within it, so the left side stays open all the time.
                b.AddBox(1, new Vector3(0.9f, 0.6f, 0), new Vector3(0.12f, 1.6f, 0.12f));
                b.AddBox(1, new Vector3(0.7f, 1.35f, 0), new Vector3(0.5f, 0.1f, 0.1f));
                var swing = new SceneObject("Swing", root.Transform);
                swing.Transform.LocalPosition = new Vector3(0.5f, 1.35f, 0);
                var head = new MeshBuilder();
                head.AddBox(0, new Vector3(0, -0.6f, 0), new Vector3(0.04f, 1.1f, 0.04f));
                head.AddCylinder(0, new Vector3(0, -1.15f, 0), Vector3.UnitZ, 0.2f, 0.4f, 12);
                Model(swing, "Head", head.Build("hammer head"), _look.Red);
                Box(swing, "Hurt", TrackLayers.Obs, new Vector3(0, -1.15f, 0), new Vector3(0.4f, 0.4f, 0.4f));
                AddRotation(trap, swing, new Vector3(0, 0, 12f), 0.6f);
                break;
            }
            case 2:
            {
                // Gate: two posts and a beam; its arm blocks one half and turns with the trap's yaw.
                b.AddBox(1, new Vector3(-0.95f, 0.55f, 0), new Vector3(0.1f, 1.5f, 0.1f));
                b.AddBox(1, new Vector3(0.95f, 0.55f, 0), new Vector3(0.1f, 1.5f, 0.1f));
                b.AddBox(1, new Vector3(0, 1.3f, 0), new Vector3(2f, 0.1f, 0.1f));
                var arms = new SceneObject("Arms", root.Transform);
                var arm = new MeshBuilder();
                arm.AddBox(0, new Vector3(-0.4f, 0.05f, 0), new Vector3(0.8f, 0.28f, 0.12f));
                Model(arms, "Arm", arm.Build("gate arm"), _look.Orange);
                Box(arms, "Hurt", TrackLayers.Obs, new Vector3(-0.4f, 0.05f, 0), new Vector3(0.8f, 0.28f, 0.12f));
                trap.objRotate.Add(arms);
                break;
            }
            case 3:
            {
                // Spinning bar over the right half, turning once armed.
                b.AddBox(1, new Vector3(0.95f, 0.4f, 0), new Vector3(0.1f, 1.1f, 0.1f));
                var spin = new SceneObject("Spin", root.Transform);
                spin.Transform.LocalPosition = new Vector3(0.3f, 0.05f, 0);
                var bar = new MeshBuilder();
                bar.AddBox(0, Vector3.Zero, new Vector3(0.6f, 0.1f, 0.1f));
                Model(spin, "Bar", bar.Build("spin bar"), _look.Magenta);
                Box(spin, "Hurt", TrackLayers.Obs, Vector3.Zero, new Vector3(0.6f, 0.1f, 0.12f));
                AddSpin(trap, spin, new Vector3(0, 1, 0), 4f);
                break;
            }
            case 4:
            {
                // Sliding wall: covers the right half and slides across to the centre once armed.
                var wall = new SceneObject("Wall", root.Transform);
                wall.Transform.LocalPosition = new Vector3(0.55f, 0.12f, 0);
                var w = new MeshBuilder();
                w.AddBox(0, Vector3.Zero, new Vector3(0.6f, 0.5f, 0.25f));
                Model(wall, "Model", w.Build("sliding wall"), _look.Red);
                Box(wall, "Hurt", TrackLayers.Obs, Vector3.Zero, new Vector3(0.6f, 0.5f, 0.25f));
                var end = new SceneObject("WallEnd", root.Transform);
                end.Transform.LocalPosition = new Vector3(0.32f, 0.12f, 0);
                var move = wall.AddComponent<MoveToPoint>();
                move.pointTarget = end.Transform;
                move.speed = 0.8f;
                move.timeDelay = 0.3f;
                trap.traps.Add(move);
                break;
            }
            case 5:
            {
                // A small cone that sits left, centre or right.
                b.AddCylinder(0, new Vector3(0, 0.1f, 0), Vector3.UnitY, 0.14f, 0.32f, 10);
                b.AddBox(1, new Vector3(0, -0.05f, 0), new Vector3(0.34f, 0.04f, 0.34f));
                Box(root, "Hurt", TrackLayers.Obs, new Vector3(0, 0.1f, 0), new Vector3(0.26f, 0.32f, 0.26f));
                break;
            }
            case 6:
            {
                // Three centred blocks that drop onto the road one after another and rise together:
                // the rider passes on either side.
                var drops = root.AddComponent<Obstacle4>();
                for (int i = 0; i < 3; i++)
                {
                    var block = new SceneObject($"Block{i}", root.Transform);
                    block.Transform.LocalPosition = new Vector3(0, 1.45f, (i - 1) * 0.9f);
                    var m = new MeshBuilder();
                    m.AddBox(0, Vector3.Zero, new Vector3(0.16f, 0.4f, 0.35f));
                    Model(block, "Model", m.Build("drop block"), _look.Orange);
                    Box(block, "Hurt", TrackLayers.Obs, Vector3.Zero, new Vector3(0.16f, 0.4f, 0.35f));
                    drops.movesOb.Add(block.Transform);
                }
                AddSplash(root, new Vector3(0, -0.12f, 0));
                break;
            }
            case 7:
            {
                // Two pillars rising out of the road at the sides: the way through is the middle.
                var rise = root.AddComponent<ObstacleMoveChild>();
                rise.vtDistacne = new Vector3(0, 0.75f, 0);
                rise.timeMove = 0.35f;
                rise.timeMoveBack = 0.5f;
                for (int side = -1; side <= 1; side += 2)
                {
                    var pillar = new SceneObject(side < 0 ? "PillarLeft" : "PillarRight", root.Transform);
                    pillar.Transform.LocalPosition = new Vector3(side * 0.36f, -0.6f, 0);
                    var m = new MeshBuilder();
                    m.AddCylinder(0, Vector3.Zero, Vector3.UnitY, 0.16f, 0.6f, 10);
                    Model(pillar, "Model", m.Build("pillar"), _look.Magenta);
                    Box(pillar, "Hurt", TrackLayers.Obs, Vector3.Zero, new Vector3(0.3f, 0.6f, 0.3f));
                    rise.movesOb.Add(pillar.Transform);
                }
                // Warning discs on the road where the pillars come up, in view long before they rise.
                var marks = new MeshBuilder(2);
                for (int side = -1; side <= 1; side += 2)
                {
                    var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.37f);
                    var at = new Vector3(side * 0.36f, -0.085f, 0);
                    marks.AddCylinder(0, at, Vector3.Transform(Vector3.UnitY, tilt), 0.19f, 0.012f, 14);
                    marks.AddCylinder(1, at + Vector3.Transform(new Vector3(0, 0.004f, 0), tilt), Vector3.Transform(Vector3.UnitY, tilt), 0.11f, 0.012f, 14);
                }
                Model(root, "Warning", marks.Build("pillar warning"), _look.Magenta, _look.White);
                break;
            }
            case 8:
            {
                // Cannon on the right wall; its blast covers the right half.
                b.AddCylinder(1, new Vector3(0.85f, 0.3f, 0), Vector3.UnitX, 0.18f, 0.5f, 12);
                b.AddBox(1, new Vector3(0.9f, 0.05f, 0), new Vector3(0.3f, 0.2f, 0.3f));
                b.AddSphere(0, new Vector3(0.35f, 0.12f, 0), 0.16f, 10, 6);
                b.AddSphere(0, new Vector3(0.12f, 0.06f, 0.2f), 0.1f, 8, 6);
                Box(root, "Hurt", TrackLayers.Obs, new Vector3(0.3f, 0.1f, 0.1f), new Vector3(0.45f, 0.32f, 0.4f));
                break;
            }
            case 9:
            {
                // A striped barrier over the left half; once passed it turns see-through and stops hurting.
                var barrier = new SceneObject("Barrier", root.Transform);
                var m = new MeshBuilder(2);
                m.AddBox(0, new Vector3(-0.32f, 0.08f, 0), new Vector3(0.64f, 0.16f, 0.12f));
                m.AddBox(1, new Vector3(-0.32f, 0.22f, 0), new Vector3(0.64f, 0.1f, 0.12f));
                m.AddBox(1, new Vector3(-0.62f, 0.1f, 0), new Vector3(0.06f, 0.5f, 0.06f));
                var renderer = Model(barrier, "Model", m.Build("barrier"), _look.Magenta, _look.White);
                var hurt = Box(barrier, "Hurt", TrackLayers.Obs, new Vector3(-0.32f, 0.14f, 0), new Vector3(0.64f, 0.32f, 0.14f));
                var pass = Box(root, "PassVolume", TrackLayers.FadeObs, new Vector3(0, 0.4f, 0), new Vector3(2.6f, 2.4f, 0.5f));
                var fade = pass.SceneObject.AddComponent<FadeObstacle>();
                fade.playerLayerMask = LayerMask.Of(TrackLayers.Player);
                fade.mesh = renderer;
                fade.trap = hurt.SceneObject;
                fade.startMaterial = renderer.Materials;
                fade.fadeMaterial = new[] { Faded(_look.Magenta), Faded(_look.White) };
                break;
            }
            default:
            {
                // A pinwheel on the left wall sweeping the left half.
                b.AddBox(1, new Vector3(-0.95f, 0.45f, 0), new Vector3(0.1f, 1.2f, 0.1f));
                var spin = new SceneObject("Spin", root.Transform);
                spin.Transform.LocalPosition = new Vector3(-0.4f, 0.45f, 0);
                var blades = new MeshBuilder();
                blades.AddBox(0, Vector3.Zero, new Vector3(0.9f, 0.12f, 0.08f));
                blades.AddBox(0, Vector3.Zero, new Vector3(0.12f, 0.9f, 0.08f));
                Model(spin, "Blades", blades.Build("pinwheel"), _look.Red);
                Box(spin, "HurtA", TrackLayers.Obs, Vector3.Zero, new Vector3(0.9f, 0.12f, 0.1f));
                Box(spin, "HurtB", TrackLayers.Obs, Vector3.Zero, new Vector3(0.12f, 0.9f, 0.1f));
                AddSpin(trap, spin, new Vector3(0, 0, 1), 3f);
                break;
            }
        }
        if (b.VertexCount > 0) Model(root, "Frame", b.Build($"obstacle {kind}"), kind is 1 or 10 ? _look.Red : kind is 2 or 6 ? _look.Orange : _look.Magenta, _look.Steel);
        ObstacleMotion.Attach(trap, _look);
        return trap;
    }

    private static Material Faded(Material m)
    {
        var faded = m.Clone();
        faded.Name = m.Name + " faded";
        faded.Color = m.Color.WithAlpha(0.3f);
        faded.Transparent = true;
        return faded;
    }

    private static void AddSpin(TrapId trap, SceneObject part, Vector3 axis, float speed)
    {
        var rotate = part.AddComponent<RotateObject>();
        rotate.dirRotation = axis;
        rotate.speed = speed;
        rotate.isPlayStart = false;
        trap.traps.Add(rotate);
    }

    /// <summary>A swing between two tilts of <paramref name="swing"/> degrees either way, started when armed.</summary>
    private static void AddRotation(TrapId trap, SceneObject part, Vector3 swing, float seconds)
    {
        var rotate = part.AddComponent<RotationMultiAngle>();
        var parent = part.Transform.Parent!;
        for (int sign = 1; sign >= -1; sign -= 2)
        {
            var marker = new SceneObject(sign > 0 ? "SwingOut" : "SwingBack", parent);
            marker.Transform.LocalPosition = part.Transform.LocalPosition;
            marker.Transform.LocalEulerAngles = swing * sign;
            rotate.angles.Add(marker.Transform);
            rotate.durations.Add(seconds);
            rotate.eases.Add(Floatline.Platform.Tweening.Ease.InOutSine);
        }
        rotate.isStart = false;
        rotate.delayLoop = 0f;
        trap.traps.Add(rotate);
    }

    private void AddSplash(SceneObject root, Vector3 at)
    {
        var obj = new SceneObject("SplashVolume", root.Transform) { Layer = TrackLayers.Splash };
        obj.Transform.LocalPosition = at;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.1f, 0.6f);
        obj.AddComponent<HitRoad>().splash = Splash;
    }
}
