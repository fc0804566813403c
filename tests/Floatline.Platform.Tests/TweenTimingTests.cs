/*
 * Exercises the tween system through time: completion order, time scaling, loops, delays, killing,
 * restarting, destroyed targets and argument checks. Tests create a Runtime, start tweens on it,
 * then push the clock forward with Advance or Tick and compare values, callback counts and the
 * tween's own state flags. Scene objects are not handed the runtime, yet its ticks drive them, so
 * keep creating the runtime first. Nothing depends on wall-clock time, because each advance states
 * how much time passes. Two flags matter throughout: IsComplete says a tween is over, ReachedEnd
 * whether it got there by finishing.
 */
using System.Collections;
using System.Numerics;
using Floatline.Platform.Tweening;

namespace Floatline.Platform.Tests;

public class TweenTimingTests
{
    /// <summary>
    /// Step handed to Advance as its second argument; tests that need loop or delay boundaries to
    /// fall on a step use 0.05 or 0.1 instead.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void TweensReachTheirTargetsAndCompleteInTheOrderTheyEnd()
    {
        // The tweens are started longest first, so the expected order can only come from their end
        // times (0.25, 0.5, 0.75, 0.75 and 1 s) and not from the order of creation, which decides
        // only the 0.75 s tie.
        using var rt = new Runtime();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var order = new List<string>();
        float value = 0;
        rt.Tweens.Move(a, new Vector3(1, 2, 3), 1f).WithEase(Ease.InOutBack).OnComplete(() => order.Add("move"));
        rt.Tweens.Scale(b, new Vector3(2, 2, 2), 0.5f).WithEase(Ease.OutElastic).OnComplete(() => order.Add("scale"));
        rt.Tweens.TweenFloat(0f, 5f, 0.25f, v => value = v).OnComplete(() => order.Add("float"));
        // Two that end in the same frame complete in the order they were made.
        rt.Tweens.DelayedCall(0.75f, () => order.Add("late-1"), realTime: false);
        rt.Tweens.DelayedCall(0.75f, () => order.Add("late-2"), realTime: false);

        rt.Advance(1.2f, Frame);

        Assert.Equal(new[] { "float", "scale", "late-1", "late-2", "move" }, order);
        // Compared without tolerance: InOutBack and OutElastic overshoot on the way, so the last
        // update has to write the target itself and not a value merely close to it.
        Assert.Equal(new Vector3(1, 2, 3), a.Position);
        Assert.Equal(new Vector3(2, 2, 2), b.LocalScale);
        Assert.Equal(5f, value);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    [Fact]
    public void GameTimeTweensFreezeAtTimeScaleZeroWhileRealTimeOnesGoOn()
    {
        using var rt = new Runtime();
        var game = new SceneObject("game").Transform;
        var real = new SceneObject("real").Transform;
        rt.Tweens.MoveLocal(game, new Vector3(10, 0, 0), 1f).WithEase(Ease.Linear);
        rt.Tweens.MoveLocal(real, new Vector3(10, 0, 0), 1f).WithEase(Ease.Linear).SetRealTime();
        int realCalls = 0, gameCalls = 0;
        // Leaving out realTime makes the call follow real time; the next one has to opt into game
        // time explicitly.
        rt.Tweens.DelayedCall(0.5f, () => realCalls++);
        rt.Tweens.DelayedCall(0.5f, () => gameCalls++, realTime: false);

        rt.Advance(0.25f, Frame);
        rt.Clock.TimeScale = 0;
        // About 2.5 of the 10 units are covered here. The following second moves real time to 1.25
        // s, past both real-time ends, while game time stays at 0.25 s.
        var frozenAt = game.LocalPosition;
        rt.Advance(1f, Frame);

        Assert.Equal(frozenAt, game.LocalPosition);
        Assert.Equal(new Vector3(10, 0, 0), real.LocalPosition);
        Assert.Equal((1, 0), (realCalls, gameCalls));

        rt.Clock.TimeScale = 1;
        // Game time resumes from 0.25 s and reaches 1.25 s, so the frozen move and call finish
        // with their earlier progress kept.
        rt.Advance(1f, Frame);
        Assert.Equal(new Vector3(10, 0, 0), game.LocalPosition);
        Assert.Equal(1, gameCalls);
    }

    [Theory]
    // Linear 0 → 10 over 1 s, three loops; value at 1.5 s (middle of the second loop) and at the end.
    [InlineData(LoopType.Restart, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 5f, 10f)]
    [InlineData(LoopType.Incremental, 15f, 30f)]
    public void LoopsRestartSwingOrAddUp(LoopType type, float atMiddleOfSecondLoop, float atEnd)
    {
        using var rt = new Runtime();
        float value = -1;
        int completions = 0;
        var tween = rt.Tweens.TweenFloat(0f, 10f, 1f, v => value = v).WithEase(Ease.Linear).WithLoops(3, type)
            .OnComplete(() => completions++);

        // 1.25 s is one whole loop plus a quarter of the second.
        rt.Advance(1.25f, 0.05f);
        float quarter = value;
        rt.Advance(0.25f, 0.05f);
        Assert.Equal(atMiddleOfSecondLoop, value, 3);
        // Restart and Yoyo both pass 5 at mid-loop, so only this quarter reading tells them apart:
        // Restart has climbed to 2.5, Yoyo has come down from 10 to 7.5, and Incremental stands at
        // 10 + 2.5.
        Assert.Equal(type == LoopType.Yoyo ? 7.5f : type == LoopType.Restart ? 2.5f : 12.5f, quarter, 3);
        Assert.Equal(1, tween.CompletedLoops);

        // Total time is now 3.5 s, past the three loops. Yoyo ends at 10 because an odd number of
        // loops finishes on an upward swing; with two it would end at 0. OnComplete runs once for
        // the whole tween, not once per loop.
        rt.Advance(2f, 0.05f);
        Assert.Equal(atEnd, value, 3);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete && tween.ReachedEnd);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteUntilKilled()
    {
        using var rt = new Runtime();
        int completions = 0;
        float value = 0;
        var tween = rt.Tweens.TweenFloat(0f, 1f, 0.5f, v => value = v).WithLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);
        rt.Advance(30f, 0.1f);
        Assert.True(tween.IsPlaying);
        // 30 s divided by 0.5 s per loop; loops are counted even though the tween itself does not
        // complete.
        Assert.Equal(60, tween.CompletedLoops);

        // A plain Kill ends the tween where it stands: IsComplete turns true, but ReachedEnd stays
        // false and OnComplete is not run.
        tween.Kill();
        rt.Advance(1f, 0.1f);
        Assert.Equal(0, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.ReachedEnd);
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsReadWhenTheDelayEnds()
    {
        using var rt = new Runtime();
        var t = new SceneObject("t").Transform;
        var tween = rt.Tweens.MoveLocal(t, new Vector3(4, 0, 0), 1f).WithEase(Ease.Linear).WithDelay(0.5f);
        rt.Advance(0.25f, 0.05f);
        t.LocalPosition = new Vector3(2, 0, 0); // moved by something else during the delay
        rt.Advance(0.25f, 0.05f);
        Assert.Equal(new Vector3(2, 0, 0), t.LocalPosition);
        rt.Advance(0.5f, 0.05f);
        // The start was read as 2 once the delay ended, so half of the way to 4 is 3. Had it been
        // read when the tween was made, the halfway value would be 2.
        Assert.Equal(3f, t.LocalPosition.X, 3);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndRunsTheCallbackOnce()
    {
        using var rt = new Runtime();
        var t = new SceneObject("t").Transform;
        int completions = 0;
        var tween = rt.Tweens.Move(t, new Vector3(0, 5, 0), 2f).OnComplete(() => completions++);
        rt.Advance(0.5f);

        // The first call jumps to the target and fires the callback; the second finds the tween
        // already over and does nothing. The advance afterwards shows that no late update fires it
        // again.
        tween.Kill(complete: true);
        tween.Kill(complete: true);
        rt.Advance(0.5f);

        Assert.Equal(new Vector3(0, 5, 0), t.Position);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void RestartPlaysAgainFromTheOriginalStartIncludingItsDelay()
    {
        using var rt = new Runtime();
        var t = new SceneObject("t").Transform;
        int completions = 0;
        var tween = rt.Tweens.MoveLocal(t, new Vector3(1, 0, 0), 0.5f).WithDelay(0.2f).OnComplete(() => completions++);
        rt.Advance(1f, 0.05f);
        Assert.Equal(1, completions);

        // Restart puts the start value back at once, before any tick, which is why the position is
        // checked without advancing. The 0.2 s delay then runs again, and the OnComplete handler
        // stays attached for the second run.
        tween.Restart();
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        rt.Advance(0.2f, 0.05f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.True(tween.IsPlaying);
        rt.Advance(0.5f, 0.05f);
        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void ATweenOfADestroyedObjectEndsSilently()
    {
        using var rt = new Runtime();
        var obj = new SceneObject("doomed");
        // Child of the doomed object, so destroying the parent must also end a tween that targets
        // only the child's transform.
        var child = new SceneObject("child", obj.Transform);
        int completions = 0, updates = 0;
        var move = rt.Tweens.Move(child.Transform, Vector3.One, 1f).OnComplete(() => completions++).OnUpdate(() => updates++);
        // A delayed call has no object of its own; WithTarget ties its life to obj, so it is
        // dropped with the object before its 0.5 s are up.
        var call = rt.Tweens.DelayedCall(0.5f, () => completions++).WithTarget(obj);
        rt.Advance(0.2f);
        int updatesBefore = updates;

        obj.Destroy();
        rt.Advance(2f);

        Assert.Equal(0, completions);
        Assert.Equal(updatesBefore, updates);
        Assert.True(move.IsComplete && call.IsComplete);
        Assert.False(move.ReachedEnd);
        move.Restart(); // a dead target stays dead
        Assert.True(move.IsComplete);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    [Fact]
    public void KillingAnObjectsTweensStopsThoseOfItsTransformAndComponentsOnly()
    {
        using var rt = new Runtime();
        var obj = new SceneObject("o");
        var other = new SceneObject("other");
        var marker = obj.AddComponent<Marker>();
        rt.Tweens.Move(obj.Transform, Vector3.One, 1f);
        rt.Tweens.TweenFloat(0f, 1f, 1f, _ => { }, marker);
        var untouched = rt.Tweens.Move(other.Transform, Vector3.One, 1f);

        // Kill returns how many tweens it ended: the move on the object's transform and the float
        // tween, which belongs to the object only through the marker passed as its last argument.
        Assert.Equal(2, rt.Tweens.Kill(obj));
        Assert.False(rt.Tweens.IsTweening(obj));
        Assert.True(untouched.IsPlaying);
        Assert.True(rt.Tweens.IsTweening(other.Transform));
    }

    /// <summary>
    /// Empty component that serves as the owner of a float tween.
    /// </summary>
    private sealed class Marker : Component;

    private sealed class Waiter : Component
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Yielding the tween itself suspends the routine until the tween is over. Two decimals
        /// keep rounding error from summed time steps out of the recorded text.
        /// </summary>
        public IEnumerator WaitForTween(Tween tween)
        {
            Steps.Add("start");
            yield return tween;
            Steps.Add($"after {Runtime.Clock.Time:0.00}");
        }
    }

    [Fact]
    public void ARoutineCanWaitForATweenToEnd()
    {
        using var rt = new Runtime();
        var w = new SceneObject("w").AddComponent<Waiter>();
        var tween = rt.Tweens.PunchScale(w.Transform, new Vector3(1.1f, 1.1f, 0), 0.2f, vibrato: 1, elasticity: 0);
        w.StartRoutine(w.WaitForTween(tween));
        rt.Advance(0.1f, 0.05f);
        Assert.Equal(new[] { "start" }, w.Steps);
        rt.Advance(0.2f, 0.05f);
        // The tween ends in the frame at 0.20 s; the routine (which runs before tweens) sees it the frame after.
        Assert.Equal(new[] { "start", "after 0.25" }, w.Steps);
    }

    [Fact]
    public void BadArgumentsAreRefused()
    {
        using var rt = new Runtime();
        var t = new SceneObject("t").Transform;
        // Negative durations are refused when the tween is made; zero is allowed and lands on the
        // next update.
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Tweens.Move(t, Vector3.One, -1f));
        var tween = rt.Tweens.Move(t, Vector3.One, 1f);
        // Zero loops is refused, whereas -1 is valid and means endless.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.WithLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.WithDelay(-0.1f));
        // The cast yields a number with no Ease member, which the compiler lets through, so the
        // check has to happen at run time.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.WithEase((Ease)999));
        Assert.Throws<InvalidOperationException>(() => SceneObject.CreateTemplate("tpl").Transform.TweenPosition(Vector3.One, 1f));
    }

    [Fact]
    public void ZeroDurationTweensLandOnTheirTargetAtTheNextUpdate()
    {
        using var rt = new Runtime();
        var t = new SceneObject("t").Transform;
        int completions = 0;
        // Called on the transform and not on rt.Tweens, yet rt's tick drives it. A single tick
        // must both write the target and run the callback, with no division by the zero duration
        // spoiling the position.
        t.TweenLocalPosition(new Vector3(3, 0, 0), 0f).OnComplete(() => completions++);
        rt.Tick(Frame);
        Assert.Equal(new Vector3(3, 0, 0), t.LocalPosition);
        Assert.Equal(1, completions);
    }
}
