/*
 * Checks the components that turn, shake or scale an object, by playing them in a simulated world
 * and comparing rotations at known times. Make builds each component, and Run records angles per
 * frame where a peak, a jump or a number of visits matters. Rotations are compared through
 * AngleBetween or as Euler angles, which wrap at 360, so readings just below zero need care.
 * Several tests also count live tweens, to show that a motion has ended, has not begun or was not
 * started twice.
 */
using System.Numerics;
using Floatline.Game.Motion;
using Floatline.Platform;
using Floatline.Platform.Tweening;
using static Floatline.Game.Tests.MotionTestKit;

namespace Floatline.Game.Tests;

public class MotionRotatorTests
{
    [Fact]
    public void RotationToAngleSwingsToItsTargetsRotationAndBackForever()
    {
        using var rt = TestWorld.Create();
        var aim = Point("aim", Vector3.Zero);
        aim.Rotation = MathUtil.Euler(0, 90, 0);
        var arm = Make<RotationToAngle>("arm", r => { r.targetRotation = aim; r.eas = Ease.Linear; r.speed = 1f; });
        var start = arm.Transform.Rotation;
        int atTarget = 0, atStart = 0;
        // The arm begins at its start rotation, so wasAtStart is true from the outset; otherwise
        // the first frames would count as a return.
        bool wasAtTarget = false, wasAtStart = true;
        Run(rt, 6.5f, () =>
        {
            bool t = AngleBetween(arm.Transform.Rotation, aim.Rotation) < 0.01f;
            bool s = AngleBetween(arm.Transform.Rotation, start) < 0.01f;
            // Only the frame of arrival counts, because the arm rests 0.05 s at each end. Arrivals
            // at the target fall at about 1.05, 3.15 and 5.25 s, and returns at about 2.1, 4.2 and
            // 6.3 s.
            if (t && !wasAtTarget) atTarget++;
            if (s && !wasAtStart) atStart++;
            (wasAtTarget, wasAtStart) = (t, s);
        });
        // Each swing: 0.05 s delay, 1 s there, 0.05 s, 1 s back: three round trips in 6.5 s.
        Assert.Equal(3, atTarget);
        Assert.Equal(3, atStart);
        Assert.Equal(new Vector3(0, 90, 0), arm.target);
    }

    [Fact]
    public void RotationChildStartsItsSwingsTimeDelayApartInGameTime()
    {
        using var rt = TestWorld.Create();
        var aim = Point("aim", Vector3.Zero);
        aim.Rotation = MathUtil.Euler(0, 0, 90);
        // isPlayStart is off so that the swings can be started only by the RotationChild below.
        var swings = Enumerable.Range(0, 3)
            .Select(i => Make<RotationToAngle>($"s{i}", r => { r.targetRotation = aim; r.isPlayStart = false; r.eas = Ease.Linear; }))
            .ToList();
        Make<RotationChild>("child", c => { c.objRotate = swings; c.timeDelay = 0.5f; });
        rt.Tick(Frame);
        Assert.True(rt.Tweens.IsTweening(swings[0].Transform));
        Assert.False(rt.Tweens.IsTweening(swings[1].Transform));
        rt.Clock.TimeScale = 0; // game-time gaps: nothing else starts while paused
        rt.Advance(1f);
        Assert.False(rt.Tweens.IsTweening(swings[1].Transform));
        rt.Clock.TimeScale = 1;
        // The paused second does not count towards the gap: 0.51 s of game time passes the first
        // 0.5 s gap but not the second.
        rt.Advance(0.51f);
        Assert.True(rt.Tweens.IsTweening(swings[1].Transform));
        Assert.False(rt.Tweens.IsTweening(swings[2].Transform));
        rt.Advance(0.5f);
        Assert.True(rt.Tweens.IsTweening(swings[2].Transform));
    }

    [Fact]
    public void RotateCircleYSwingsThroughItsYawOffsetsAndStartsOver()
    {
        using var rt = TestWorld.Create();
        var swing = Make<RotateCircleY>("swing", r =>
        {
            // The four arrays are read side by side, one entry per step. Entry 0 is a resting
            // entry with no angle and no time, and the swings proper begin at index 1.
            r.angleY = [0f, 40f, -40f, 0f];
            r.timeRotates = [0f, 0.5f, 0.5f, 0.5f];
            r.timeDelays = [0f, 0.2f, 0.2f, 0.2f];
            r.eases = [Ease.Linear, Ease.Linear, Ease.Linear, Ease.Linear];
            r.delayLoop = 0.3f;
            r.isStart = true;
        });
        // Set before the first frame, so the offsets count from a yaw of 10: the extremes become
        // 10 + 40 = 50 and 10 − 40 = −30.
        swing.Transform.Rotation = MathUtil.Euler(0, 10, 0);
        // The fastest swing covers 80° in 0.5 s, about 2.7° per frame, so the 5° limit used below
        // passes normal motion and catches a jump.
        var yaws = new List<float>();
        // 0.5 s to +40, 0.2 s, 0.5 s to −40, 0.2 s, 0.5 s back to 0, 0.3 s, then the first swing again.
        Run(rt, 2.5f, () => yaws.Add(Signed(swing.Transform.EulerAngles.Y)));
        Assert.Equal(50f, yaws.Max(), 1);
        Assert.Equal(-30f, yaws.Min(), 1);
        // Every step between frames is small: no swing jumps to a new start.
        for (int i = 1; i < yaws.Count; i++)
            Assert.True(MathF.Abs(yaws[i] - yaws[i - 1]) < 5f, $"jump at frame {i}: {yaws[i - 1]} → {yaws[i]}");
        // Back at the first swing's index instead of running past the end of the arrays.
        Assert.Equal(1, swing.index);
        Assert.True(yaws[^1] > 10.5f, "the second round has begun");
    }

