using System.Numerics;
using Floatline.Content.Data;
using Floatline.Content.Track;
using Floatline.Game.Level;
using Floatline.Game.Motion;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Cameras;
using Floatline.Platform.Particles;
using Floatline.Platform.Physics;
using Floatline.Platform.Splines;
using Floatline.Platform.Tweening;

namespace Floatline.Content.Rider;

/// <summary>
/// Builds the play scene's rider and what rides with it: the rider on its followers with its rigid body,
/// trigger volume and masks, the spinning character and ring, the three effects, the camera target, the
/// finish paths into the pool, the run timer and the camera rig with its three cameras.
/// </summary>
public static class RiderBuilder
{
    /// <summary>
    /// The rider's trigger volume: a pill from the ring up to the character's head, well inside the ring,
    /// so that a graze the eye forgives is not a hit and the rider leaning on the trough's wall clears an
    /// obstacle that leaves the last few centimetres of the trough free.
    /// </summary>
    public const float VolumeRadius = 0.09f;
    public const float VolumeBottom = 0.05f, VolumeTop = 0.27f;

    /// <summary>The models' scale on the rider: a ring about 0.6 across, so it reads as passing beside an obstacle it clears.</summary>
    public const float ModelScale = 0.72f;

    public static Game.Player.Player Build(Runtime runtime)
    {
        new SceneObject("Timer").AddComponent<Game.Player.Timer>();

        // The camera target rides the same spline as the rider, kept in step by the rider.
        var targetObj = new SceneObject("CameraTarget");
        var cameraTarget = targetObj.AddComponent<SplineFollower>();
        cameraTarget.UpdateMode = SplineUpdateMode.Frame;
        var aim = new SceneObject("Aim", targetObj.Transform) { Transform = { LocalPosition = new Vector3(0, 0.45f, 1.6f) } };

        // The rider: built inactive so every reference is set before its components wake.
        var riderObj = new SceneObject("Player") { Layer = TrackLayers.Player, Tag = "Player" };
        riderObj.SetActive(false);
        var volume = riderObj.AddComponent<CapsuleCollider>();
        volume.Radius = VolumeRadius;
        volume.Height = VolumeTop - VolumeBottom + 2 * VolumeRadius;
        volume.Center = new Vector3(0, (VolumeBottom + VolumeTop) * 0.5f, 0);
        var body = riderObj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var follower = riderObj.AddComponent<SplineFollower>();
        follower.UpdateMode = SplineUpdateMode.Frame;

        var spinObj = new SceneObject("Spin", riderObj.Transform) { Transform = { LocalScale = new Vector3(ModelScale) } };
        var spin = spinObj.AddComponent<RotateObject>();
        spin.speed = 1f;
        spin.dirRotation = new Vector3(0, 1, 0);
        var buoyParent = new SceneObject("BuoyParent", spinObj.Transform);
        var skinParent = new SceneObject("SkinParent", spinObj.Transform);

        var cameras = BuildCameras(targetObj.Transform, aim.Transform, riderObj.Transform, follower);

        var player = riderObj.AddComponent<Game.Player.Player>();
        player.obsLayerMask = LayerMask.Of(TrackLayers.Obs);
        player.cloneLayerMask = LayerMask.Of(TrackLayers.Clone);
        player.coinsLayerMask = LayerMask.Of(TrackLayers.Coins);
        player.keyLayerMask = LayerMask.Of(TrackLayers.Key);
        player.fadeObsLayerMask = LayerMask.Of(TrackLayers.FadeObs);
        player.missBoxLayerMask = LayerMask.Of(TrackLayers.MissBox);
        player.pipeLayerMask = LayerMask.Of(TrackLayers.Pipe);
        player.straightRollLayerMask = LayerMask.Of(TrackLayers.StraightRoll);
        player.oneRollLayerMask = LayerMask.Of(TrackLayers.OneRoll);
        player.downRollLayerMask = LayerMask.Of(TrackLayers.DownRoll);
        player.upRollLayerMask = LayerMask.Of(TrackLayers.UpRoll);
        player.turnBackInLayerMask = LayerMask.Of(TrackLayers.TurnBackIn);
        player.turnBackOutLayerMask = LayerMask.Of(TrackLayers.TurnBackOut);
        player.upDownLayerMask = LayerMask.Of(TrackLayers.UpDown);
        player.hitCoin = Effect(riderObj, "HitCoin", RiderEffects.CoinSparkle);
        player.hitClone = Effect(riderObj, "HitClone", RiderEffects.CloneBump);
        player.hitObs = Effect(riderObj, "HitObs", RiderEffects.ObstacleBurst);
        player.playerRotate = spin;
        player.cameraTarget = cameraTarget;
        player.playerRigidBody = body;

        var steering = riderObj.AddComponent<InputHandler>();
        steering.follower = follower;
        var animation = riderObj.AddComponent<AnimationController>();
        riderObj.AddComponent<RunRecorder>();

        var outfit = riderObj.AddComponent<PlayerOutfit>();
        outfit.skinParent = skinParent;
        outfit.buoyParent = buoyParent;
        outfit.rotateObject = spinObj;
        outfit.skins = runtime.Resources.Load<SkinOutfit[]>(OutfitCatalogue.SkinsResource) ?? Array.Empty<SkinOutfit>();
        outfit.buoys = runtime.Resources.Load<BuoyOutfit[]>(OutfitCatalogue.BuoysResource) ?? Array.Empty<BuoyOutfit>();
        outfit.animatorController = animation;

        // Finish: both paths start where the track ends and run over the edge into the pool's middle
        // (the pool lies 7 ahead of the finish target, its water 1.2 below).
        var finish = new SceneObject("FinishPaths");
        finish.AddComponent<FinishAnchor>().riderFollower = follower;
        var characterPath = riderObj.AddComponent<WinMovePath>();
        characterPath.isPlayer = true;
        characterPath.timeMove = 2.4f;
        characterPath.easeMove = Ease.OutSine;
        characterPath.points = Points(finish, "RiderPath", new(0, 0, 0), new(0, 0.35f, 2.5f), new(0, -0.55f, 5.2f), new(0, -1.15f, 7f));
        var targetPath = targetObj.AddComponent<WinMovePath>();
        targetPath.timeMove = 2.4f;
        targetPath.easeMove = Ease.OutSine;
        targetPath.points = Points(finish, "CameraTargetPath", new(0, 0, 0), new(0, 0.3f, 2.4f), new(0, -0.5f, 5f), new(0, -1.05f, 6.8f));
        player.characterMP = characterPath;
        player.cameraTargetMP = targetPath;

        riderObj.SetActive(true);
        _ = cameras;
        return player;
    }

