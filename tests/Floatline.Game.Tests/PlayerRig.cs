/*
 * Builds a small play scene in code and gives tests the controls to run it: post events, tick
 * frames and place items. The constructor wires the road, rider, camera target and input,
 * subscribes to every EventID, hands the player its start values and ticks once, so a test begins
 * with a rider that is ready but not started. Two logs fill up as it runs: events holds what was
 * posted on the bus, touched holds the names of items whose trigger was entered. Positions are
 * given as sample indexes, where percent is the sample divided by Samples.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Physics;
using Floatline.Platform.Splines;

namespace Floatline.Game.Tests;

/// <summary>
/// A rider on a straight track along +Z with control points 1.2 apart, a song of 60 s (the test catalogue's
/// clip), the camera target and the steering, as the play scene wires them. Items are trigger boxes
/// placed by sample index and lateral offset.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public const float SongLength = 60f;
    public const int LeadIn = 30;
    /// <summary>
    /// Counts intervals, not points: the spline gets one point more. The song's part follows the
    /// lead-in, so a change to SongLength or speedSample also moves startPercent.
    /// </summary>
    public const int Samples = LeadIn + (int)(SongLength * GameDefine.speedSample);
    public const float Spacing = 1.2f;

    public static readonly LayerMask Obstacles = LayerMask.Of(9);
    /// <summary>
    /// Each kind of item needs a number of its own, since every mask below holds a single layer;
    /// with a shared number one box would match two masks.
    /// </summary>
    public const int CoinLayer = 10, CloneLayer = 11, KeyLayer = 12, FadeLayer = 13, MissLayer = 14, PipeLayer = 15,
        StraightRollLayer = 16, OneRollLayer = 17, DownRollLayer = 18, UpRollLayer = 20, TurnInLayer = 21, TurnOutLayer = 22, UpDownLayer = 23;

    public readonly Runtime rt;
    public readonly GameManager gm;
    public readonly Spline road;
    public readonly Player.Player player;
    public readonly SplineFollower follower, cameraTarget;
    public readonly Rigidbody body;
    public readonly InputHandler input;
    public readonly List<string> events = new();
    public readonly List<string> touched = new();
    public readonly float startPercent = LeadIn / (float)Samples;

    public PlayerRig(float fps = 60f, SplineUpdateMode mode = SplineUpdateMode.PhysicsStep)
    {
        rt = TestWorld.Create();
        Fps = fps;
        gm = new SceneObject("GameManager").AddComponent<GameManager>();
        road = new SceneObject("RoadFollow").AddComponent<Spline>();
        var pts = new SplinePoint[Samples + 1];
        // Even spacing on a straight line ties a sample to a position: sample 50 lies at z = 60.
        for (int i = 0; i < pts.Length; i++) pts[i] = new SplinePoint(new Vector3(0, 0, i * Spacing));
        road.SetPoints(pts);

        var riderObj = new SceneObject("Rider") { Layer = (int)LayerIngame.Player };
        riderObj.AddComponent<SphereCollider>().Radius = 0.25f;
        body = riderObj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        follower = riderObj.AddComponent<SplineFollower>();
        // The camera target gets the same mode further down, so both followers advance at the same
        // moments and their percents can be compared.
        follower.UpdateMode = mode;
        player = riderObj.AddComponent<Player.Player>();
        player.obsLayerMask = Obstacles;
        player.coinsLayerMask = LayerMask.Of(CoinLayer);
        player.cloneLayerMask = LayerMask.Of(CloneLayer);
        player.keyLayerMask = LayerMask.Of(KeyLayer);
        player.fadeObsLayerMask = LayerMask.Of(FadeLayer);
        player.missBoxLayerMask = LayerMask.Of(MissLayer);
        player.pipeLayerMask = LayerMask.Of(PipeLayer);
        player.straightRollLayerMask = LayerMask.Of(StraightRollLayer);
        player.oneRollLayerMask = LayerMask.Of(OneRollLayer);
        player.downRollLayerMask = LayerMask.Of(DownRollLayer);
        player.upRollLayerMask = LayerMask.Of(UpRollLayer);
        player.turnBackInLayerMask = LayerMask.Of(TurnInLayer);
        player.turnBackOutLayerMask = LayerMask.Of(TurnOutLayer);
        player.upDownLayerMask = LayerMask.Of(UpDownLayer);
        player.playerRigidBody = body;

        var targetObj = new SceneObject("CameraTarget");
        cameraTarget = targetObj.AddComponent<SplineFollower>();
        cameraTarget.UpdateMode = mode;
        player.cameraTarget = cameraTarget;

        input = new SceneObject("InputHandler").AddComponent<InputHandler>();
        input.follower = follower;

        var bus = EventDispatcher.Instance;
        foreach (var id in Enum.GetValues<EventID>())
        {
            var name = id.ToString();
            // A post without a parameter is logged as "OnPlayerStart", one with a parameter as
            // "OnPlayerInPipe(True)". Tests compare these strings, so the format matters.
            bus.RegisterListener(id, p => events.Add(p is null ? name : $"{name}({p})"));
        }
        // Comes after the listeners and references are in place, and before the first tick.
        player.SetValueStart(road, startPercent, SongLength);
        Tick();
    }

    public float Fps { get; }

    public void Tick() => rt.Tick(1f / Fps);

    public void Run(float seconds)
    {
        // Rounded to whole frames: 0.2 s is 12 frames at 60 fps, but 29 at 144 fps, slightly more
        // than asked.
        int frames = (int)Math.Round(seconds * Fps);
        for (int i = 0; i < frames; i++) Tick();
    }

    public void Post(EventID id, object? param = null) => EventDispatcher.Instance.PostEvent(id, param);

    public void Start() => Post(EventID.OnPlayerStart);

    /// <summary>A trigger box across the track at sample <paramref name="sample"/>, on <paramref name="layer"/>.</summary>
    public SceneObject Item(string name, int layer, float sample, float x = 0f, float width = 0.3f, float length = 0.3f, string tag = "Untagged")
    {
        var obj = new SceneObject(name) { Layer = layer, Tag = tag };
        obj.Transform.Position = new Vector3(x, 0, sample * Spacing);
        // Centred on the track's height, the box reaches 0.3 up and down, so a rider 0.06 below
        // the spline still meets it. Length is in world units: 3 covers 2.5 samples.
        obj.AddComponent<BoxCollider>().Size = new Vector3(width, 0.6f, length);
        obj.AddComponent<ContactLog>().log = touched;
        return obj;
    }

    /// <summary>How far the percent moves in one physics step while riding.</summary>
    public double OneStep => 0.02 / follower.FollowDuration;

    /// <summary>The sample the rider stands on.</summary>
    public double Sample => follower.Percent * Samples;

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Logs every entry whatever the game state, so touched shows physical contacts even where the
    /// game posts no event for them.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public List<string> log = null!;
        protected override void OnTriggerEnter(Collider other) => log.Add(Name);
    }
}
