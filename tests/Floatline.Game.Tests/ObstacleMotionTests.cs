/*
 * Tests a spinner driven by physics steps, an obstacle that shakes randomly drawn objects, and an
 * arm that swings while rolling a pooled wheel. Expected values come from counting: steps for the
 * spinner, logged indices for the draws, and wheels under a parent for the arm. Several tests set
 * the time scale to 0 to separate what runs on real time, such as draws and delays, from tweens,
 * which wait for the game to resume. The arm tests build a piece template and a wheel template,
 * fill the pool first and then instantiate the piece.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Motion;
using Floatline.Platform;
using Floatline.Platform.Tweening;
using static Floatline.Game.Tests.MotionTestKit;

namespace Floatline.Game.Tests;

/// <summary>The spinner, the random shaker and the wheel-rolling arm.</summary>
public class ObstacleMotionTests
{
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 1f)] // half as many physics steps, each turning half as far
    [InlineData(0f, 0f)]
    public void Obstacle5TurnsSpeedDegreesPerPhysicsStepScaledByTheTimeScaleAndItsChildrenTheOtherWay(float timeScale, float degreesPerStep)
    {
        using var rt = TestWorld.Create();
        var other = Point("other", Vector3.Zero);
        other.Rotation = MathUtil.Euler(0, 0, 10);
        var spinner = Make<Obstacle5>("spinner", o => o.chilsRotate = new() { other });
        // Start angles of 30 and 10 differ from zero and from each other, so the check covers
        // turning from the present rotation and not just an absolute angle.
        spinner.Transform.Rotation = MathUtil.Euler(0, 0, 30);
        rt.Clock.TimeScale = timeScale;
        long steps0 = rt.Clock.FixedStepCount;
        rt.Advance(1f);
        long steps = rt.Clock.FixedStepCount - steps0;

        // The time scale acts twice: at 0.5 there are 25 steps instead of 50 and each turns 1°
        // instead of 2°, so the total is 25° instead of 100°.
        float turned = steps * degreesPerStep;
        Assert.True(AngleBetween(spinner.Transform.Rotation, MathUtil.Euler(0, 0, 30 - turned)) < 0.05f);
        Assert.True(AngleBetween(other.Rotation, MathUtil.Euler(0, 0, 10 + turned)) < 0.05f);
        if (timeScale > 0) Assert.True(turned > 20f); // it did turn: 50 steps of 2° or 25 of 1°
    }

    /// <summary>
    /// They don't start by themselves, so a running shake was caused by the obstacle.
    /// </summary>
    private static List<ShakeRotate> Shakers(int count) =>
        Enumerable.Range(0, count).Select(i => Make<ShakeRotate>($"shaker{i}", s => s.isPlayStart = false)).ToList();

    [Fact]
    public void Obstacle16DrawPicksDistinctCandidatesLogsTheirIndicesAndNeverFallsStill()
    {
        var log = new List<string>();
        using var rt = TestWorld.Create(log: log);
        var shakers = Shakers(5);
        // The obstacle gets its own copy of the list, because drawing removes entries from it and
        // the test needs the full list to rebuild the candidates.
        var obstacle = Make<Obstacle16>("shakers", o => o.shakerotations = new(shakers));

        // Twelve draws from five shakers are more than the list can supply, so it has to be
        // refilled along the way.
        for (int draw = 0; draw < 12; draw++)
        {
            // Copied anew for each draw, since the obstacle's own timed draws may also have
            // changed the list while time advanced.
            var candidates = new List<ShakeRotate>(obstacle.shakerotations);
            // Marks where this draw's log entries begin, so earlier ones are not parsed again.
            int logged = log.Count;
            obstacle.RandomShakeRotation();
            var indices = log.Skip(logged).Select(int.Parse).ToList();

            Assert.InRange(obstacle.obj.Count, 1, 3);
            Assert.Equal(obstacle.obj.Count, indices.Count);
            Assert.Equal(obstacle.obj.Count, obstacle.obj.Distinct().Count());
            // What has just been picked must not be a candidate for the next draw, even if the
            // list was refilled in the middle of this one.
            Assert.All(obstacle.obj, s => Assert.DoesNotContain(s, obstacle.shakerotations));
            Assert.All(obstacle.obj, s => Assert.True(rt.Tweens.IsTweening(s.Transform)));
            // Each logged index points into the candidates as they stood at that pick; once they ran out,
            // the shakers not picked in this draw became candidates again.
            for (int i = 0; i < indices.Count; i++)
            {
                // With one candidate left and two picks, for example, the first index is 0 and the
                // second points into a new list of the other four, in their original order.
                if (candidates.Count == 0) candidates = shakers.Where(s => !obstacle.obj.Take(i).Contains(s)).ToList();
                Assert.Same(candidates[indices[i]], obstacle.obj[i]);
                // Each pick shortens the list and shifts the later entries, so the next index is
                // valid only after this removal.
                candidates.RemoveAt(indices[i]);
            }
            rt.Advance(0.5f); // let the shakes end
        }
    }

    [Fact]
    public void Obstacle16DrawsEveryTimeDelayOfRealTimeWhilePausedButItsShakesWait()
    {
        var log = new List<string>();
        using var rt = TestWorld.Create(log: log);
        var shakers = Shakers(8);
        var start = shakers.Select(s => s.Transform.Rotation).ToList();
        // With maxObj at 2 each draw picks a single shaker and logs one index, so the number of
        // log entries equals the number of draws.
        var obstacle = Make<Obstacle16>("shakers", o => { o.shakerotations = new(shakers); o.maxObj = 2; });
        rt.Clock.TimeScale = 0;

        rt.Tick(Frame);
        Assert.Single(log);
        // Just short of the two-second interval, so no second draw may have happened; the next 0.2
        // s crosses it.
        rt.Advance(1.9f);
        Assert.Single(log);
        rt.Advance(0.2f);
        Assert.Equal(2, log.Count);
        rt.Advance(2f);
        Assert.Equal(3, log.Count);
        // Eight shakers less one for each of the three draws.
        Assert.Equal(5, obstacle.shakerotations.Count);
        // Three shakes started, none has moved while paused.
        for (int i = 0; i < shakers.Count; i++) Assert.True(AngleBetween(shakers[i].Transform.Rotation, start[i]) < 1e-3f);
        rt.Clock.TimeScale = 1;
        bool moved = false;
        // Remembers movement in any frame, because a shake passes through its start rotation and a
        // single look could miss it.
        Run(rt, 0.2f, () => moved |= shakers.Where((s, i) => AngleBetween(s.Transform.Rotation, start[i]) > 1f).Any());
        Assert.True(moved);
    }

    /// <summary>A wheel: a root with a first child that rolls 4 units ahead in <paramref name="seconds"/> and is then given back.</summary>
    private static SceneObject WheelTemplate(float seconds)
    {
        var root = SceneObject.CreateTemplate("wheel");
        // Has to be the first child, as the pause test reaches the roller through child 0 of the
        // wheel.
        var roller = new SceneObject("roller", root.Transform);
        var from = new SceneObject("from", root.Transform);
        var to = new SceneObject("to", root.Transform);
        to.Transform.LocalPosition = new Vector3(0, 0, 4);
        var path = roller.AddComponent<MovePath>();
        path.points = new() { from.Transform, to.Transform };
        path.timeMove = seconds;
        return root;
    }

    /// <summary>A piece template holding an arm that swings to 90° about z in 1 s and rolls wheels under "wheels".</summary>
    private static SceneObject PieceTemplate(SceneObject wheel, bool isLoop, float delayLoop = 0f)
    {
        var piece = SceneObject.CreateTemplate("piece");
        var aim = new SceneObject("aim", piece.Transform);
        aim.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Has to be the second child: Spawn finds it by index 1.
        var wheels = new SceneObject("wheels", piece.Transform);
        var arm = new SceneObject("arm", piece.Transform).AddComponent<Obstacle33>();
        arm.targetRotation = aim.Transform;
        arm.speed = 1f;
        arm.eas = Ease.Linear;
        arm.wheel = wheel;
        // Refers to an object inside the template. The tests look for wheels under the copy, so
        // instantiating must redirect this reference to the copy's own child.
        arm.parentWheel = wheels.Transform;
        arm.isLoop = isLoop;
        arm.delayLoop = delayLoop;
        return piece;
    }

    private static (SceneObject piece, Obstacle33 arm, Transform wheels) Spawn(Runtime rt, SceneObject template)
    {
        var piece = rt.Instantiate(template);
        return (piece, piece.GetComponentInChildren<Obstacle33>()!, piece.Transform.GetChild(1));
    }

    [Fact]
    public void Obstacle33StartsWhenCreatedAndSwingsOnceWithOneWheelWhileItsPieceIsHidden()
    {
        var log = new List<string>();
        using var rt = TestWorld.Create(log: log);
        var wheel = WheelTemplate(1f);
        PoolManager.CreatePool(wheel, 2);
        var (piece, arm, wheels) = Spawn(rt, PieceTemplate(wheel, isLoop: false));
        piece.SetActive(false); // hidden at once, as track setup does: it has no first frame yet

        var target = MathUtil.Euler(0, 0, 90);
        bool reached = false;
        int mostWheels = 0;
        // Six seconds outlast the swing of about 2.1 s and the wheel's one-second roll, so a
        // wrongly repeated swing would show as another wheel or a live tween.
        Run(rt, 6f, () =>
        {
            reached |= AngleBetween(arm.Transform.Rotation, target) < 0.01f;
            mostWheels = Math.Max(mostWheels, wheels.ChildCount);
        });

        Assert.True(reached);
        Assert.True(AngleBetween(arm.Transform.Rotation, Quaternion.Identity) < 0.01f);
        Assert.Equal(1, mostWheels);
        // The wheel has left its parent again, which together with the single "destroy" entry
        // shows that it was given back once.
        Assert.Equal(0, wheels.ChildCount);
        Assert.Single(log, m => m == "destroy");
        Assert.Equal(0, rt.Tweens.CountTweens(arm.SceneObject));
    }

    [Fact]
    public void Obstacle33RollsItsWheelHalfWayThroughTheSwingAndLoopsAfterDelayLoop()
    {
        using var rt = TestWorld.Create();
        var wheel = WheelTemplate(0.5f);
        PoolManager.CreatePool(wheel, 2);
        var (_, arm, wheels) = Spawn(rt, PieceTemplate(wheel, isLoop: true, delayLoop: 0.5f));
        var spawnTimes = new List<double>();
        int before = 0;
        // One swing: 0.05 s start delay, 1 s out, 0.05 s, 1 s back, then 0.5 s: swings begin at 0.05 and 2.6.
        Run(rt, 4f, () =>
        {
            // A rise in the count marks a new wheel. This works because a wheel rolls for only 0.5
            // s and is gone long before the next one appears.
            if (wheels.ChildCount > before) spawnTimes.Add(rt.Clock.RealTime);
            before = wheels.ChildCount;
        });
        Assert.Equal(2, spawnTimes.Count);
        // Start of the swing plus half of its one-second way out: 0.05 + 0.5 = 0.55, and 2.6 + 0.5
        // = 3.1 for the second. The tolerance is just under two frames.
        Assert.Equal(0.55, spawnTimes[0], 0.03);
        Assert.Equal(3.1, spawnTimes[1], 0.03);
        Assert.Equal(arm.target, new Vector3(0, 0, 90));
    }

    [Fact]
    public void Obstacle33DelaysRunWhilePausedButItsTweensWait()
    {
        using var rt = TestWorld.Create();
        var wheel = WheelTemplate(1f);
        PoolManager.CreatePool(wheel, 2);
        // Paused before the piece exists, so the start delay itself is also spent at time scale 0.
        rt.Clock.TimeScale = 0;
        var (_, arm, wheels) = Spawn(rt, PieceTemplate(wheel, isLoop: false));
        rt.Advance(2f);
        // The swing and the wheel were started on real time; neither moved.
        Assert.Equal(1, wheels.ChildCount);
        Assert.True(rt.Tweens.IsTweening(arm.Transform));
        Assert.True(AngleBetween(arm.Transform.Rotation, Quaternion.Identity) < 1e-3f);
        var roller = wheels.GetChild(0).GetChild(0);
        Assert.Equal(Vector3.Zero, roller.Position);
        rt.Clock.TimeScale = 1;
        // Half of the one-second linear swing, about 45°, while the wheel rolls for the same time;
        // both bounds are set well below that.
        rt.Advance(0.5f);
        Assert.True(roller.Position.Z > 1f);
        Assert.True(AngleBetween(arm.Transform.Rotation, Quaternion.Identity) > 20f);
    }
}