    private static CameraController BuildCameras(Transform target, Transform aim, Transform rider, SplineFollower riderFollower)
    {
        var freeLook = new SceneObject("FreeLook").AddComponent<OrbitCamera>();
        freeLook.Follow = target;
        freeLook.LookAt = aim;
        freeLook.FieldOfView = 58f;
        freeLook.TopOrbit = new CameraOrbit(3.4f, 2.4f);
        freeLook.MiddleOrbit = new CameraOrbit(1.55f, 3.3f);
        freeLook.BottomOrbit = new CameraOrbit(0.5f, 1.9f);
        freeLook.VerticalSpeed = 2f;
        freeLook.HorizontalSpeed = 3f;
        // Back from a roll or a turn-back quickly, so the swing between the views stays short.
        freeLook.BlendIn = new CameraBlend(0.45f, Ease.OutSine);

        var trackObj = new SceneObject("TrackCamera");
        trackObj.SetActive(false);
        var track = trackObj.AddComponent<TrackCamera>();
        track.rider = riderFollower;
        track.FieldOfView = 62f;
        track.BlendIn = new CameraBlend(0.45f, Ease.OutSine);

        var rollObj = new SceneObject("RollCamera");
        rollObj.SetActive(false);
        var roll = rollObj.AddComponent<StagedCamera>();
        roll.Follow = rider;
        roll.LookAt = rider;
        roll.FieldOfView = 62f;
        roll.BlendIn = new CameraBlend(0.6f, Ease.InOutSine);

        var sideObj = new SceneObject("RollFreeLook");
        sideObj.SetActive(false);
        var side = sideObj.AddComponent<OrbitCamera>();
        side.Follow = target;
        side.LookAt = rider;
        side.FieldOfView = 60f;
        side.TopOrbit = new CameraOrbit(3f, 3.5f);
        side.MiddleOrbit = new CameraOrbit(1.8f, 4.2f);
        side.BottomOrbit = new CameraOrbit(0.6f, 3.2f);
        side.BlendIn = new CameraBlend(0.8f, Ease.InOutSine);

        var rig = new SceneObject("CameraController").AddComponent<CameraController>();
        rig.freeLook = freeLook;
        rig.rollCamera = roll;
        rig.rollFreeLook = side;
        rig.trackCamera = track;
        return rig;
    }

    private static List<Transform> Points(SceneObject parent, string name, params Vector3[] local)
    {
        var group = new SceneObject(name, parent.Transform);
        var list = new List<Transform>(local.Length);
        for (int i = 0; i < local.Length; i++)
            list.Add(new SceneObject($"Point{i}", group.Transform) { Transform = { LocalPosition = local[i] } }.Transform);
        return list;
    }

    private static ParticleEffect Effect(SceneObject rider, string name, IEnumerable<ParticleBurst> bursts)
    {
        var obj = new SceneObject(name, rider.Transform) { Transform = { LocalPosition = new Vector3(0, 0.3f, 0.2f) } };
        var effect = obj.AddComponent<ParticleEffect>();
        effect.PlayOnEnable = false;
        effect.Bursts = bursts.ToList();
        effect.Reserve();
        return effect;
    }
}
