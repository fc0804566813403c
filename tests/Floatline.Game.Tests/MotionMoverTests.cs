/*
 * Runs the position-moving components in a headless test world and checks where they are at chosen
 * moments. Each test creates a runtime, builds its component through Make, lets simulated time
 * pass with Tick, Advance or Run, and then reads transforms and the tween list. Run samples after
 * every frame, which suits peaks and order of arrival, while Advance jumps to one moment in a
 * known timeline. The waits in those timelines are part of the expected numbers, so a changed
 * duration or pause in a component moves the moments at which these tests look.
 */
using System.Numerics;
using Floatline.Game.Motion;
using Floatline.Platform;
using Floatline.Platform.Tweening;
using static Floatline.Game.Tests.MotionTestKit;

namespace Floatline.Game.Tests;

public class MotionMoverTests
{
    [Fact]
    public void MoveObjectGoesOutByItsOffsetAndBackAndRepeats()
    {
        using var rt = TestWorld.Create();
        var mover = Make<MoveObject>("block", m =>
        {
            m.distanceMove = new Vector3(0, 2, 0);
            m.ease = Ease.Linear;
            m.isStart = true;
        }, new Vector3(1, 0, 0));
        // Sampled once per frame, because the peak and the number of peaks can't be read from the
        // final position.
        var heights = new List<float>();
        // One cycle: 1 s out, 0.05 s pause, 2 s back, 0.05 s pause.
        Run(rt, 6.4f, () => heights.Add(mover.Transform.LocalPosition.Y));

        Assert.Equal(new Vector3(1, 0, 0), mover.moveStart);
        Assert.Equal(new Vector3(1, 2, 0), mover.moveEnd);
        Assert.Equal(2f, heights.Max(), 3);
        Assert.True(heights.Min() >= -1e-4f);
        // Up at about 1 s, down at about 3.1 s, up again at about 4.2 s: two peaks.
        int peaks = 0;
        // Counts rising edges: a frame is a peak only if the frame before was still below the top.
        // The block rests at the top for 0.05 s, about three frames, and counting each frame there
        // would give far more than two. A third peak would come only after about 7.2 s, outside
        // the 6.4 s window.
        for (int i = 1; i < heights.Count; i++) if (heights[i] >= 2f - 1e-4f && heights[i - 1] < 2f - 1e-4f) peaks++;
        Assert.Equal(2, peaks);
    }

    [Fact]
    public void MoveObjectOscillatesAroundWhereverItWasMovedBetweenCycles()
    {
        using var rt = TestWorld.Create();
        var mover = Make<MoveObject>("block", m => m.distanceMove = new Vector3(0, 0, 3));
        rt.Tick(Frame);
        mover.Move(false);
        // One cycle takes 1 + 0.05 + 2 + 0.05 = 3.1 s, so after 3.5 s a single run must be back at
        // its start.
        rt.Advance(3.5f);
        Assert.True(Near(Vector3.Zero, mover.Transform.LocalPosition));

        // The block is displaced between two runs. The far end expected below is (5, 0, 0) plus
        // the offset (0, 0, 3), which holds only if Move takes its start from the current position
        // instead of reusing the one from creation.
        mover.Transform.LocalPosition = new Vector3(5, 0, 0);
        mover.Move(false);
        // Lands inside the 0.05 s pause at the far end, between 1.00 s and 1.05 s. A little
        // earlier or later the block would still be travelling and miss the tolerance of Near.
        rt.Advance(1.02f);
        Assert.True(Near(new Vector3(5, 0, 3), mover.Transform.LocalPosition));
        rt.Advance(2.5f);
        Assert.True(Near(new Vector3(5, 0, 0), mover.Transform.LocalPosition));
        Assert.False(rt.Tweens.IsTweening(mover.Transform));
    }

