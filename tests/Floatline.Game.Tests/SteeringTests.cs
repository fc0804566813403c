/*
 * Checks how InputHandler turns drags, held keys and the stick into the rider's sideways offset,
 * lift and tilt on a SplineFollower. Make builds a small world with a straight road and leaves it
 * in play. Some tests then call Drag or LiftAndTilt directly with a chosen GameState, so one
 * calculation is seen alone; the others set a device state on the runtime and tick it, so the
 * handler's own frame update does the work. On that second path gm.gameState decides whether input
 * steers and gm.isInPipe picks the side limits.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Splines;

namespace Floatline.Game.Tests;

public class SteeringTests
{
    /// <summary>
    /// Width against which drags are measured. Dragging the full width asks for 3 units of offset,
    /// so 0.05 * W asks for 0.15 and W / 30 for 0.1. The pointer test relies on the runtime's own
    /// screen being this wide.
    /// </summary>
    private const float W = 1080f;

    /// <summary>
    /// The caller owns the returned runtime and must dispose it; the tests do so with a using block
    /// around their body.
    /// </summary>
    private static (Runtime rt, GameManager gm, InputHandler input, SplineFollower follower) Make()
    {
        var rt = TestWorld.Create();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        var road = new SceneObject("Road").AddComponent<Spline>();
        var pts = new SplinePoint[20];
        // Twenty points 1.2 apart give a straight road along Z from 0 to 22.8, so no bend affects
        // the offsets.
        for (int i = 0; i < pts.Length; i++) pts[i] = new SplinePoint(new Vector3(0, 0, i * 1.2f));
        road.SetPoints(pts);
        var rider = new SceneObject("Rider");
        var follower = rider.AddComponent<SplineFollower>();
        follower.Spline = road;
        var input = new SceneObject("Input").AddComponent<InputHandler>();
        input.follower = follower;
        // One frame passes before the state is set, so the components have started and the tests
        // begin in Playing whatever start-up left there.
        rt.Tick(1 / 60f);
        gm.gameState = GameState.Playing;
        return (rt, gm, input, follower);
    }

    // One moving-touch frame goes half way towards the dragged place; the limit applies only in the
    // direction of the drag, so a rider left outside a narrower limit is pulled in by an outward drag.
    [Theory]
    [InlineData(GameState.None, 0f, W, 0.15f)]
    [InlineData(GameState.None, 0f, 0.05f * W, 0.075f)]
    [InlineData(GameState.None, 0f, -W, -0.15f)]
    [InlineData(GameState.None, 0.3f, W, 0.3f)]
    [InlineData(GameState.None, -0.3f, -W, -0.3f)]
    [InlineData(GameState.None, 0.5f, W, 0.4f)]
    [InlineData(GameState.None, 0.5f, -0.01f * W, 0.485f)]
    [InlineData(GameState.None, 0.1f, 0f, 0.1f)]
    [InlineData(GameState.InPipe, 0f, W, 0.25f)]
    [InlineData(GameState.InPipe, 0.4f, W, 0.45f)]
    [InlineData(GameState.InPipe, 0f, -W, -0.25f)]
    [InlineData(GameState.Fly, 0f, -W, -0.5f)]
    [InlineData(GameState.Fly, 0.8f, W, 0.9f)]
    [InlineData(GameState.Fly, 1.2f, -W, 1.2f)]
    public void ADragFrameMovesHalfWayTowardsTheLimitedTarget(GameState where, float from, float dx, float expected)
    {
        var (rt, _, input, _) = Make();
        using (rt)
        {
            input.offsetX = from;
            // From 0.5 in the trough, a full drag to the right is capped at 0.3 and half way there
            // is 0.4. A drag of -0.01 * W aims at 0.47, which the right limit does not pull in, so
            // the result is 0.485.
            input.Drag(dx, W, where);
            Assert.Equal(expected, input.offsetX, 5);
        }
    }

    [Theory]
    [InlineData(0f, -0.06f, 0f)]
    [InlineData(0.3f, -0.0139392f, 17.457603f)]
    [InlineData(-0.5f, 0.0739746f, -30f)]
    public void TheRiderSitsOnTheTroughsArcAndLeansIntoTheWall(float x, float y, float tilt)
    {
        // The expected values lie on a circle of radius 1: the lift is -0.06 + 1 - sqrt(1 - x * x)
        // and the tilt is asin(x) in degrees. For x = -0.5 that is -0.06 + 0.1339746 = 0.0739746
        // and -30 degrees.
        var (rt, _, input, follower) = Make();
        using (rt)
        {
            // Non-zero X and Y show that the trough case writes the roll in Z and leaves the other
            // two angles alone.
            follower.RotationOffset = new Vector3(5, 7, 0);
            input.offsetX = x;
            input.LiftAndTilt(GameState.None);
            Assert.Equal(y, input.offsetY, 5);
            Assert.Equal(new Vector2(x, input.offsetY), follower.Offset);
            Assert.Equal(5f, follower.RotationOffset.X);
            Assert.Equal(7f, follower.RotationOffset.Y);
            Assert.Equal(tilt, follower.RotationOffset.Z, 3);
        }
    }

    [Fact]
    public void InFlightTheRiderIsLevelJustBelowTheSpline()
    {
        var (rt, _, input, follower) = Make();
        using (rt)
        {
            // Unlike in the trough, flight must clear all three angles, so each starts at
            // something other than zero.
            follower.RotationOffset = new Vector3(5, 7, 20);
            input.offsetX = 0.8f;
            input.LiftAndTilt(GameState.Fly);
            Assert.Equal(new Vector2(0.8f, -0.06f), follower.Offset);
            Assert.Equal(Vector3.Zero, follower.RotationOffset);
        }
    }

    [Fact]
    public void OnlyAMovingTouchSteersAndOnlyWhilePlaying()
    {
        var (rt, gm, input, follower) = Make();
        using (rt)
        {
            var p = new Vector2(500, 300);
            rt.Input.SetPointer(true, p);
            rt.Tick(1 / 60f); // began: no steering, but the lift is written
            Assert.Equal(0f, input.offsetX);
            Assert.Equal(new Vector2(0, -0.06f), follower.Offset);

            rt.Input.SetPointer(true, p + new Vector2(W / 30f, 0)); // moved: target 0.1, half way 0.05
            rt.Tick(1 / 60f);
            Assert.Equal(0.05f, input.offsetX, 5);
            rt.Tick(1 / 60f); // stationary
            Assert.Equal(0.05f, input.offsetX, 5);

            gm.gameState = GameState.WaitingContinue;
            // The finger does move in this frame, so an unchanged offset can only come from the
            // state not being Playing.
            rt.Input.SetPointer(true, p + new Vector2(W / 2, 0));
            rt.Tick(1 / 60f);
            Assert.Equal(0.05f, input.offsetX, 5);

            gm.gameState = GameState.Playing;
            // The pointer stays where it was for the next frame, so the return to the centre comes
            // from the revive event and not from steering.
            EventDispatcher.Instance.PostEvent(EventID.OnPlayerRevive);
            rt.Tick(1 / 60f);
            Assert.Equal(new Vector2(0, -0.06f), follower.Offset);
        }
    }

    private static void Run(Runtime rt, float seconds)
    {
        // Seconds are rounded to the nearest whole number of 1/60 s frames, so 1 s is exactly 60
        // ticks.
        for (int i = 0, n = (int)MathF.Round(seconds * 60); i < n; i++) rt.Tick(1 / 60f);
    }

    /// <summary>Where many full-width drag frames in one direction leave the rider: the drag's own limit.</summary>
    private static float DragLimit(InputHandler input, GameState where, float direction)
    {
        input.offsetX = 0;
        // Each call halves the distance left to the limit, so after 60 calls the remainder is far
        // below what the assertions can see. No frame is ticked here, so keys and the stick play
        // no part.
        for (int i = 0; i < 60; i++) input.Drag(direction * W, W, where);
        float reached = input.offsetX;
        // Back to the centre, so the key travel that the caller measures next starts from zero.
        input.offsetX = 0;
        return reached;
    }

    // Keys and the stick stand in for the finger on the desktop: they must reach the same side limits a
    // drag reaches (and never pass them), in the trough, in a pipe and in flight.
    [Theory]
    [InlineData(GameState.None, Platform.Input.Key.Right, 1f)]
    [InlineData(GameState.None, Platform.Input.Key.A, -1f)]
    [InlineData(GameState.InPipe, Platform.Input.Key.D, 1f)]
    [InlineData(GameState.InPipe, Platform.Input.Key.Left, -1f)]
    [InlineData(GameState.Fly, Platform.Input.Key.PadRight, 1f)]
    [InlineData(GameState.Fly, Platform.Input.Key.PadLeft, -1f)]
    public void AHeldKeyReachesTheDragLimitInATravelTimeAndGlidesBackWhenReleased(GameState where, Platform.Input.Key key, float direction)
    {
        var (rt, gm, input, follower) = Make();
        using (rt)
        {
            // The frame update reads the place from isInPipe, while DragLimit is handed it
            // directly; both must name the same place for the limits to be comparable.
            gm.isInPipe = where;
            float limit = DragLimit(input, where, direction);
            Assert.Equal(direction > 0 ? InputHandler.Limits(where).right : InputHandler.Limits(where).left, limit, 3);

            rt.Input.SetKeyHeld(key, true);
            Run(rt, InputHandler.KeyTravelTime / 2);
            // Half the travel time gives half the limit, so a held key moves the rider at a steady
            // speed, unlike a drag's halving steps.
            Assert.Equal(limit / 2, input.offsetX, 3);
            Run(rt, InputHandler.KeyTravelTime / 2);
            Assert.Equal(limit, input.offsetX, 4);
            // Holding on for another second must not carry the rider past the limit.
            Run(rt, 1f);
            Assert.Equal(limit, input.offsetX, 4);
            Assert.Equal(limit, follower.Offset.X, 4);

            rt.Input.SetKeyHeld(key, false);
            Run(rt, InputHandler.KeyTravelTime);
            Assert.Equal(0f, input.offsetX, 4);
        }
    }

    [Theory]
    [InlineData(0.5f, 0.15f)]
    [InlineData(-1f, -0.3f)]
    [InlineData(-0.25f, -0.075f)]
    public void TheStickAimsAtItsShareOfTheLimit(float stick, float expected)
    {
        var (rt, _, input, _) = Make();
        using (rt)
        {
            // The stick's value scales the trough's limit of 0.3: 0.5 aims at 0.15 and -0.25 at
            // -0.075. One second is long enough to arrive and, once the stick is centred, to
            // return.
            rt.Input.SetStick(stick);
            Run(rt, 1f);
            Assert.Equal(expected, input.offsetX, 4);
            rt.Input.SetStick(0);
            Run(rt, 1f);
            Assert.Equal(0f, input.offsetX, 4);
        }
    }

    [Fact]
    public void KeysDoNothingOutsideARunAndADragKeepsItsPlace()
    {
        var (rt, gm, input, _) = Make();
        using (rt)
        {
            gm.gameState = GameState.Pausing;
            rt.Input.SetKeyHeld(Platform.Input.Key.Right, true);
            Run(rt, 1f);
            Assert.Equal(0f, input.offsetX);

            gm.gameState = GameState.Playing;
            // The key is let go before the next tick, so no frame in Playing sees it held and the
            // offset below comes from the drag alone.
            rt.Input.SetKeyHeld(Platform.Input.Key.Right, false);
            rt.Input.SetPointer(true, new Vector2(100, 100));
            rt.Tick(1 / 60f);
            rt.Input.SetPointer(true, new Vector2(300, 100));
            rt.Tick(1 / 60f);
            float dragged = input.offsetX;
            Assert.True(dragged > 0);
            rt.Input.SetPointer(false, new Vector2(300, 100));
            Run(rt, 1f);
            // Exact equality is meant: the glide back to the centre follows a released key or
            // stick, and must not touch an offset left by a finger.
            Assert.Equal(dragged, input.offsetX);
        }
    }
}
