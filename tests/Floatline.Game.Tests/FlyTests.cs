/*
 * Sends a rider through trigger volumes and checks what Fly does with the flight. A volume tagged
 * Right starts a flight, or ends it when isDone is set, while one tagged Left drops the rider. The
 * outcome shows in three places the fixture watches: the payload of OnPlayerFly, the game
 * manager's isInPipe and the log. A test makes its volume first and then calls RideThrough, which
 * brings the rider in from outside.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Physics;
using Floatline.Platform.Splines;

namespace Floatline.Game.Tests;

public class FlyTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the runtime exists before the
        /// first scene object is made.
        /// </summary>
        public readonly Runtime rt = TestWorld.Create();
        public readonly GameManager gm;
        public readonly SceneObject rider;
        public readonly List<object?> flights = new();
        public readonly List<string> log = new();

        public Fixture()
        {
            rt.Log.MessageLogged += (_, m) => log.Add(m);
            gm = new SceneObject("GameManager").AddComponent<GameManager>();
            rider = new SceneObject("Rider") { Layer = (int)LayerIngame.Player };
            rider.AddComponent<SphereCollider>().Radius = 0.3f;
            // Well clear of a volume at the origin, whose box reaches only from -0.5 to 0.5 in z.
            rider.Transform.Position = new Vector3(0, 0, -5);
            EventDispatcher.Instance.RegisterListener(EventID.OnPlayerFly, p => flights.Add(p));
        }

        public Fly Volume(string tag, bool isDone = false, SceneObject? fallPoint = null, SplinePositioner? positioner = null)
        {
            var obj = new SceneObject("Fly " + tag) { Tag = tag, Layer = 20 };
            obj.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 1);
            var fly = obj.AddComponent<Fly>();
            fly.playerMask = LayerMask.Of((int)LayerIngame.Player);
            fly.isDone = isDone;
            fly.fallPoint = fallPoint;
            fly.splinePositioner = positioner;
            return fly;
        }

        /// <summary>
        /// The first tick runs with the rider still outside, the second with it at the origin, so
        /// the volume sees an entry.
        /// </summary>
        public void RideThrough()
        {
            rt.Tick(0.02f);
            rider.Transform.Position = Vector3.Zero;
            rt.Tick(0.02f);
        }

        public void Dispose() => rt.Dispose();
    }

    [Fact]
    public void ATakeOffHidesTheFallPointPostsTheFlightAndMarksTheRiderFlying()
    {
        using var f = new Fixture();
        var fallPoint = new SceneObject("FallPoint");
        f.Volume("Right", fallPoint: fallPoint);
        f.RideThrough();
        Assert.Equal(new object?[] { true }, f.flights);
        Assert.Equal(GameState.Fly, f.gm.isInPipe);
        Assert.False(fallPoint.ActiveSelf);
        Assert.Contains("Fly", f.log);
    }

    [Fact]
    public void TheLandingEndsTheFlightWithoutAnEvent()
    {
        using var f = new Fixture();
        f.gm.isInPipe = GameState.Fly;
        f.Volume("Right", isDone: true);
        f.RideThrough();
        // A landing changes the state and logs, but listeners of OnPlayerFly hear nothing.
        Assert.Empty(f.flights);
        Assert.Equal(GameState.None, f.gm.isInPipe);
        Assert.Contains("EndFly", f.log);
    }

    [Fact]
    public void AFallVolumeDropsTheRiderAndIgnoresItsFallPointAndDoneFlag()
    {
        using var f = new Fixture();
        f.gm.isInPipe = GameState.Fly;
        var fallPoint = new SceneObject("FallPoint");
        // With the tag Right these settings would land silently; the tag Left is decided first, so
        // false is posted and the fall point stays shown.
        f.Volume("Left", isDone: true, fallPoint: fallPoint);
        f.RideThrough();
        Assert.Equal(new object?[] { false }, f.flights);
        Assert.Equal(GameState.None, f.gm.isInPipe);
        Assert.True(fallPoint.ActiveSelf);
        Assert.Contains("Fall", f.log);
    }

    [Fact]
    public void OnlyTheRidersLayerCounts()
    {
        using var f = new Fixture();
        f.rider.Layer = 9;
        f.Volume("Right");
        f.RideThrough();
        Assert.Empty(f.flights);
        Assert.Equal(GameState.None, f.gm.isInPipe);
    }

    [Fact]
    public void TheLandingPadSitsLeftCentreOrRightOnTheTroughsCurve()
    {
        using var f = new Fixture();
        var seen = new HashSet<float>();
        // The pad's place differs between volumes with equal settings, so 40 are made to see all
        // three.
        for (int i = 0; i < 40; i++)
        {
            var pad = new SceneObject("Pad").AddComponent<SplinePositioner>();
            f.Volume("Right", positioner: pad);
            f.rt.Tick(0.02f);
            var o = pad.Offset;
            Assert.Contains(o.X, new[] { -0.25f, 0f, 0.25f });
            // Compared exactly: a centred pad gets -0.1, one at 0.25 to either side about -0.029.
            Assert.Equal(MathF.Abs(o.X / 0.35f) * 0.1f - 0.1f, o.Y);
            seen.Add(o.X);
        }
        Assert.Equal(3, seen.Count);
        var left = new SceneObject("Pad").AddComponent<SplinePositioner>();
        f.Volume("Left", positioner: left);
        f.rt.Tick(0.02f);
        Assert.Equal(Vector2.Zero, left.Offset);
    }
}
