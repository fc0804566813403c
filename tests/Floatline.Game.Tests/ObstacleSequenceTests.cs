using System.Numerics;
using Floatline.Game.Level;
using Floatline.Game.Motion;
using Floatline.Platform;
using Floatline.Platform.Tweening;
using static Floatline.Game.Tests.MotionTestKit;

namespace Floatline.Game.Tests;

/// <summary>The obstacles that run timed sequences on game-time waits: drops, move-outs and staggered starts.</summary>
public class ObstacleSequenceTests
{
    private static List<Transform> Row(int count, float y) =>
        Enumerable.Range(0, count).Select(i => Point($"block{i}", new Vector3(i, y, 0))).ToList();

    /// <summary>Game time of the first frame at which <paramref name="moved"/> holds for a sample at or after <paramref name="after"/>.</summary>
    private static double FirstTime(List<(double time, float[] y)> samples, double after, Func<float[], bool> moved) =>
        samples.First(s => s.time >= after && moved(s.y)).time;

    [Fact]
    public void Obstacle4DropsInTurnRisesTogetherAndStartsOverOnTheDefaultTimings()
    {
        using var rt = TestWorld.Create();
        var row = Row(3, 1f);
        var drop = Make<Obstacle4>("drop", o => o.movesOb = row);
        var samples = new List<(double, float[])>();
        Run(rt, 3f, () => samples.Add((rt.Clock.Time, row.Select(t => t.Position.Y).ToArray())));

        Assert.Equal(1f, drop.yStart);
        Assert.Equal(-0.5f, drop.yEnd);
        const float frame = Frame * 1.5f;
        double t0 = FirstTime(samples, 0, y => y[0] < 1f);
        // Drops begin 0.1 s apart and last 1 s.
        Assert.Equal(t0 + 0.1, FirstTime(samples, 0, y => y[1] < 1f), frame);
        Assert.Equal(t0 + 0.2, FirstTime(samples, 0, y => y[2] < 1f), frame);
        Assert.Equal(t0 + 1.0, FirstTime(samples, 0, y => y[0] <= -0.5f + 1e-4f), frame);
        Assert.Equal(t0 + 1.2, FirstTime(samples, 0, y => y[2] <= -0.5f + 1e-4f), frame);
        // All three rise together at 1.5 s, taking 0.2 s.
        double rise = FirstTime(samples, t0 + 1.25, y => y[2] > -0.5f + 1e-4f);
        Assert.Equal(t0 + 1.5, rise, frame);
        Assert.All(samples.Where(s => Math.Abs(s.Item1 - rise) < 1e-6).Single().Item2, y => Assert.True(y > -0.5f + 1e-4f));
        Assert.Equal(t0 + 1.7, FirstTime(samples, rise, y => y.All(v => v >= 1f - 1e-4f)), frame);
        // The next cycle begins 0.7 s after the rise.
        Assert.Equal(t0 + 2.2, FirstTime(samples, t0 + 1.8, y => y[0] < 1f - 1e-4f), frame);
        // Only the height moves.
        Assert.Equal(new Vector2(2, 0), new Vector2(row[2].Position.X, row[2].Position.Z));
    }

    [Fact]
    public void Obstacle4OnASlopeDropsEachObjectFromItsOwnHeightAndBringsItBack()
    {
        // A row placed on a hill: levelling every block to the first one's height would sink the uphill
        // blocks into the road at the bottom of each drop and leave them hanging low after each rise.
        using var rt = TestWorld.Create();
        var row = Enumerable.Range(0, 3).Select(i => Point($"block{i}", new Vector3(0, 1f + 0.3f * i, i))).ToList();
        var drop = Make<Obstacle4>("drop", o => o.movesOb = row);
        var lowest = new float[3];
        Array.Fill(lowest, float.MaxValue);
        Run(rt, 2.1f, () => { for (int i = 0; i < 3; i++) lowest[i] = MathF.Min(lowest[i], row[i].Position.Y); });

        Assert.Equal(new[] { -0.5f, -0.2f, 0.1f }, lowest.Select(y => MathF.Round(y, 3)));
        Assert.Equal(new[] { 1f, 1.3f, 1.6f }, row.Select(t => MathF.Round(t.Position.Y, 3)));
        Assert.Equal((1f, -0.5f), (drop.yStart, drop.yEnd));
    }

    [Fact]
    public void Obstacle4WaitsWhilePausedAndStopsForGoodWhenItsPieceIsHidden()
    {
        using var rt = TestWorld.Create();
        var piece = new SceneObject("piece");
        var row = Row(2, 0f);
        var drop = Make<Obstacle4>("drop", o => o.movesOb = row, parent: piece.Transform);
        rt.Advance(0.05f);
        rt.Clock.TimeScale = 0;
        rt.Advance(2f);
        // The second drop waits for its game-time gap.
        Assert.Equal(0f, row[1].Position.Y);
        rt.Clock.TimeScale = 1;
        rt.Advance(0.1f);
        Assert.True(row[1].Position.Y < 0f);

        rt.Advance(1.6f); // past the rise, before the next cycle
        piece.SetActive(false);
        rt.Advance(1f);
        piece.SetActive(true);
        rt.Advance(4f);
        Assert.All(row, t => Assert.Equal(0f, t.Position.Y, 3));
        Assert.False(rt.Tweens.IsTweening(row[0]));
    }

