using System.Numerics;
using Floatline.Game.Level;
using Floatline.Game.Motion;
using Floatline.Platform;
using Floatline.Platform.Physics;
using Floatline.Platform.Rendering;
using Floatline.Platform.Tweening;

namespace Floatline.Content.Track;

/// <summary>
/// Gives the obstacle templates that would otherwise stand still their obstacle behaviour. Every part it
/// moves stays on its own side of the trough, so the gap each obstacle leaves is open at every moment:
/// <list type="bullet">
/// <item>kind 2, the gate: its arm slides up between the posts and drops back (<see cref="Obstacle12"/>
/// starting a local <see cref="MoveObject"/>, so the yaw the trap gives the arm is kept);</item>
/// <item>kind 5, the cone: a beacon on its tip spins one way and a skirt at its foot the other
/// (<see cref="Obstacle5"/>; decoration only, the cone's volume is unchanged);</item>
/// <item>kind 8, the cannon: a turret swings round and rolls a ball back down its own lane on every swing
/// (<see cref="Obstacle33"/>, running from the moment the trap is placed).</item>
/// </list>
/// The other kinds are given their motion where they are built.
/// </summary>
internal static class ObstacleMotion
{
    /// <summary>Seconds a cannon ball takes to roll its lane.</summary>
    public const float BallSeconds = 1.6f;

    /// <summary>The ball template the cannon (kind 8) rolls, for the scene's startup pools.</summary>
    public static SceneObject CannonBall(TrackItems items) =>
        items.Obstacles[8].SceneObject.GetComponentInChildren<Obstacle33>(includeInactive: true)?.wheel
        ?? throw new InvalidOperationException("The cannon obstacle has no ball to roll.");

    /// <summary>Adds the behaviour of <paramref name="trap"/>'s kind, if it has one here.</summary>
    public static void Attach(TrapId trap, TrackLook look)
    {
        var root = trap.SceneObject;
        switch (trap.id)
        {
            case 2: LiftingArm(root); break;
            case 5: SpinningBeacon(root, look); break;
            case 8: SwingingTurret(root, look); break;
        }
    }

    private static SceneObject Child(SceneObject root, string name)
    {
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i).SceneObject;
            if (child.Name == name) return child;
        }
        throw new InvalidOperationException($"Obstacle template '{root.Name}' has no part named '{name}' to move.");
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 localPosition)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    private static void Model(SceneObject obj, Mesh mesh, params Material[] materials)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
    }

    private static void LiftingArm(SceneObject root)
    {
        // The arm slides straight up between the posts and drops back, like a sluice gate. It only moves
        // up and down, so it never reaches into the open half; the trap's yaw (on the same object) is kept.
        var arm = Child(root, "Arms").AddComponent<MoveObject>();
        arm.distanceMove = new Vector3(0, 0.42f, 0);
        arm.speed = 0.6f;
        arm.speedBack = 0.3f;
        arm.timeDelay = 0.8f;
        arm.ease = Ease.InOutSine;
        root.AddComponent<Obstacle12>().moveObjs.Add(arm);
    }

    private static void SpinningBeacon(SceneObject root, TrackLook look)
    {
        var beacon = Part(root, "Beacon", new Vector3(0, 0.28f, 0));
        var fins = new MeshBuilder(2);
        fins.AddSphere(1, Vector3.Zero, 0.045f, 8, 5);
        fins.AddBox(0, Vector3.Zero, new Vector3(0.26f, 0.035f, 0.05f));
        fins.AddBox(0, Vector3.Zero, new Vector3(0.05f, 0.035f, 0.26f));
        Model(beacon, fins.Build("cone beacon"), look.Orange, look.White);

        var skirt = Part(root, "Skirt", new Vector3(0, -0.02f, 0));
        var tabs = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            tabs.AddBox(0, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.15f, new Vector3(0.06f, 0.04f, 0.06f));
        }
        Model(skirt, tabs.Build("cone skirt"), look.White);

        var spin = beacon.AddComponent<Obstacle5>();
        spin.dirRotation = new Vector3(0, 1, 0);
        spin.speed = 6f;
        spin.chilsRotate.Add(skirt.Transform);
    }

    private static void SwingingTurret(SceneObject root, TrackLook look)
    {
        // The turret sits on the cannon on the right wall, its barrel across the trough; each swing turns it
        // to face back along the track and rolls a ball down the right half towards the rider.
        var at = new Vector3(0.85f, 0.56f, 0);
        var turret = Part(root, "Turret", at);
        var body = new MeshBuilder(2);
        body.AddSphere(1, Vector3.Zero, 0.14f, 10, 6);
        body.AddCylinder(0, new Vector3(-0.2f, 0, 0), Vector3.UnitX, 0.06f, 0.3f, 10);
        Model(turret, body.Build("cannon turret"), look.Red, look.Steel);
        var aim = Part(root, "TurretAim", at);
        aim.Transform.LocalEulerAngles = new Vector3(0, -65f, 0);
        var wheels = Part(root, "Balls", Vector3.Zero);

        var arm = turret.AddComponent<Obstacle33>();
        arm.targetRotation = aim.Transform;
        arm.speed = 0.9f;
        arm.eas = Ease.InOutSine;
        arm.timeDelay = 0.35f;
        arm.isLoop = true;
        arm.delayLoop = 1.1f;
        arm.wheel = Ball(look);
        arm.parentWheel = wheels.Transform;
    }

    /// <summary>
    /// The rolled ball: its first child rolls from the turret down to the floor of the right half and back
    /// along the track, then the whole ball goes back to the pool.
    /// </summary>
    private static SceneObject Ball(TrackLook look)
    {
        var root = SceneObject.CreateTemplate("CannonBall");
        var ball = Part(root, "Ball", Vector3.Zero);
        var mesh = new MeshBuilder();
        mesh.AddSphere(0, Vector3.Zero, 0.12f, 10, 6);
        Model(ball, mesh.Build("cannon ball"), look.Magenta);
        ball.Layer = TrackLayers.Obs;
        ball.AddComponent<SphereCollider>().Radius = 0.12f;
        var path = ball.AddComponent<MovePath>();
        Vector3[] points = [new(0.62f, 0.5f, -0.2f), new(0.4f, 0.12f, -0.7f), new(0.32f, 0.0f, -2.4f), new(0.3f, 0.0f, -5.5f)];
        for (int i = 0; i < points.Length; i++) path.points.Add(Part(root, $"P{i}", points[i]).Transform);
        path.timeMove = BallSeconds;
        path.easeMove = Ease.InQuad;
        return root;
    }
}
