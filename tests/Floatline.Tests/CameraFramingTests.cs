using Floatline.Game.Core;

namespace Floatline.Tests;

public sealed class CameraFramingTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "floatline-framing-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    // The bot rides whole songs headless while every frame's view is checked: the rider's centre must
    // project inside the view with a margin and no opaque part of the track may lie between it and the
    // camera, on every kind of piece and in every state of the run (a hit with its revive offer is
    // forced on a long straight past the middle, so the revive point lies on it too; the bot takes the
    // revive). The whole catalogue is measured on the bench.
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 8)]
    public void TheCameraKeepsTheRiderFramedOnEveryPieceAndInEveryState(int song, int seed)
    {
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--autoplay", "--song", song.ToString(), "--seed", seed.ToString(), "--data-dir", _dataDir }, out var options, out string error), error);
        using var runtime = GameSession.Create(options, TextWriter.Null);
        GameSession.Start(runtime, options);
        var bot = new VisitBot(runtime, seed);
        var framing = new RideFraming();
        double poolAt = double.NaN;
        bool hitPosted = false;
        for (int frame = 0; frame < 60 * 60 * 5; frame++)
        {
            HeadlessRunner.Step(runtime, bot);
            framing.Sample(runtime);
            var report = RunReport.Current;
            if (!hitPosted && Game.Player.Player.instance?.splineFollower is { } f && f.Percent > 0.4
                && GameManager.instance?.gameState == GameState.Playing && OnLateHalfOfALongStraight(f.Percent))
            {
                hitPosted = true;
                EventDispatcher.Instance.PostEvent(EventID.OnPlayerHit);
            }
            if (report.PoolTime is not null && double.IsNaN(poolAt)) poolAt = runtime.Clock.Time;
            if (!double.IsNaN(poolAt) && runtime.Clock.Time - poolAt > 2.5) break;
            Assert.NotEqual("dead", report.Outcome);
        }
        Assert.False(double.IsNaN(poolAt), "the run never reached the pool");
        string table = framing.Report() + string.Join("\n", framing.Misses);
        foreach (var state in new[] { "ready", "riding", "hit/revive offer", "pool" })
            Assert.True(framing.ByState.ContainsKey(state), $"no frames in state {state}\n{table}");
        foreach (var (key, (framed, frames)) in framing.ByPiece.Concat(framing.ByState))
            Assert.True(framed >= 0.99 * frames, $"{key}: {framed} of {frames} frames framed\n{table}");
    }

    private static bool OnLateHalfOfALongStraight(double percent)
    {
        var map = Game.Level.MapManager.instance!;
        int k = 0;
        while (k < map.percentRoads.Count - 1 && map.percentRoads[k] < percent) k++;
        double from = k == 0 ? 0 : map.percentRoads[k - 1];
        return map.roads[k].id == Content.Track.RoadPieces.StraightLong && (percent - from) / (map.percentRoads[k] - from) > 0.7;
    }
}
