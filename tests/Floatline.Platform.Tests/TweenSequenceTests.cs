using System.Collections;
using System.Numerics;
using Floatline.Platform.Routines;
using Floatline.Platform.Tweening;

namespace Floatline.Platform.Tests;

public class TweenSequenceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>The same out-pause-back-pause cycle written as nested callbacks, the way motion was chained before sequences.</summary>
    private static void NestedCycle(Runtime rt, Transform t, Component owner, float pause)
    {
        var start = t.LocalPosition;
        rt.Tweens.MoveLocal(t, start + new Vector3(0, 2, 0), 0.5f).WithEase(Ease.InOutSine).OnComplete(() =>
            rt.Tweens.DelayedCall(pause, () =>
                rt.Tweens.MoveLocal(t, start, 0.3f).WithEase(Ease.OutQuad).OnComplete(() =>
                    rt.Tweens.DelayedCall(pause, () => NestedCycle(rt, t, owner, pause)).WithTarget(owner))).WithTarget(owner));
    }

    private static TweenSequence ChainedCycle(Runtime rt, Transform t, Component owner, float pause)
    {
        var start = Vector3.Zero;
        return rt.Tweens.Sequence(owner).WaitInRealTime()
            .Call(() => start = t.LocalPosition)
            .Then(() => rt.Tweens.MoveLocal(t, start + new Vector3(0, 2, 0), 0.5f).WithEase(Ease.InOutSine))
            .Delay(pause)
            .Then(() => rt.Tweens.MoveLocal(t, start, 0.3f).WithEase(Ease.OutQuad))
            .Loop(pause: pause)
            .Play();
    }

    private sealed class Owner : Component;

    [Theory]
    // A pause of zero still costs a frame, as a delayed call of zero did; pauses count real time through a pause of the game.
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(0.27f)]
    public void ASequencePlaysFrameForFrameLikeTheNestedCallbacksItReplaces(float pause)
    {
        using var rt = new Runtime();
        var nested = new SceneObject("nested").AddComponent<Owner>();
        var chained = new SceneObject("chained").AddComponent<Owner>();
        NestedCycle(rt, nested.Transform, nested, pause);
        ChainedCycle(rt, chained.Transform, chained, pause);

        for (int frame = 0; frame < 600; frame++)
        {
            rt.Clock.TimeScale = frame is >= 200 and < 260 ? 0f : 1f;
            rt.Tick(Frame);
            Assert.Equal(nested.Transform.LocalPosition, chained.Transform.LocalPosition);
            Assert.Equal(rt.Tweens.IsTweening(nested.Transform), rt.Tweens.IsTweening(chained.Transform));
        }
    }

    [Fact]
    public void StepsThatEndInTheSameFrameRunInTheOrderNestedCallbacksWould()
    {
        // The order of same-frame callbacks decides which chain gets which seeded random draw, so it must not change.
        using var rt = new Runtime();
        var order = new List<string>();
        var owner = new SceneObject("o").AddComponent<Owner>();
        // Chain "a" waits longer first, so after its first wait it is behind "b" in the engine's list.
        rt.Tweens.Sequence(owner).Delay(0.5f).Call(() => order.Add("a1")).Delay(0.25f).Call(() => order.Add("a2")).Play();
        rt.Tweens.DelayedCall(0.25f, () =>
        {
            order.Add("b1");
            rt.Tweens.DelayedCall(0.5f, () => order.Add("b2"), realTime: false);
        }, realTime: false);
        rt.Advance(1f, Frame);
        // a2 and b2 both fall due at 0.75 s; b2's delayed call was made before a's second wait, so it goes first.
        Assert.Equal(new[] { "b1", "a1", "b2", "a2" }, order);
    }

    [Fact]
    public void CallsRunInOrderAtOnceAndWaitsAndTweensRunOneAfterAnother()
    {
        using var rt = new Runtime();
        var t = new SceneObject("t").Transform;
        var log = new List<string>();
        var sequence = rt.Tweens.Sequence()
            .Call(() => log.Add("first"))
            .Call(() => log.Add("second"))
            .Then(() => rt.Tweens.MoveLocal(t, new Vector3(1, 0, 0), 0.5f).OnComplete(() => log.Add("moved")))
            .Call(() => log.Add("after move"))
            .Delay(0.5f)
            .Call(() => log.Add("after wait"))
            .OnComplete(() => log.Add("done"));
        Assert.Empty(log);
        sequence.Play();
        Assert.Equal(new[] { "first", "second" }, log);
        Assert.NotNull(sequence.CurrentTween);
        Assert.True(rt.Tweens.IsTweening(t));

        rt.Advance(0.6f, Frame);
        Assert.Equal(new[] { "first", "second", "moved", "after move" }, log);
        Assert.Null(sequence.CurrentTween); // waiting
        rt.Advance(0.5f, Frame);
        Assert.Equal(new[] { "first", "second", "moved", "after move", "after wait", "done" }, log);
        Assert.True(sequence.IsComplete);
        Assert.True(sequence.ReachedEnd);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    [Fact]
    public void LoopsPlayTheirPassesWithAPauseDrawnAtTheEndOfEachPass()
    {
        using var rt = new Runtime();
        int passes = 0, completions = 0;
        var pauses = new List<float>();
        var sequence = rt.Tweens.Sequence()
            .Delay(0.1f)
            .Call(() => passes++)
            .Loop(3, () => { pauses.Add((float)rt.Clock.Time); return 0.2f; })
            .OnComplete(() => completions++)
            .Play();
        rt.Advance(2f, Frame);
        Assert.Equal(3, passes);
        Assert.Equal(3, sequence.CompletedPasses);
        Assert.Equal(2, pauses.Count); // between passes only
        Assert.Equal(1, completions);
    }

    [Fact]
    public void KillingStopsTheRunningStepAndEverythingAfterIt()
    {
        using var rt = new Runtime();
        var t = new SceneObject("t").Transform;
        var owner = new SceneObject("o").AddComponent<Owner>();
        int after = 0;
        var byHand = rt.Tweens.Sequence(owner).Then(() => rt.Tweens.MoveLocal(t, Vector3.One, 1f)).Call(() => after++).Loop().Play();
        rt.Advance(0.5f, Frame);
        byHand.Kill();
        Assert.False(rt.Tweens.IsTweening(t));
        rt.Advance(2f, Frame);
        Assert.Equal(0, after);
        Assert.True(byHand.IsComplete);
        Assert.False(byHand.ReachedEnd);

        // The engine kills a sequence through its target, even while the running step belongs to another object.
        var byTarget = rt.Tweens.Sequence(owner).Delay(0.2f).Then(() => rt.Tweens.MoveLocal(t, Vector3.Zero, 1f)).Call(() => after++).Play();
        rt.Advance(0.5f, Frame);
        Assert.True(rt.Tweens.IsTweening(t));
        rt.Tweens.Kill(owner);
        rt.Advance(2f, Frame);
        Assert.Equal(0, after);
        Assert.True(byTarget.IsComplete);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    [Fact]
    public void AStepThatEndsShortOrADestroyedTargetStopsTheSequenceSilently()
    {
        using var rt = new Runtime();
        var t = new SceneObject("t").Transform;
        int after = 0, done = 0;
        var killedStep = rt.Tweens.Sequence().Then(() => rt.Tweens.MoveLocal(t, Vector3.One, 1f)).Call(() => after++).OnComplete(() => done++).Play();
        rt.Advance(0.2f, Frame);
        rt.Tweens.Kill(t);
        Assert.True(killedStep.IsComplete);

        var owner = new SceneObject("o").AddComponent<Owner>();
        var gone = rt.Tweens.Sequence(owner).WaitInRealTime().Delay(0.3f).Call(() => after++).OnComplete(() => done++).Play();
        rt.Advance(0.1f, Frame);
        owner.SceneObject.Destroy();
        rt.Advance(1f, Frame);
        Assert.True(gone.IsComplete);
        Assert.Equal((0, 0), (after, done));
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    [Fact]
    public void ARequireThatFailsStopsAndAPassThatTakesNoTimeDoesNotSpin()
    {
        using var rt = new Runtime();
        int passes = 0;
        bool go = true;
        var guarded = rt.Tweens.Sequence().Require(() => go).Delay(0.1f).Call(() => passes++).Loop().Play();
        rt.Advance(0.35f, Frame);
        go = false;
        rt.Advance(0.5f, Frame);
        Assert.InRange(passes, 3, 4);
        Assert.True(guarded.IsComplete);
        Assert.False(guarded.ReachedEnd);

        // Only calls and skipped tween steps: a forever-loop would never give the frame back.
        int calls = 0;
        var empty = rt.Tweens.Sequence().Call(() => calls++).Then(() => null).Loop().Play();
        Assert.Equal(1, calls);
        Assert.True(empty.IsComplete);
    }

    [Fact]
    public void PlayingAgainStartsOverAndARoutineCanWaitForTheEnd()
    {
        using var rt = new Runtime();
        int calls = 0;
        var sequence = rt.Tweens.Sequence().Delay(0.5f).Call(() => calls++);
        sequence.Play();
        rt.Advance(0.3f, Frame);
        sequence.Play(); // starts over: the first wait begins again
        rt.Advance(0.3f, Frame);
        Assert.Equal(0, calls);
        rt.Advance(0.3f, Frame);
        Assert.Equal(1, calls);

        var waiter = new SceneObject("w").AddComponent<Owner>();
        bool resumed = false;
        IEnumerator WaitForIt()
        {
            yield return sequence.Play();
            resumed = true;
        }
        waiter.StartRoutine(WaitForIt());
        rt.Advance(0.3f, Frame);
        Assert.False(resumed);
        rt.Advance(0.4f, Frame);
        Assert.True(resumed);
        Assert.Equal(2, calls);
    }

    /// <summary>Plays the looping sequence of <see cref="Legs"/> and reads the pose each frame; without <paramref name="reuse"/> every leg is a newly made tween.</summary>
    private static List<(Vector3, Quaternion, Vector3)> PlayLegs(bool reuse, int frames, int warmUp, out long[] windowBytes, out string allocating)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 7 });
        var owner = new SceneObject("legs").AddComponent<Owner>();
        var t = owner.Transform;
        var path = new Vector3[3];
        Action<float> tilt = v => t.LocalEulerAngles = new Vector3(v, 0, 0);
        // Every kind of tween a step can make, each a leg of a looping sequence on one transform.
        Func<Tween>[] legs =
        [
            () => rt.Tweens.Move(t, t.Position + new Vector3(1, 0, 0), 0.3f).WithEase(Ease.InOutSine),
            () => rt.Tweens.MoveLocal(t, Vector3.Zero, 0.2f),
            () => rt.Tweens.Scale(t, new Vector3(2, 1, 1), 0.25f).WithLoops(2, LoopType.Yoyo),
            () => rt.Tweens.Rotate(t, new Vector3(0, 90, 0), 0.2f),
            () => rt.Tweens.RotateBy(t, new Vector3(0, 0, 45), 0.15f).WithDelay(0.05f),
            () => rt.Tweens.PunchScale(t, new Vector3(0.3f, 0.3f, 0.3f), 0.2f, 1, 0f),
            () => rt.Tweens.ShakePosition(t, 0.3f, new Vector3(0.5f, 1f, 0f)),
            () =>
            {
                (path[0], path[1], path[2]) = (t.Position + new Vector3(0, 1, 0), t.Position + new Vector3(1, 2, 0), t.Position);
                return rt.Tweens.MoveAlongPath(t, path, 0.4f);
            },
            () => rt.Tweens.TweenFloat(0f, 30f, 0.2f, tilt, t),
        ];
        var sequence = rt.Tweens.Sequence(owner);
        foreach (var leg in legs)
            sequence.Then(() =>
            {
                if (!reuse) rt.Tweens.Recycle(null);
                return leg();
            }).Delay(0.05f);
        sequence.Loop().Play();
        var poses = new List<(Vector3, Quaternion, Vector3)>(frames);
        int window = (frames - warmUp) / 2;
        windowBytes = new long[2];
        var allocatingFrames = new List<(int, long)>(frames);
        for (int frame = 0; frame < frames; frame++)
        {
            long frameStart = GC.GetAllocatedBytesForCurrentThread();
            rt.Tick(Frame);
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
            if (frame >= warmUp && frameBytes > 0)
            {
                windowBytes[Math.Min(1, (frame - warmUp) / window)] += frameBytes;
                allocatingFrames.Add((frame, frameBytes));
            }
            poses.Add((t.Position, t.Rotation, t.LocalScale));
        }
        allocating = string.Join(" ", allocatingFrames.Take(20).Select(f => $"frame {f.Item1}: {f.Item2} B"));
        return poses;
    }

    // A step's tween from the last pass is made over into this pass's one: the legs move exactly as newly
    // made tweens do (a shake draws its walk again), and once every step has run the loop allocates nothing.
    // Each window holds over three passes of the loop, so an allocation of the sequence shows in both; the
    // runtime itself has been seen to allocate once on this thread while the machine was busy (its code
    // tiering), which one clean window tells apart.
    [Fact]
    public void ALoopingSequenceMakesItsTweensOverFrameForFrameAndAllocatesNothingOnceWarm()
    {
        var fresh = PlayLegs(reuse: false, 1800, 600, out _, out _);
        var reused = PlayLegs(reuse: true, 1800, 600, out long[] windowBytes, out string allocating);
        Assert.Equal(fresh.Count, reused.Count);
        for (int i = 0; i < fresh.Count; i++) Assert.True(fresh[i] == reused[i], $"frame {i}: {fresh[i]} against {reused[i]}");
        Assert.True(windowBytes[0] == 0 || windowBytes[1] == 0, $"{windowBytes[0]} and {windowBytes[1]} B over two windows of 600 frames; {allocating}");
    }

    /// <summary>
    /// Plays one pass of a sequence of <paramref name="kinds"/> legs (the first few of <see cref="PlayLegs"/>'s kinds, then a
    /// wait) and reads the pose each frame; with <paramref name="reserve"/> the engine made its tweens ahead.
    /// </summary>
    private static List<(Vector3, Quaternion, Vector3)> FirstPass(bool reserve, int kinds, out long bytes, out int taken)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 7 });
        if (reserve) rt.Tweens.Reserve(running: 16, each: 3);
        int stock = rt.Tweens.StockCount;
        var owner = new SceneObject("legs").AddComponent<Owner>();
        var t = owner.Transform;
        var path = new Vector3[3];
        Action<float> tilt = v => t.LocalEulerAngles = new Vector3(v, 0, 0);
        Func<Tween>[] legs =
        [
            () => rt.Tweens.Move(t, t.Position + new Vector3(1, 0, 0), 0.3f).WithEase(Ease.InOutSine),
            () => rt.Tweens.Scale(t, new Vector3(2, 1, 1), 0.25f).WithLoops(2, LoopType.Yoyo),
            () => rt.Tweens.Rotate(t, new Vector3(0, 90, 0), 0.2f),
            () => rt.Tweens.RotateBy(t, new Vector3(0, 0, 45), 0.15f).WithDelay(0.05f),
            () => rt.Tweens.PunchScale(t, new Vector3(0.3f, 0.3f, 0.3f), 0.2f, 1, 0f),
            () => rt.Tweens.TweenFloat(0f, 30f, 0.2f, tilt, t),
            () => rt.Tweens.ShakePosition(t, 0.3f, new Vector3(0.5f, 1f, 0f)),
            () =>
            {
                (path[0], path[1], path[2]) = (t.Position + new Vector3(0, 1, 0), t.Position + new Vector3(1, 2, 0), t.Position);
                return rt.Tweens.MoveAlongPath(t, path, 0.4f);
            },
        ];
        var sequence = rt.Tweens.Sequence(owner);
        for (int i = 0; i < kinds; i++) sequence.Then(legs[i]);
        sequence.Delay(0.1f);
        var poses = new List<(Vector3, Quaternion, Vector3)>(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        sequence.Play();
        for (int frame = 0; frame < 200 && sequence.IsPlaying; frame++)
        {
            rt.Tick(Frame);
            poses.Add((t.Position, t.Rotation, t.LocalScale));
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        taken = stock - rt.Tweens.StockCount;
        return poses;
    }

    // Tweens made ahead are handed out as new ones: a first pass moves exactly as with newly made tweens,
    // takes one of the stock per step and for its wait, and makes nothing (a shake's walk and a short path
    // fit the room a tween made ahead keeps).
    [Theory]
    [InlineData(6)]
    [InlineData(8)]
    public void TweensMadeAheadAreHandedOutAsNewOnes(int kinds)
    {
        var fresh = FirstPass(reserve: false, kinds, out long freshBytes, out _);
        FirstPass(reserve: true, kinds, out _, out _); // the code's first run (the JIT's) is not counted
        var stocked = FirstPass(reserve: true, kinds, out long stockedBytes, out int taken);
        Assert.Equal(fresh.Count, stocked.Count);
        for (int i = 0; i < fresh.Count; i++) Assert.True(fresh[i] == stocked[i], $"frame {i}: {fresh[i]} against {stocked[i]}");
        Assert.Equal(kinds + 1, taken);
        Assert.True(stockedBytes < freshBytes, $"{stockedBytes} B with the stock, {freshBytes} B without");
        // A pass that makes something makes it every time; the runtime's own one-off on this thread (seen
        // while the machine was busy) shows in one pass only, so one more clean pass tells them apart.
        if (stockedBytes != 0) FirstPass(reserve: true, kinds, out stockedBytes, out _);
        Assert.Equal(0, stockedBytes);
    }

    [Fact]
    public void AnOfferedTweenIsTakenOnlyWhenOverAndOfTheSameKindAndComesBackWithNewSettings()
    {
        using var rt = new Runtime();
        var t = new SceneObject("t").AddComponent<Owner>().Transform;
        int calls = 0;
        var first = rt.Tweens.Move(t, Vector3.One, 0.1f).WithEase(Ease.Linear).WithLoops(3).WithDelay(0.2f).OnComplete(() => calls++);

        rt.Tweens.Recycle(first); // still running: not taken
        Assert.NotSame(first, rt.Tweens.Move(t, Vector3.Zero, 0.1f));
        rt.Advance(1f, Frame);
        Assert.True(first.IsComplete);
        Assert.Equal(1, calls);

        rt.Tweens.Recycle(first); // over, but the next tween is of another kind: the offer is dropped
        Assert.NotSame(first, rt.Tweens.Rotate(t, Vector3.One, 0.1f));
        Assert.NotSame(first, rt.Tweens.Move(t, Vector3.Zero, 0.1f));

        rt.Tweens.Recycle(first);
        var again = rt.Tweens.Move(t, new Vector3(2, 0, 0), 0.5f);
        Assert.Same(first, again);
        Assert.False(again.IsComplete);
        Assert.Equal((0.5f, 0f, 1, rt.Tweens.DefaultEase), (again.Duration, again.Delay, again.Loops, again.Ease));
        rt.Advance(0.6f, Frame);
        Assert.Equal(new Vector3(2, 0, 0), t.Position);
        Assert.Equal(1, calls); // the old completion callback went with the old tween
    }
}