    [Fact]
    public void APauseFreezesTheRunningTweenButNotTheWaitsBetweenTweens()
    {
        using var rt = TestWorld.Create();
        var target = Point("target", new Vector3(0, 0, 4));
        var mover = Make<MoveToPoint2>("m", m =>
        {
            m.pointTarget = target;
            m.isStart = true;
            // A duration in seconds, not units per second: the 4 units to the target take 0.5 s.
            m.speed = 0.5f;
            m.speedBack = 0.5f;
            m.delayLoop = 1f;
            m.ease = Ease.Linear;
            m.easeBack = Ease.Linear;
        });
        rt.Advance(1.2f); // out (0.5 s), pause (0.05 s), back (0.5 s), now waiting out the 1 s loop pause
        Assert.True(Near(Vector3.Zero, mover.Transform.Position));
        Assert.False(rt.Tweens.IsTweening(mover.Transform));

        // The loop pause began at 1.05 s, so about 0.85 s of it is left here, and the 1.5 s spent
        // at time scale 0 outlasts it.
        rt.Clock.TimeScale = 0;
        rt.Advance(1.5f);
        // The loop pause ran out in real time and the next leg began, but it does not move until the game resumes.
        Assert.True(rt.Tweens.IsTweening(mover.Transform));
        Assert.True(Near(Vector3.Zero, mover.Transform.Position));

        rt.Clock.TimeScale = 1;
        // Half of the 0.5 s linear leg, which brings the mover to about z = 2; the bound of 1
        // leaves room for frame rounding.
        rt.Advance(0.25f);
        Assert.True(mover.Transform.Position.Z > 1f);
    }

    [Fact]
    public void MoveShakeShakesAtTheTargetAndComesBackToItsStart()
    {
        using var rt = TestWorld.Create();
        var target = Point("target", new Vector3(3, 0, 0));
        var mover = Make<MoveShake>("m", m =>
        {
            m.pointTarget = target;
            m.isStart = true;
            m.isLoop = false;
        }, new Vector3(0, 1, 0));
        var positions = new List<Vector3>();
        Run(rt, 4f, () => positions.Add(mover.Transform.Position));

        // While at the target it moves only up and down (strength (0, 1, 0)).
        var atTarget = positions.Where(p => MathF.Abs(p.X - 3f) < 1e-4f).ToList();
        // More than 20 frames is over a third of a second at the target, so it stayed there and
        // did not just touch it.
        Assert.True(atTarget.Count > 20);
        Assert.Contains(atTarget, p => MathF.Abs(p.Y - 1f) > 0.05f);
        Assert.All(atTarget, p => Assert.True(MathF.Abs(p.Z) < 1e-4f));
        Assert.True(Near(new Vector3(0, 1, 0), positions[^1]));
        Assert.False(rt.Tweens.IsTweening(mover.Transform));
    }

    [Fact]
    public void SnakeMoveWithoutIsStartNeverStartsByItself()
    {
        using var rt = TestWorld.Create();
        var target = Point("target", new Vector3(3, 0, 0));
        var snake = Make<SnakeMove>("snake", s => s.pointTarget = target);
        // Longer than the 9 s that the next test allows as the largest start delay, so a delayed
        // start would show up as well.
        rt.Advance(12f);
        Assert.Equal(Vector3.Zero, snake.Transform.Position);
        Assert.Equal(0f, snake.delayStart);
    }

    [Fact]
    public void SnakeMoveStartsAfterAWholeRandomDelayThenShakesAndLunges()
    {
        using var rt = TestWorld.Create();
        var target = Point("target", new Vector3(0, 0, 3));
        var snake = Make<SnakeMove>("snake", s => { s.pointTarget = target; s.isStart = true; s.isLoop = false; });
        // The delay is drawn by the end of the first frame, and the windows below have to be built
        // from the drawn value because it is random.
        rt.Tick(Frame);
        float delay = snake.delayStart;
        Assert.InRange(delay, 0f, 9f);
        // A value equal to its own rounding is a whole number of seconds.
        Assert.Equal(MathF.Round(delay), delay);

        float reached = 0;
        // Keeps the largest z seen, since the lunge may already be over when the window ends.
        Run(rt, delay + 3f, () => reached = MathF.Max(reached, snake.Transform.Position.Z));
        Assert.Equal(3f, reached, 3);
        rt.Advance(2.5f);
        Assert.True(Near(Vector3.Zero, snake.Transform.Position));
    }

