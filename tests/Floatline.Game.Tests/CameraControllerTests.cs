/*
 * Checks how CameraController answers player events by switching between three virtual cameras and
 * by fitting out the roll camera. Each test builds a Rig, which holds a fresh Runtime, the
 * cameras, the controller and a two-point path, then posts events through the dispatcher and reads
 * the camera fields or asks Live which camera is in charge. Reading Live advances the runtime by
 * one frame, so checks on the state straight after an event come before it. Tests that compare the
 * dolly's path assign it to the controller before posting.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Cameras;

namespace Floatline.Game.Tests;

public class CameraControllerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly Runtime rt = TestWorld.Create();
        public readonly CameraController cc;
        public readonly OrbitCamera freeLook, rollFreeLook;
        public readonly StagedCamera rollCamera;
        public readonly CameraPath path;

        /// <summary>
        /// Only freeLook starts active, so it is the live camera until an event says otherwise. The
        /// path is built here but not handed to the controller, which lets a test choose whether a
        /// roll has one. The closing tick gives the new components a frame to run before the first
        /// event is posted.
        /// </summary>
        public Rig()
        {
            var target = new SceneObject("CameraTarget").Transform;
            freeLook = Camera<OrbitCamera>("FreeLook", target, true);
            rollCamera = Camera<StagedCamera>("RollCamera", target, false);
            rollFreeLook = Camera<OrbitCamera>("RollFreeLook", target, false);
            cc = new SceneObject("CameraController").AddComponent<CameraController>();
            cc.freeLook = freeLook;
            cc.rollCamera = rollCamera;
            cc.rollFreeLook = rollFreeLook;
            var pathObj = new SceneObject("Path");
            path = pathObj.AddComponent<CameraPath>();
            path.Waypoints.Add(new CameraWaypoint(new Vector3(0, 2, 0)));
            path.Waypoints.Add(new CameraWaypoint(new Vector3(0, 2, 10)));
            rt.Tick(1 / 60f);
        }

        private static T Camera<T>(string name, Transform target, bool active) where T : VirtualCamera, new()
        {
            var obj = new SceneObject(name);
            var cam = obj.AddComponent<T>();
            cam.Follow = target;
            cam.LookAt = target;
            obj.SetActive(active);
            return cam;
        }

        /// <summary>
        /// Sends the event the way the game does, so a test also covers the controller's
        /// subscription. The payload's type depends on the event: a bool for entering or leaving a
        /// piece, an int for a turn back, and null where there is nothing to say.
        /// </summary>
        public void Post(EventID id, object? p = null) => EventDispatcher.Instance.PostEvent(id, p);

        /// <summary>
        /// Ticks before reading, because activating or deactivating a camera object shows up in the
        /// runtime's choice of live camera only once a frame has run. Two reads in a row therefore
        /// cost two frames.
        /// </summary>
        public VirtualCamera? Live
        {
            get { rt.Tick(1 / 60f); return rt.Cameras.Live; }
        }

        public void Dispose() => rt.Dispose();
    }

    [Fact]
    public void TheStartPutsTheMainCameraOnItsMiddleOrbitAndStill()
    {
        using var rig = new Rig();
        // Both values are moved off their resting state first, so the asserts below can pass only
        // if the start event writes them.
        rig.freeLook.VerticalValue = 0.1f;
        rig.freeLook.VerticalInput = 1;
        rig.Post(EventID.OnPlayerStart);
        Assert.Equal(0.5f, rig.freeLook.VerticalValue);
        Assert.Equal(0f, rig.freeLook.VerticalInput);
        Assert.Same(rig.freeLook, rig.Live);
    }

    // The drift back runs until the middle orbit is reached and only then stops, so the camera settles
    // exactly where a run starts, however long the pipe or the wave was.
    [Theory]
    [InlineData(EventID.OnPlayerInPipe, 60, -1)]
    [InlineData(EventID.OnPlayerInPipe, 3, -1)]
    [InlineData(EventID.OnPlayerUpDown, 60, 1)]
    [InlineData(EventID.OnPlayerUpDown, 3, 1)]
    public void PipesSinkAndWavesRaiseTheCameraAndLeavingReturnsToTheMiddleOrbit(EventID piece, int framesInside, int direction)
    {
        using var rig = new Rig();
        rig.Post(EventID.OnPlayerStart);
        rig.Post(piece, true);
        // Nothing is posted during these frames, so the movement comes from the input the
        // controller left on the camera when the piece was entered.
        for (int i = 0; i < framesInside; i++) rig.rt.Tick(1 / 60f);
        float inside = rig.freeLook.VerticalValue;
        Assert.True(direction < 0 ? inside < 0.5f : inside > 0.5f);
        rig.Post(piece, false);
        // The way back gets five frames more than the way in: 3 frames inside leave 8 to return. A
        // stay of 3 and one of 60 frames must both end at the middle, which a return of fixed
        // length could not manage.
        for (int i = 0; i < framesInside + 5; i++) rig.rt.Tick(1 / 60f);
        float v = rig.freeLook.VerticalValue;
        Assert.Equal(0f, rig.freeLook.VerticalInput);
        // The drift moves in whole frame steps, so it may stop a little past the middle but not
        // before it. After a pipe, v may lie between 0.5 and 0.521; after a wave, between 0.479
        // and 0.5.
        Assert.InRange(v, 0.5f - 0.021f, 0.5f + 0.021f);
        Assert.True(direction < 0 ? v >= 0.5f : v <= 0.5f);
    }

    [Fact]
    public void LeavingAPipeAtTheMiddleOrbitStopsTheDriftAtOnce()
    {
        using var rig = new Rig();
        rig.Post(EventID.OnPlayerInPipe, true);
        // No frame runs between the two posts, so the camera has not moved and there is nothing to
        // drift back over. The input must be zero straight after the event, without waiting for an
        // update.
        rig.Post(EventID.OnPlayerInPipe, false);
        Assert.Equal(0f, rig.freeLook.VerticalInput);
        rig.Post(EventID.OnPlayerUpDown, true);
        rig.Post(EventID.OnPlayerUpDown, false);
        Assert.Equal(0f, rig.freeLook.VerticalInput);
    }

    [Fact]
    public void AStraightRollRidesTheDollyAlongThePiecesPath()
    {
        using var rig = new Rig();
        rig.cc.path = rig.path;
        rig.Post(EventID.OnPlayerInStraightRoll, true);
        var dolly = Assert.IsType<PathDolly>(rig.rollCamera.Body);
        var aim = Assert.IsType<FramingAim>(rig.rollCamera.Aim);
        Assert.Same(rig.path, dolly.Path);
        Assert.True(dolly.AutoDolly);
        Assert.True(dolly.UpFromPath);
        Assert.Equal(-0.2f, dolly.AutoDollyOffset);
        // Compared as one tuple, so a failure shows the six framing values together.
        Assert.Equal((1f, 1f, 0.35f, 0.2f, 0.7f, 0.7f),
            (aim.HorizontalDamping, aim.VerticalDamping, aim.DeadZoneWidth, aim.DeadZoneHeight, aim.SoftZoneWidth, aim.SoftZoneHeight));
        Assert.False(rig.freeLook.SceneObject.ActiveSelf);
        Assert.Same(rig.rollCamera, rig.Live);

        // Leaving: the main camera is switched on first, and the dolly is torn down in the same frame.
        rig.Post(EventID.OnPlayerInStraightRoll, false);
        Assert.True(rig.freeLook.SceneObject.ActiveSelf);
        Assert.False(rig.rollCamera.SceneObject.ActiveSelf);
        Assert.Same(rig.freeLook, rig.Live);
        // These come after Live, so one frame has passed since the leaving event by the time the
        // body and aim must be gone.
        Assert.Null(rig.rollCamera.Body);
        Assert.Null(rig.rollCamera.Aim);
    }

    [Fact]
    public void AOneRollHoldsTheDollyStillWithTheFacilitysDefaults()
    {
        using var rig = new Rig();
        rig.cc.path = rig.path;
        rig.Post(EventID.OnPlayerInOneRoll, true);
        var dolly = Assert.IsType<PathDolly>(rig.rollCamera.Body);
        Assert.Same(rig.path, dolly.Path);
        Assert.False(dolly.AutoDolly);
        // The expected value is read from a new FramingAim, so the test follows the platform's
        // default instead of repeating a number. The turn backs, by contrast, set ScreenX
        // themselves.
        Assert.Equal(new FramingAim().ScreenX, Assert.IsType<FramingAim>(rig.rollCamera.Aim).ScreenX);
        Assert.Same(rig.rollCamera, rig.Live);
        rig.Post(EventID.OnPlayerInOneRoll, false);
        Assert.Same(rig.freeLook, rig.Live);
        Assert.Null(rig.rollCamera.Body);
    }

    [Theory]
    [InlineData(EventID.OnPlayerInDownRoll)]
    [InlineData(EventID.OnPlayerInUpRoll)]
    public void DownAndUpRollsWatchFromTheSide(EventID roll)
    {
        using var rig = new Rig();
        rig.Post(roll, true);
        Assert.Equal(90f, rig.rollFreeLook.HorizontalValue);
        Assert.Same(rig.rollFreeLook, rig.Live);
        Assert.False(rig.freeLook.SceneObject.ActiveSelf);
        rig.Post(roll, false);
        Assert.Same(rig.freeLook, rig.Live);
        Assert.False(rig.rollFreeLook.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true, 0.9f)]
    [InlineData(2, false, 0.1f)]
    public void TurnBacksFrameTheRiderOffCentreAndOnlyTheLeftOneTravels(int type, bool travels, float screenX)
    {
        using var rig = new Rig();
        rig.cc.path = rig.path;
        rig.Post(EventID.OnPlayerTurnBack, type);
        var dolly = Assert.IsType<PathDolly>(rig.rollCamera.Body);
        Assert.Equal(travels, dolly.AutoDolly);
        Assert.Equal(screenX, Assert.IsType<FramingAim>(rig.rollCamera.Aim).ScreenX);
        Assert.Same(rig.rollCamera, rig.Live);
        rig.Post(EventID.OnPlayerTurnBack, 0);
        Assert.Same(rig.freeLook, rig.Live);
        Assert.Null(rig.rollCamera.Body);
        Assert.Null(rig.rollCamera.Aim);
    }

    [Fact]
    public void AnUnknownTurnBackIsIgnoredAndARollWithoutAPathGetsAnEmptyDolly()
    {
        using var rig = new Rig();
        // A type other than the ones handled must leave the roll camera bare and the main camera
        // live.
        rig.Post(EventID.OnPlayerTurnBack, 7);
        Assert.Null(rig.rollCamera.Body);
        Assert.Same(rig.freeLook, rig.Live);
        rig.Post(EventID.OnPlayerInStraightRoll, true);
        // The controller's path was not set in this test, so the dolly must still be created, with
        // a null Path, rather than the event failing.
        Assert.Null(Assert.IsType<PathDolly>(rig.rollCamera.Body).Path);
    }

    [Fact]
    public void AtThePoolTheMainCameraKeepsCirclingTheRider()
    {
        using var rig = new Rig();
        rig.Post(EventID.OnPlayerEnterPool);
        Assert.Equal(0.1f, rig.freeLook.HorizontalInput);
        float h0 = rig.freeLook.HorizontalValue;
        rig.rt.Advance(1f);
        Assert.NotEqual(h0, rig.freeLook.HorizontalValue);
        // The input is still 0.1 after a second of frames, so the circling is neither used up nor
        // damped away.
        Assert.Equal(0.1f, rig.freeLook.HorizontalInput);
    }
}
