/*
 * Tests motion that starts on an attack, runs in physics steps, or takes objects from the pool and
 * gives them back. Trap tests first let time pass to show that the object idles, then call
 * StartAttack and measure what follows. Pool tests build a ball template, spawn it or let a
 * launcher do so, and read the runtime's log, where a finished ball leaves a "destroy" entry.
 * Timelines are added up from the configured durations and delays, so most waits are chosen to
 * land inside one particular phase.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Motion;
using Floatline.Platform;
using Floatline.Platform.Tweening;
using static Floatline.Game.Tests.MotionTestKit;

namespace Floatline.Game.Tests;

/// <summary>The motion components that are traps (started by trap activation) or use the object pool.</summary>
public class MotionTrapTests
{
    [Fact]
    public void MoveToPointStartsOnAttackAndReturnsToWhereTheCycleBegan()
    {
        using var rt = TestWorld.Create();
        var target = Point("target", new Vector3(0, 0, 5));
        var trap = Make<MoveToPoint>("trap", m => { m.pointTarget = target; m.ease = Ease.Linear; m.isLoop = false; });
        rt.Advance(2f);
        Assert.Equal(Vector3.Zero, trap.Transform.Position); // isStart is false: idle until attacked

        trap.Transform.Position = new Vector3(1, 0, 0); // moved after it was authored
        trap.StartAttack();
        float furthest = 0;
        Run(rt, 2.5f, () => furthest = MathF.Max(furthest, trap.Transform.Position.Z));
        Assert.Equal(5f, furthest, 3);
        Assert.True(Near(new Vector3(1, 0, 0), trap.Transform.Position));
        // The start is taken when the attack begins; a value kept from creation would be (0, 0, 0)
        // and send the trap back to the wrong place.
        Assert.Equal(new Vector3(1, 0, 0), trap.moveStart);
    }

    [Fact]
    public void MoveToPointStartsANewEndlessSpinOnEveryLeg()
    {
        using var rt = TestWorld.Create();
        var target = Point("target", new Vector3(0, 0, 5));
        var wheel = Point("wheel", Vector3.Zero);
        var trap = Make<MoveToPoint>("trap", m =>
        {
            m.pointTarget = target;
            m.isStart = true;
            m.isLoop = false;
            m.isRotate = true;
            m.objRotate = wheel;
            // One spin direction for each of the two legs; both spins act on the wheel and not on
            // the trap itself.
            m.vectorRotateLeft = new Vector3(0, 0, 90);
            m.vectorRotateRight = new Vector3(0, 0, -90);
        });
        rt.Advance(0.5f);
        Assert.Equal(1, rt.Tweens.CountTweens(wheel));
        // At 2 s the way back has begun and added its own spin. The first one is endless and still
        // runs, hence two tweens on one wheel.
        rt.Advance(1.5f);
        Assert.Equal(2, rt.Tweens.CountTweens(wheel));
        // With isLoop off there is no third leg, so the count must stay at two however long the
        // wait.
        rt.Advance(5f);
        Assert.Equal(2, rt.Tweens.CountTweens(wheel)); // the spins go on after the cycle ended
        Assert.False(rt.Tweens.IsTweening(trap.Transform));
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    public void RotateObjectReversesOnThe52ndPhysicsStepWhateverTheFrameRate(float frame)
    {
        using var rt = TestWorld.Create();
        var spinner = Make<RotateObject>("spinner", r => r.changeRotation = true);
        // Stays at −1 if no reversal is seen, which then fails the range check.
        long reversedAt = -1;
        // The cap of 200 steps ends the loop if the spinner never reverses.
        while (reversedAt < 0 && rt.Clock.FixedStepCount < 200)
        {
            rt.Tick(frame);
            // The speed can be read only after a whole frame, which may have run steps beyond the
            // reversal. The count noted here can therefore be later than the true step.
            if (spinner.speed < 0) reversedAt = rt.Clock.FixedStepCount;
        }
        // With 0.05 s frames two or three steps run per frame; the reversal is still on step 52.
        long stepsInLastFrame = frame > 0.02f ? 3 : 1;
        // With one step per frame at most, only 52 is accepted; with 0.05 s frames 52 to 54 are.
        Assert.InRange(reversedAt, 52, 52 + stepsInLastFrame - 1);
        Assert.Equal(0f, spinner.timeC);
    }

    [Fact]
    public void RotateObjectSpinsPerStepWaitsForAttackWhenToldAndFreezesWhilePaused()
    {
        using var rt = TestWorld.Create();
        var spinner = Make<RotateObject>("spinner", r => r.isPlayStart = false);
        rt.Advance(1f);
        Assert.Equal(Quaternion.Identity, spinner.Transform.LocalRotation);

        spinner.StartAttack();
        // Steps are counted, not derived from the time, because frames and physics steps need not
        // line up.
        long steps = rt.Clock.FixedStepCount;
        rt.Advance(0.2f);
        long ran = rt.Clock.FixedStepCount - steps;
        // Each step turns −2° about z. Ten steps, for instance, give −20, which is compared as 340
        // because Euler angles are reported from 0 to 360.
        Assert.Equal(MathUtil.Wrap360(-2f * ran), spinner.Transform.LocalEulerAngles.Z, 2);

        var paused = spinner.Transform.LocalRotation;
        // No physics step runs at time scale 0, so the rotation must stay exactly equal and no
        // tolerance is needed.
        rt.Clock.TimeScale = 0;
        rt.Advance(1f);
        Assert.Equal(paused, spinner.Transform.LocalRotation);
    }

    [Fact]
    public void RoationOnjectSwingsByItsAddedAnglesAndBackFromCreation()
    {
        using var rt = TestWorld.Create();
        var swing = Make<RoationOnject>("swing", r => { r.anglesRotation = new Vector3(0, 60, 0); r.ease = Ease.Linear; r.speed = 1f; });
        // No frame has run yet, so the target is worked out during creation.
        Assert.Equal(new Vector3(0, 60, 0), swing.target);
        // 1 s out, 0.05 s, 1 s back, 0.05 s, then the next swing.
        var yaws = new List<float>();
        Run(rt, 3f, () => yaws.Add(swing.Transform.LocalEulerAngles.Y < 180 ? swing.Transform.LocalEulerAngles.Y : 0));
        // The search for the return to 0 starts from the peak. Searching all samples would prove
        // nothing, since the swing also begins at 0.
        int peak = yaws.IndexOf(yaws.Max());
        Assert.Equal(60f, yaws[peak], 1);
        Assert.Equal(0f, yaws.Skip(peak).Min(), 1);
        // The second swing starts at about 2.1 s and has had 0.9 s by now, which is roughly 54°.
        Assert.True(yaws[^1] > 20f, "the next swing is under way");
    }

    [Fact]
    public void RoationOnjectWithoutPlayStartWaitsForTheAttack()
    {
        using var rt = TestWorld.Create();
        var swing = Make<RoationOnject>("swing", r => { r.anglesRotation = new Vector3(0, 0, 45); r.isPlayStart = false; });
        rt.Advance(1f);
        Assert.Equal(Quaternion.Identity, swing.Transform.LocalRotation);
        swing.StartAttack();
        rt.Advance(1f);
        Assert.True(AngleBetween(Quaternion.Identity, swing.Transform.LocalRotation) > 5f);
    }

    [Fact]
    public void RotationMultiAngleUsesItsFirstEaseForStepsWithoutOne()
    {
        using var rt = TestWorld.Create();
        var a = Point("a", Vector3.Zero);
        a.Rotation = MathUtil.Euler(0, 90, 0);
        var b = Point("b", Vector3.Zero);
        var stepper = Make<RotationMultiAngle>("stepper", r =>
        {
            r.angles = new() { a, b };
            // Two steps but only one ease: the second step has no entry of its own and must fall
            // back to this one.
            r.eases = new() { Ease.InQuad };
            r.durations = new() { 0.5f, 2f };
            r.timeDelay = new() { 0.1f, 0.1f };
            r.loop = false;
        });
        while (stepper.indexPoint < 1) rt.Tick(Frame);
        while (!rt.Tweens.IsTweening(stepper.Transform)) rt.Tick(Frame);
        // The 0.1 s delay lies between the two steps, so the loops above wait first for the index
        // and then for the tween. This fixes the moment when the second step begins, which the
        // half-way check relies on.
        Assert.Equal(90f, stepper.Transform.EulerAngles.Y, 1);
        // The quarter turn leaves 67.5°, and the range accepts 65.5 to 69.5. A linear ease would
        // be at 45° by now, so the check can tell the two apart.
        rt.Advance(1f);
        // Half way through the 2 s step with an in-quad ease: a quarter of the turn back to 0.
        Assert.InRange(stepper.Transform.EulerAngles.Y, 90f - 90f * 0.25f - 2f, 90f - 90f * 0.25f + 2f);
        rt.Advance(2f);
        // Equal to the number of angles, which marks the sequence as finished when loop is off.
        Assert.Equal(2, stepper.indexPoint);
        Assert.True(AngleBetween(Quaternion.Identity, stepper.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void RotationMultiAngleWithoutIsStartWaitsForAttackOrMoveAndLoops()
    {
        using var rt = TestWorld.Create();
        var a = Point("a", Vector3.Zero);
        a.Rotation = MathUtil.Euler(0, 0, 45);
        var stepper = Make<RotationMultiAngle>("stepper", r =>
        {
            r.angles = new() { a };
            r.eases = new() { Ease.Linear };
            r.durations = new() { 0.2f };
            r.timeDelay = new() { 0f };
            r.isStart = false;
            r.delayLoop = 0.1f;
        });
        rt.Advance(1f);
        Assert.Equal(Quaternion.Identity, stepper.Transform.Rotation);
        stepper.StartAttack();
        // The 0.2 s turn is done and the 0.1 s loop pause is about to end.
        rt.Advance(0.3f);
        Assert.Equal(45f, stepper.Transform.EulerAngles.Z, 1);
        // The index went to 1 when the only step ended and returns to 0 for the next round, which
        // aims at the same 45°.
        rt.Advance(0.2f);
        Assert.Equal(0, stepper.indexPoint); // looped round after delayLoop
    }

    /// <summary>A launched-ball template: a root with one child that runs a path through two of the root's children.</summary>
    private static SceneObject BallTemplate(float timeMove)
    {
        var root = SceneObject.CreateTemplate("ball");
        // Must be created first: the pool test finds the mover as child 0 of the root.
        var mover = new SceneObject("mover", root.Transform);
        // The points are siblings of the mover, not its children, so they stay in place while it
        // travels between them.
        var p0 = new SceneObject("p0", root.Transform);
        var p1 = new SceneObject("p1", root.Transform);
        p1.Transform.LocalPosition = new Vector3(0, 0, 4);
        var path = mover.AddComponent<MovePath>();
        path.points = new() { p0.Transform, p1.Transform };
        path.timeMove = timeMove;
        return root;
    }

    [Fact]
    public void MovePathWithoutLoopRecyclesItsParentOnceAfterLoggingDestroy()
    {
        var log = new List<string>();
        using var rt = TestWorld.Create(log: log);
        var template = BallTemplate(1f);
        // The pool starts with one ball, the count it must hold again at the end.
        PoolManager.CreatePool(template, 1);
        var track = new SceneObject("track");
        var ball = PoolManager.Spawn(template, track.Transform, new Vector3(10, 0, 0));
        var mover = ball.Transform.GetChild(0).SceneObject.GetComponent<MovePath>()!;
        mover.MoveFollowPath(false);
        // The mover is placed on the first point within the call itself; no frame has run yet.
        Assert.Equal(new Vector3(10, 0, 0), mover.Transform.Position);

        float furthest = 0;
        // Sampling stops while the ball is inactive, so its position after being recycled can't
        // affect the result.
        Run(rt, 2f, () => { if (ball.ActiveInHierarchy) furthest = MathF.Max(furthest, mover.Transform.Position.Z); });

        Assert.Equal(4f, furthest, 2);
        // Exactly one entry: a second would mean that the ball was given back twice.
        Assert.Single(log, m => m == "destroy");
        Assert.False(ball.ActiveSelf);
        Assert.Equal(1, PoolManager.CountPooled(template));
        // The path is held as world positions taken after the spawn, hence the 10 from the spawn
        // position in both points.
        Assert.Equal(new Vector3[] { new(10, 0, 0), new(10, 0, 4) }, mover.vtMove);
    }

    [Fact]
    public void MovePathLoopsASecondAfterEachEndAndPicksAMaterialSet()
    {
        using var rt = TestWorld.Create();
        var p0 = Point("p0", new Vector3(0, 0, 0));
        var p1 = Point("p1", new Vector3(2, 0, 0));
        // Only one set, so the random pick has a known result.
        var sets = new List<Floatline.Game.Level.MaterialInfor>
        {
            new() { materials = [new Floatline.Platform.Rendering.Material()] },
        };
        MovePath path = null!;
        var parent = new SceneObject("parent");
        path = Make<MovePath>("mover", m =>
        {
            m.points = new() { p0, p1 };
            m.timeMove = 0.5f;
            m.isStart = true;
            m.isRandomMaterial = true;
            m.materials = sets;
            m.mesh = m.SceneObject.AddComponent<Floatline.Platform.Rendering.MeshRenderer>();
        }, parent: parent.Transform);
        // The run takes 0.5 s, so the mover has been waiting on the last point for about 0.1 s.
        rt.Advance(0.6f);
        Assert.True(Near(p1.Position, path.Transform.Position));
        Assert.Same(sets[0].materials, path.mesh!.Materials);
        rt.Advance(0.8f); // waiting out the 1 s pause at the end
        Assert.True(Near(p1.Position, path.Transform.Position));
        // The pause ends at about 1.5 s and the clock is now at 1.7 s, so the mover has left the
        // last point and is under way again.
        rt.Advance(0.3f); // the next run started back on the first point
        Assert.True(path.Transform.Position.X < 1.9f);
        // A looping path keeps its parent in play; only a single run gives it back.
        Assert.True(parent.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 2)] // a launch per cycle, after the second step
    [InlineData(1, 0)] // one scale entry: the second step never comes
    public void ScaleObject2LaunchesOneMoverPerCycleAfterItsSecondStep(int steps, int expectedLaunches)
    {
        var log = new List<string>();
        using var rt = TestWorld.Create(log: log);
        var template = BallTemplate(0.3f);
        var launcher = new SceneObject("launcher");
        var trap = Make<ScaleObject2>("trap", s =>
        {
            // The four lists have one entry per step and must be equally long; three steps give
            // the scales 1, 2 and 3.
            s.listScale = Enumerable.Range(1, steps).Select(i => new Vector3(i, i, i)).ToList();
            s.listTimeScale = Enumerable.Repeat(0.2f, steps).ToList();
            s.listTimeDelay = Enumerable.Repeat(0.1f, steps).ToList();
            s.easeScale = Enumerable.Repeat(Ease.Linear, steps).ToList();
            s.isLoop = true;
            s.timeDelayLoop = 0.1f;
            s.isStart = true;
            s.ballParent = launcher.Transform;
            s.objMove = template;
        });
        // Three steps: 0.2 + 0.1 + 0.2 (launch) + 0.1 + 0.2 + 0.1 per cycle = 0.9 s; two cycles in 1.9 s.
        rt.Advance(1.9f);
        // A ball that has finished is counted by its log entry, one still rolling by its place
        // under the launcher. With three steps the launches fall at about 0.5 s and 1.4 s.
        Assert.Equal(expectedLaunches, log.Count(m => m == "destroy") + launcher.Transform.ChildCount);
        // The index must stay within the lists while the cycle repeats, including the case with a
        // single entry.
        Assert.True(trap.index < steps);
    }
}