    [Fact]
    public void MoveFollowPointVisitsItsPointsAndWithoutLoopStaysAtTheLast()
    {
        using var rt = TestWorld.Create();
        var points = new List<Transform> { Point("a", new Vector3(2, 0, 0)), Point("b", new Vector3(2, 0, 2)), Point("c", new Vector3(0, 0, 2)) };
        // 0.25 s per unit and three legs of 2 units give 1.5 s of travel, well inside the 3 s run.
        var follower = Make<MoveFollowPoint>("f", f => { f.points = points; f.loop = false; f.speed = 0.25f; });
        var visited = new List<int>();
        // Notes each index on first arrival only, so the list holds the order of visits and
        // resting at the last point adds nothing.
        Run(rt, 3f, () =>
        {
            for (int i = 0; i < points.Count; i++)
                if (Near(points[i].Position, follower.Transform.Position) && !visited.Contains(i)) visited.Add(i);
        });
        Assert.Equal(new[] { 0, 1, 2 }, visited);
        // One past the last index, which marks the path as finished; the Move call below must then
        // leave the follower where it is.
        Assert.Equal(3, follower.indexPoint);
        Assert.Equal(0.5f, follower.duration, 3); // last leg: 2 units × 0.25 s
        follower.Move();
        rt.Advance(1f);
        Assert.True(Near(points[2].Position, follower.Transform.Position));
    }

    [Fact]
    public void MoveFollowPointLoopsBackToItsFirstPoint()
    {
        using var rt = TestWorld.Create();
        var points = new List<Transform> { Point("a", new Vector3(1, 0, 0)), Point("b", new Vector3(0, 0, 0)) };
        var follower = Make<MoveFollowPoint>("f", f => f.points = points);
        // Legs of 1 unit at 0.5 s per unit.
        rt.Advance(0.7f);
        // The first leg ended at 0.5 s, so the follower is now on its way to index 1.
        Assert.Equal(1, follower.indexPoint);
        // At 1.15 s the second leg is over and the index has wrapped from 1 to 0.
        rt.Advance(0.45f);
        Assert.Equal(0, follower.indexPoint);
        rt.Advance(0.3f);
        Assert.True(follower.Transform.Position.X > 0.2f, "it heads back to the first point");
    }

    [Fact]
    public void MoveFollowPointWithNoPointsOrWithoutIsStartStaysPut()
    {
        using var rt = TestWorld.Create();
        var empty = Make<MoveFollowPoint>("empty", _ => { });
        var idle = Make<MoveFollowPoint>("idle", f => { f.points = new() { Point("a", new Vector3(1, 0, 0)) }; f.isStart = false; });
        rt.Advance(2f);
        Assert.Equal(Vector3.Zero, empty.Transform.Position);
        Assert.Equal(Vector3.Zero, idle.Transform.Position);
        // isStart only governs the automatic start; a direct call to Move still runs the path.
        idle.Move();
        rt.Advance(1f);
        Assert.True(Near(new Vector3(1, 0, 0), idle.Transform.Position));
    }

    [Fact]
    public void MotionStopsSilentlyWhenItsObjectIsDestroyed()
    {
        using var rt = TestWorld.Create();
        var mover = Make<MoveObject>("block", m => { m.distanceMove = Vector3.UnitY; m.isStart = true; });
        rt.Advance(0.5f);
        // Destroyed half way through the 1 s outward leg. The 5 s that follow outlast a whole
        // cycle, so a step still waiting to start the next tween would show in ActiveCount.
        mover.SceneObject.Destroy();
        rt.Advance(5f);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }
}
