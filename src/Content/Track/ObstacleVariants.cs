using System.Numerics;
using Floatline.Game.Level;
using Floatline.Game.Motion;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Animation;
using Floatline.Platform.Physics;
using Floatline.Platform.Rendering;
using Floatline.Platform.Tweening;

namespace Floatline.Content.Track;

/// <summary>
/// A second shape for an obstacle kind, with its own motion: the same kind number (so the same
/// placement rule), a different hazard to read. <see cref="LevelOnly"/> marks the ones whose motion
/// turns in world space, fit only for pieces that run level (the straights).
/// </summary>
public sealed record ObstacleVariant(TrapId Template, bool LevelOnly);

/// <summary>
/// The obstacle variants. Each moving part stays within the side (or the middle) its kind blocks, so
/// the gap its kind leaves (the other half, or both sides of the middle) is open at every moment, and
/// every part that can hurt is in view from the moment its piece shows. The hurt volumes are the drawn
/// boxes, child of the part that moves, so they move with what the player sees.
/// </summary>
internal sealed class ObstacleVariants
{
    private readonly TrackLook _look;
    private readonly SceneObject _ball;

    public ObstacleVariants(TrackLook look, SceneObject cannonBall)
    {
        _look = look;
        _ball = cannonBall;
        All = new List<ObstacleVariant>
        {
            new(Axe(), false),
            new(Sweeper(), true),
            new(Flaps(), false),
            new(Turnstiles(), true),
            new(Shuttle(), false),
            new(Crusher(), false),
            new(Popper(), false),
            new(Hopper(), false),
            new(Mallets(), true),
            new(Bouncer(), false),
            new(RisingRow(), false),
            new(Mortar(), false),
            new(Bumper(), false),
            new(Fan(), false),
        };
    }

    public List<ObstacleVariant> All { get; }