    /// <summary>
    /// Maps yaws above 180 to negative ones, for example 330 to −30. Without it a swing through
    /// zero would look like a jump of nearly 360.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void ShakeRotateWithoutLoopShakesOnceThenCallsBackWithoutTurning()
    {
        using var rt = TestWorld.Create();
        var turned = Point("turned", Vector3.Zero);
        // The object to turn is a separate one, so a turn started by mistake would show on it and
        // not be confused with the shake.
        var shaker = Make<ShakeRotate>("shaker", s => { s.objectRotation = turned; s.anglesRotation = new Vector3(0, 90, 0); s.isPlayStart = false; });
        rt.Tick(Frame);
        int called = 0;
        float furthest = 0;
        shaker.ShakeRotation(false, () => called++);
        Run(rt, 1f, () => furthest = MathF.Max(furthest, AngleBetween(Quaternion.Identity, shaker.Transform.Rotation)));
        Assert.Equal(1, called);
        Assert.True(furthest > 5f);
        Assert.True(AngleBetween(Quaternion.Identity, shaker.Transform.Rotation) < 0.01f);
        Assert.Equal(Quaternion.Identity, turned.Rotation);
        // The target angles are worked out even though a single shake does not turn to them.
        Assert.Equal(new Vector3(0, 90, 0), shaker.target);

        shaker.ShakeRotation(false); // no completion action: nothing to call
        rt.Advance(1f);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    [Fact]
    public void ShakeRotateLoopingTurnsToItsTargetAfterEachShakeAndBack()
    {
        using var rt = TestWorld.Create();
        var shaker = Make<ShakeRotate>("shaker", s => { s.anglesRotation = new Vector3(0, 90, 0); s.eas = Ease.Linear; });
        // A shake can dip slightly below zero, which Euler angles report as almost 360. The
        // sampling counts readings from 180 upwards as 0 so that they can't pass for the largest
        // yaw.
        float maxYaw = 0;
        // 0.5 s start delay, 0.3 s shake, 2 s turn, 0.05 s, 2 s back.
        Run(rt, 3.2f, () => maxYaw = MathF.Max(maxYaw, shaker.Transform.EulerAngles.Y < 180 ? shaker.Transform.EulerAngles.Y : 0));
        Assert.Equal(90f, maxYaw, 1);
        // The way back runs from about 2.85 s to 4.85 s, and this brings the clock to 5.4 s.
        rt.Advance(2.2f);
        Assert.True(AngleBetween(Quaternion.Identity, shaker.Transform.Rotation) < 0.01f);
        Assert.True(shaker.isLoop);
    }

    [Fact]
    public void HaloRotateTurnsOnceEveryTwoSecondsAndReEnablingDoesNotDoubleTheSpin()
    {
        using var rt = TestWorld.Create();
        var halo = Make<HaloRotate>("halo", _ => { });
        rt.Advance(0.5f);
        Assert.Equal(90f, halo.Transform.LocalEulerAngles.Z, 0);
        // Off and on again with no frame between. If enabling added a spin without the old one
        // being gone, two tweens would be counted.
        halo.SceneObject.SetActive(false);
        halo.SceneObject.SetActive(true);
        rt.Advance(0.5f);
        Assert.Equal(1, rt.Tweens.CountTweens(halo.Transform));
    }

    [Fact]
    public void ScaleObjectScalesOutByItsOffsetAndBack()
    {
        using var rt = TestWorld.Create();
        var scaler = Make<ScaleObject>("s", s => { s.distanceScale = new Vector3(1, 0, 1); s.isStart = true; s.isLoop = false; });
        // Read before any frame has run, so both ends are fixed as soon as the object is switched
        // on: (1, 1, 1) plus (1, 0, 1) gives (2, 1, 2).
        Assert.Equal(Vector3.One, scaler.scaleStart);
        Assert.Equal(new Vector3(2, 1, 2), scaler.scaleEnd);
        float widest = 0;
        Run(rt, 3.3f, () => widest = MathF.Max(widest, scaler.Transform.LocalScale.X));
        Assert.Equal(2f, widest, 3);
        Assert.True(Near(Vector3.One, scaler.Transform.LocalScale));
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }
}