    [Fact]
    public void ObstacleMoveChildMovesOutInTurnAndBackInTurnForever()
    {
        using var rt = TestWorld.Create();
        var children = Row(2, 0f);
        var mover = Make<ObstacleMoveChild>("doors", o =>
        {
            o.movesOb = children;
            o.vtDistacne = new Vector3(0, 0, 2);
            o.timeMove = 0.3f;
            o.timeMoveBack = 0.4f;
        });
        var samples = new List<(double, float[])>();
        Run(rt, 4f, () => samples.Add((rt.Clock.Time, children.Select(t => t.Position.Z).ToArray())));

        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0) }, mover.vtStart);
        Assert.Equal(new[] { new Vector3(0, 0, 2), new Vector3(1, 0, 2) }, mover.vtEnd);
        const float frame = Frame * 1.5f;
        double t0 = FirstTime(samples, 0, z => z[0] > 0f);
        Assert.Equal(t0 + 0.1, FirstTime(samples, 0, z => z[1] > 0f), frame);
        Assert.Equal(t0 + 0.3, FirstTime(samples, 0, z => z[0] >= 2f - 1e-4f), frame);
        // Back after the second child's 0.1 s and timeMove + 0.2: 0.2 + 0.5 = 0.7 s, then 0.1 s apart.
        double back0 = FirstTime(samples, t0 + 0.45, z => z[0] < 2f - 1e-4f);
        Assert.Equal(t0 + 0.7, back0, frame);
        Assert.Equal(t0 + 0.8, FirstTime(samples, t0 + 0.45, z => z[1] < 2f - 1e-4f), frame);
        Assert.Equal(t0 + 1.1, FirstTime(samples, back0, z => z[0] <= 1e-4f), frame);
        // Then the 0.8 s delay (timeMove + 0.5) after the second child's 0.1 s: next cycle at 0.9 + 0.8.
        Assert.Equal(t0 + 1.7, FirstTime(samples, t0 + 1.2, z => z[0] > 1e-4f), frame);
    }

    /// <summary>A mover of each staggered kind, built off and configured so only its starter moves it.</summary>
    private static (Component starter, List<Transform> moved) Staggered(string kind, int count)
    {
        var moved = new List<Transform>();
        switch (kind)
        {
            case nameof(Obstacle7):
            {
                var spinners = Enumerable.Range(0, count).Select(i => Make<RoationOnject>($"r{i}", r =>
                {
                    r.isPlayStart = false;
                    r.anglesRotation = new Vector3(0, 0, 90);
                })).ToList();
                moved.AddRange(spinners.Select(s => s.Transform));
                return (Make<Obstacle7>("o7", o => o.rotations = spinners), moved);
            }
            case nameof(Obstacle12):
            {
                var movers = Enumerable.Range(0, count).Select(i => Make<MoveObject>($"m{i}", m => m.distanceMove = Vector3.UnitY)).ToList();
                moved.AddRange(movers.Select(s => s.Transform));
                return (Make<Obstacle12>("o12", o => o.moveObjs = movers), moved);
            }
            default:
            {
                var target = Point("far", new Vector3(0, 5, 0));
                var movers = Enumerable.Range(0, count).Select(i => Make<MoveToPoint>($"p{i}", m => m.pointTarget = target)).ToList();
                moved.AddRange(movers.Select(s => s.Transform));
                return (Make<ObstacleMoveChild2>("mc2", o => o.objMove = movers), moved);
            }
        }
    }

    [Theory]
    [InlineData(nameof(Obstacle7), 0.1f)]
    [InlineData(nameof(Obstacle12), 0.1f)]
    [InlineData(nameof(ObstacleMoveChild2), 0.5f)]
    public void StaggeredStartersStartEachMoverInTurnOnGameTime(string kind, float gap)
    {
        using var rt = TestWorld.Create();
        var (_, moved) = Staggered(kind, 3);
        rt.Tick(Frame);
        Assert.Equal(new[] { true, false, false }, moved.Select(t => rt.Tweens.IsTweening(t.SceneObject)));
        rt.Clock.TimeScale = 0;
        rt.Advance(1f);
        Assert.False(rt.Tweens.IsTweening(moved[1].SceneObject));
        rt.Clock.TimeScale = 1;
        rt.Advance(gap);
        Assert.Equal(new[] { true, true, false }, moved.Select(t => rt.Tweens.IsTweening(t.SceneObject)));
        rt.Advance(gap);
        Assert.All(moved, t => Assert.True(rt.Tweens.IsTweening(t.SceneObject)));
    }

    [Theory]
    [InlineData(nameof(Obstacle7))]
    [InlineData(nameof(Obstacle12))]
    [InlineData(nameof(ObstacleMoveChild2))]
    public void StaggeredStartersHiddenMidwayNeverStartTheRest(string kind)
    {
        using var rt = TestWorld.Create();
        var (starter, moved) = Staggered(kind, 2);
        rt.Tick(Frame);
        starter.SceneObject.SetActive(false);
        rt.Advance(1f);
        starter.SceneObject.SetActive(true);
        rt.Advance(2f);
        // The first keeps looping on its own delayed calls; the second was never started.
        Assert.True(rt.Tweens.IsTweening(moved[0].SceneObject));
        Assert.False(rt.Tweens.IsTweening(moved[1].SceneObject));
    }
}