    private static TrapId Item(string name, int kind)
    {
        var (minDistance, distanceActive) = kind switch
        {
            5 => (10f, 15f),
            6 or 7 => (13f, 20f),
            _ => (12f, 18f),
        };
        var obj = SceneObject.CreateTemplate(name);
        var item = obj.AddComponent<TrapId>();
        item.id = kind;
        item.minDistance = minDistance;
        item.distanceActive = distanceActive;
        item.posSpline = obj.AddComponent<Platform.Splines.SplinePositioner>();
        return item;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 at)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = at;
        return obj;
    }

    private static void Model(SceneObject obj, MeshBuilder mesh, string name, params Material[] materials)
    {
        var renderer = new SceneObject("Model", obj.Transform).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Build(name);
        renderer.Materials = materials;
    }

    /// <summary>A solid box drawn and hurting alike.</summary>
    private static void HurtBox(SceneObject obj, Vector3 centre, Vector3 size, Material material, string name)
    {
        var m = new MeshBuilder();
        m.AddBox(0, centre, size);
        Model(obj, m, name, material);
        Hurt(obj, centre, size);
    }

    private static void Hurt(SceneObject obj, Vector3 centre, Vector3 size)
    {
        var hurt = new SceneObject("Hurt", obj.Transform) { Layer = TrackLayers.Obs };
        hurt.Transform.LocalPosition = centre;
        hurt.AddComponent<BoxCollider>().Size = size;
    }

    private void Frame(SceneObject root, MeshBuilder b, string name) => Model(root, b, name, _look.Steel, _look.White);

    /// <summary>Kind 1: an axe on a gantry over the right half, swinging fore and aft once armed.</summary>
    private TrapId Axe()
    {
        var trap = Item("Axe", 1);
        var root = trap.SceneObject;
        var frame = new MeshBuilder(2);
        frame.AddBox(0, new Vector3(0.9f, 0.65f, 0), new Vector3(0.1f, 1.7f, 0.1f));
        frame.AddBox(0, new Vector3(0.6f, 1.45f, 0), new Vector3(0.7f, 0.1f, 0.12f));
        Frame(root, frame, "axe frame");
        var swing = Part(root, "Swing", new Vector3(0.3f, 1.45f, 0));
        swing.Transform.LocalEulerAngles = new Vector3(-30f, 0, 0);
        var stick = new MeshBuilder();
        stick.AddBox(0, new Vector3(0, -0.6f, 0), new Vector3(0.05f, 1.1f, 0.05f));
        Model(swing, stick, "axe handle", _look.Steel);
        HurtBox(swing, new Vector3(0, -1.2f, 0), new Vector3(0.46f, 0.3f, 0.1f), _look.Red, "axe blade");
        var rotate = swing.AddComponent<RoationOnject>();
        rotate.anglesRotation = new Vector3(60f, 0, 0);
        rotate.speed = 0.75f;
        rotate.ease = Ease.InOutSine;
        rotate.timeDelay = 0.1f;
        rotate.isPlayStart = false;
        trap.traps.Add(rotate);
        return trap;
    }

    /// <summary>Kind 1 on the level: a boom hinged on the right wall that sweeps round towards the rider and back.</summary>
    private TrapId Sweeper()
    {
        var trap = Item("Sweeper", 1);
        var root = trap.SceneObject;
        var post = new MeshBuilder(2);
        post.AddCylinder(0, new Vector3(0.85f, 0.2f, 0), Vector3.UnitY, 0.09f, 0.6f, 10);
        Frame(root, post, "sweeper post");
        var boom = Part(root, "Boom", new Vector3(0.85f, 0.12f, 0));
        HurtBox(boom, new Vector3(-0.4f, 0, 0), new Vector3(0.8f, 0.16f, 0.14f), _look.Orange, "sweeper boom");
        var sweep = boom.AddComponent<RotateCircleY>();
        sweep.angleY = new[] { 0f, 55f, 0f, -55f, 0f };
        sweep.timeRotates = new[] { 0f, 0.7f, 0.7f, 0.7f, 0.7f };
        sweep.timeDelays = new[] { 0f, 0.2f, 0.2f, 0.2f, 0.2f };
        sweep.eases = new[] { Ease.InOutSine, Ease.InOutSine, Ease.InOutSine, Ease.InOutSine, Ease.InOutSine };
        sweep.delayLoop = 0.3f;
        sweep.isStart = true;
        return trap;
    }

    /// <summary>Kind 3: two flaps hinged on the right wall that open across the right half one after the other.</summary>
    private TrapId Flaps()
    {
        var trap = Item("Flaps", 3);
        var root = trap.SceneObject;
        var spinner = root.AddComponent<Obstacle7>();
        spinner.timeDelay = 0.7f;
        for (int i = 0; i < 2; i++)
        {
            var hinge = Part(root, "Flap" + i, new Vector3(0.82f, 0.1f, (i - 0.5f) * 1.1f));
            hinge.Transform.LocalEulerAngles = new Vector3(0, -75f, 0);
            var post = new MeshBuilder();
            post.AddCylinder(0, new Vector3(0, 0.1f, 0), Vector3.UnitY, 0.05f, 0.5f, 8);
            Model(hinge, post, "flap hinge", _look.Steel);
            HurtBox(hinge, new Vector3(-0.38f, 0, 0), new Vector3(0.74f, 0.3f, 0.06f), _look.Magenta, "flap");
            var turn = hinge.AddComponent<RoationOnject>();
            turn.anglesRotation = new Vector3(0, 75f, 0);
            turn.speed = 0.6f;
            turn.ease = Ease.InOutSine;
            turn.timeDelay = 0.5f;
            turn.isPlayStart = false;
            spinner.rotations.Add(turn);
        }
        return trap;
    }

    /// <summary>
    /// Kind 3 on the level: two four-armed turnstiles beside the right wall that turn a quarter and back,
    /// one after the other. Their swings are world turns (read when they wake, before placing), so they
    /// go on level pieces only; a four-armed cross sweeps the same disc whatever its turn, so the right
    /// half is all they ever cover.
    /// </summary>
    private TrapId Turnstiles()
    {
        var trap = Item("Turnstiles", 3);
        var root = trap.SceneObject;
        var turns = root.AddComponent<RotationChild>();
        turns.timeDelay = 0.6f;
        for (int i = 0; i < 2; i++)
        {
            var post = new MeshBuilder();
            post.AddCylinder(0, new Vector3(0.72f, 0.1f, (i - 0.5f) * 1.2f), Vector3.UnitY, 0.06f, 0.5f, 8);
            Model(Part(root, "Post" + i, Vector3.Zero), post, "turnstile post", _look.Steel);
            var cross = Part(root, "Turnstile" + i, new Vector3(0.72f, 0.12f, (i - 0.5f) * 1.2f));
            for (int arm = 0; arm < 2; arm++)
            {
                var bar = Part(cross, "Arm" + arm, Vector3.Zero);
                bar.Transform.LocalEulerAngles = new Vector3(0, arm * 90f, 0);
                HurtBox(bar, Vector3.Zero, new Vector3(0.9f, 0.12f, 0.08f), _look.Magenta, "turnstile arm");
            }
            var aim = Part(root, "TurnstileAim" + i, cross.Transform.LocalPosition);
            aim.Transform.LocalEulerAngles = new Vector3(0, 90f, 0);
            var swing = cross.AddComponent<RotationToAngle>();
            swing.targetRotation = aim.Transform;
            swing.speed = 0.7f;
            swing.timeDelay = 0.5f;
            swing.eas = Ease.InOutSine;
            swing.isPlayStart = false;
            turns.objRotate.Add(swing);
        }
        return trap;
    }

    /// <summary>Kind 4: a block that shuttles out from the right wall to the middle of the right half and back.</summary>
    private TrapId Shuttle()
    {
        var trap = Item("Shuttle", 4);
        var root = trap.SceneObject;
        var rail = new MeshBuilder(2);
        rail.AddBox(0, new Vector3(0.5f, -0.08f, 0), new Vector3(0.7f, 0.04f, 0.3f));
        Frame(root, rail, "shuttle rail");
        var block = Part(root, "Block", new Vector3(0.62f, 0.1f, 0));
        HurtBox(block, Vector3.Zero, new Vector3(0.36f, 0.4f, 0.36f), _look.Red, "shuttle block");
        var end = Part(root, "BlockEnd", new Vector3(0.2f, 0.1f, 0));
        var move = block.AddComponent<MoveToPoint2>();
        move.pointTarget = end.Transform;
        move.speed = 0.6f;
        move.speedBack = 0.6f;
        move.ease = Ease.InOutSine;
        move.easeBack = Ease.InOutSine;
        move.timeDelayBack = 0.4f;
        move.delayLoop = 0.4f;
        move.isStart = true;
        move.delayStart = 0.2f;
        return trap;
    }

    /// <summary>Kind 4: a press over the right half, held still until armed, then stamping on the road.</summary>
    private TrapId Crusher()
    {
        var trap = Item("Crusher", 4);
        var root = trap.SceneObject;
        var frame = new MeshBuilder(2);
        frame.AddBox(0, new Vector3(0.9f, 0.7f, 0), new Vector3(0.12f, 1.6f, 0.5f));
        frame.AddBox(0, new Vector3(0.55f, 1.45f, 0), new Vector3(0.8f, 0.12f, 0.5f));
        Frame(root, frame, "crusher frame");
        var head = Part(root, "Press", new Vector3(0.32f, CrusherMotion.Up, 0));
        var rod = new MeshBuilder();
        rod.AddBox(0, new Vector3(0, 0.6f, 0), new Vector3(0.08f, 1.0f, 0.08f));
        Model(head, rod, "crusher rod", _look.Steel);
        HurtBox(head, Vector3.Zero, new Vector3(0.5f, 0.22f, 0.5f), _look.Orange, "crusher head");
        var animator = root.AddComponent<Animator>();
        animator.Enabled = false;
        root.AddComponent<CrusherMotion>().press = head.Transform;
        var control = root.AddComponent<AnimTrapControl>();
        control.animTrap.Add(animator);
        trap.traps.Add(control);
        return trap;
    }

    /// <summary>Kind 5: a snake's head in a burrow that trembles, then strikes along its lane towards the rider and draws back.</summary>
    private TrapId Popper()
    {
        var trap = Item("Popper", 5);
        var root = trap.SceneObject;
        var burrow = new MeshBuilder();
        burrow.AddTorus(0, new Vector3(0, -0.07f, 0), Vector3.UnitY, 0.16f, 0.04f, 14, 5);
        Model(root, burrow, "popper burrow", _look.Steel);
        var post = Part(root, "Post", new Vector3(0, 0.05f, 0));
        var m = new MeshBuilder(2);
        m.AddCylinder(0, Vector3.Zero, Vector3.UnitY, 0.09f, 0.3f, 10);
        m.AddSphere(1, new Vector3(0, 0.15f, 0), 0.09f, 10, 6);
        Model(post, m, "popper", _look.Magenta, _look.White);
        Hurt(post, new Vector3(0, 0.045f, 0), new Vector3(0.18f, 0.39f, 0.18f));
        var top = Part(root, "PostStrike", new Vector3(0, 0.05f, -0.55f));
        var snake = post.AddComponent<SnakeMove>();
        snake.pointTarget = top.Transform;
        snake.speed = 0.25f;
        snake.speedBack = 0.5f;
        snake.timeDelayBack = 0.3f;
        snake.ease = Ease.OutBack;
        snake.easeBack = Ease.InOutSine;
        snake.timeShake = 0.5f;
        snake.strengShake = new Vector3(0.03f, 0.02f, 0.03f);
        snake.isStart = true;
        return trap;
    }

    /// <summary>Kind 5: a cube that hops up a little, shakes in the air and drops back, on its own spot.</summary>
    private TrapId Hopper()
    {
        var trap = Item("Hopper", 5);
        var root = trap.SceneObject;
        var cube = Part(root, "Cube", new Vector3(0, 0.04f, 0));
        HurtBox(cube, Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f), _look.Orange, "hopper");
        var up = Part(root, "CubeUp", new Vector3(0, 0.09f, 0));
        var move = cube.AddComponent<MoveShake>();
        move.pointTarget = up.Transform;
        move.speed = 0.35f;
        move.speedBack = 0.3f;
        move.ease = Ease.OutQuad;
        move.easeBack = Ease.InQuad;
        move.easeShake = Ease.Linear;
        move.timeShake = 0.4f;
        move.strengShake = new Vector3(0.02f, 0.02f, 0.02f);
        move.timeDelayBack = 0.1f;
        move.delayLoop = 0.6f;
        move.isStart = true;
        move.delayStart = 0.1f;
        return trap;
    }

    /// <summary>Kind 6 on the level: two mallets hanging over the middle; one or both at a time wobble and swing fore and aft.</summary>
    private TrapId Mallets()
    {
        var trap = Item("Mallets", 6);
        var root = trap.SceneObject;
        var frame = new MeshBuilder(2);
        for (int side = -1; side <= 1; side += 2) frame.AddBox(0, new Vector3(side * 0.95f, 0.65f, 0), new Vector3(0.1f, 1.7f, 0.1f));
        frame.AddBox(0, new Vector3(0, 1.5f, 0), new Vector3(2f, 0.1f, 1.4f));
        Frame(root, frame, "mallet gantry");
        var shakers = root.AddComponent<Obstacle16>();
        shakers.maxObj = 3;
        shakers.timeDelay = 2.2f;
        for (int i = 0; i < 2; i++)
        {
            var mallet = Part(root, "Mallet" + i, new Vector3(0, 1.45f, (i - 0.5f) * 0.9f));
            var handle = new MeshBuilder();
            handle.AddBox(0, new Vector3(0, -0.6f, 0), new Vector3(0.04f, 1.1f, 0.04f));
            Model(mallet, handle, "mallet handle", _look.Steel);
            HurtBox(mallet, new Vector3(0, -1.25f, 0), new Vector3(0.13f, 0.24f, 0.3f), _look.Orange, "mallet head");
            var shake = mallet.AddComponent<ShakeRotate>();
            shake.anglesRotation = new Vector3(30f, 0, 0);
            shake.timeShake = 0.4f;
            // A shake's direction is random: kept small, the wobble warns without reaching the sides.
            shake.strengtShake = new Vector3(2f, 0, 0);
            shake.timeRote = 0.5f;
            shake.timeRoteBack = 0.5f;
            shake.eas = Ease.InOutSine;
            shake.isPlayStart = false;
            shakers.shakerotations.Add(shake);
        }
        return trap;
    }

    /// <summary>Kind 6: a ball rolling to and fro along the middle between two points.</summary>
    private TrapId Bouncer()
    {
        var trap = Item("Bouncer", 6);
        var root = trap.SceneObject;
        var ball = Part(root, "Ball", new Vector3(0, 0.05f, -0.6f));
        var m = new MeshBuilder();
        m.AddSphere(0, Vector3.Zero, 0.11f, 12, 8);
        Model(ball, m, "bouncer", _look.Magenta);
        var hurt = new SceneObject("Hurt", ball.Transform) { Layer = TrackLayers.Obs };
        hurt.AddComponent<SphereCollider>().Radius = 0.11f;
        var mover = ball.AddComponent<MoveFollowPoint>();
        // It patrols the middle at one height, so what the middle blocks never changes, only where along it.
        Vector3[] hops = [new(0, 0.05f, 0.6f), new(0, 0.05f, -0.6f)];
        for (int i = 0; i < hops.Length; i++) mover.points.Add(Part(root, "Hop" + i, hops[i]).Transform);
        mover.speed = 0.6f;
        mover.ease = Ease.InOutSine;
        mover.loop = true;
        mover.isStart = true;
        return trap;
    }

    /// <summary>Kind 7: posts at the sides, their tops always showing, rising one after another; the way through is the middle.</summary>
    private TrapId RisingRow()
    {
        var trap = Item("RisingRow", 7);
        var root = trap.SceneObject;
        var row = root.AddComponent<ObstacleMoveChild2>();
        row.timeDelay = 0.45f;
        for (int i = 0; i < 3; i++)
        {
            float x = (i % 2 == 0 ? 1 : -1) * 0.42f;
            float z = (i - 1) * 0.9f;
            var post = Part(root, "Post" + i, new Vector3(x, -0.32f, z));
            HurtBox(post, Vector3.Zero, new Vector3(0.22f, 0.6f, 0.22f), _look.Magenta, "rising post");
            var up = Part(root, "PostUp" + i, new Vector3(x, 0.12f, z));
            var mover = post.AddComponent<MoveToPoint>();
            mover.pointTarget = up.Transform;
            mover.speed = 0.4f;
            mover.timeDelay = 0.6f;
            mover.ease = Ease.InOutSine;
            row.objMove.Add(mover);
        }
        return trap;
    }

    /// <summary>Kind 8: a mortar on the right wall that swells before each shot and rolls a ball down its lane.</summary>
    private TrapId Mortar()
    {
        var trap = Item("Mortar", 8);
        var root = trap.SceneObject;
        var stand = new MeshBuilder(2);
        stand.AddBox(0, new Vector3(0.88f, 0.05f, 0), new Vector3(0.3f, 0.2f, 0.3f));
        Frame(root, stand, "mortar stand");
        var barrel = Part(root, "Barrel", new Vector3(0.85f, 0.35f, 0));
        var m = new MeshBuilder(2);
        m.AddCylinder(0, Vector3.Zero, Vector3.UnitY, 0.16f, 0.4f, 12);
        m.AddTorus(1, new Vector3(0, 0.2f, 0), Vector3.UnitY, 0.16f, 0.04f, 12, 5);
        Model(barrel, m, "mortar barrel", _look.Red, _look.Steel);
        var balls = Part(root, "Balls", Vector3.Zero);
        var scale = barrel.AddComponent<ScaleObject2>();
        scale.listScale = new List<Vector3> { new(1.3f, 0.8f, 1.3f), Vector3.One };
        scale.listTimeScale = new List<float> { 0.6f, 0.15f };
        scale.listTimeDelay = new List<float> { 0.1f, 0f };
        scale.easeScale = new List<Ease> { Ease.OutSine, Ease.OutBack };
        scale.isLoop = true;
        scale.timeDelayLoop = 1.4f;
        scale.ballParent = balls.Transform;
        scale.objMove = _ball;
        trap.traps.Add(scale);
        return trap;
    }

    /// <summary>Kind 9: a padded bumper on the left wall that swells out towards the middle and back.</summary>
    private TrapId Bumper()
    {
        var trap = Item("Bumper", 9);
        var root = trap.SceneObject;
        var pad = Part(root, "Pad", new Vector3(-0.9f, 0.1f, 0));
        var m = new MeshBuilder(2);
        m.AddBox(0, new Vector3(0.27f, 0, 0), new Vector3(0.54f, 0.34f, 0.4f));
        m.AddBox(1, new Vector3(0.27f, 0, 0), new Vector3(0.56f, 0.1f, 0.42f));
        Model(pad, m, "bumper", _look.Magenta, _look.White);
        Hurt(pad, new Vector3(0.27f, 0, 0), new Vector3(0.54f, 0.34f, 0.4f));
        var breathe = pad.AddComponent<ScaleObject>();
        breathe.distanceScale = new Vector3(0.28f, 0, 0);
        breathe.speed = 0.7f;
        breathe.speedBack = 0.7f;
        breathe.timeDelay = 0.3f;
        breathe.ease = Ease.InOutSine;
        breathe.isStart = true;
        return trap;
    }

    /// <summary>Kind 10: a three-bladed fan on the left wall, spinning across the left half.</summary>
    private TrapId Fan()
    {
        var trap = Item("Fan", 10);
        var root = trap.SceneObject;
        var post = new MeshBuilder(2);
        post.AddBox(0, new Vector3(-0.95f, 0.4f, 0), new Vector3(0.1f, 1.1f, 0.1f));
        post.AddBox(0, new Vector3(-0.72f, 0.42f, 0), new Vector3(0.45f, 0.08f, 0.08f));
        Frame(root, post, "fan post");
        var hub = Part(root, "Hub", new Vector3(-0.5f, 0.42f, 0));
        for (int i = 0; i < 3; i++)
        {
            var blade = Part(hub, "Blade" + i, Vector3.Zero);
            blade.Transform.LocalEulerAngles = new Vector3(0, 0, i * 120f);
            HurtBox(blade, new Vector3(0, 0.22f, 0), new Vector3(0.1f, 0.4f, 0.05f), _look.Red, "fan blade");
        }
        hub.AddComponent<HaloRotate>();
        return trap;
    }
}

/// <summary>The crusher's press: raised while its animator is off, stamping down and up while it runs.</summary>
public sealed class CrusherMotion : AnimationProgram
{
    /// <summary>The press's height raised and down: even raised it is low enough to hit, so its half is never a way through.</summary>
    public const float Up = 0.3f, Down = 0.08f;

    public Transform? press;

    protected override void Animate(Animator animator, float deltaTime)
    {
        if (press is null) return;
        // A 1.6 s cycle from the top: a hold, a fast stamp, a hold on the road, a slow lift.
        float t = (float)(animator.Time % 1.6);
        float k = t switch
        {
            < 0.4f => 1f,
            < 0.55f => 1f - (t - 0.4f) / 0.15f,
            < 0.95f => 0f,
            _ => (t - 0.95f) / 0.65f,
        };
        k = k * k * (3f - 2f * k);
        var p = press.LocalPosition;
        press.LocalPosition = new Vector3(p.X, Down + (Up - Down) * k, p.Z);
    }
}
