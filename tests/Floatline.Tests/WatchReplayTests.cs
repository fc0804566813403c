using Floatline.Game.Core;
using Floatline.Game.Replay;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Input;
using Floatline.Platform.UI;

namespace Floatline.Tests;

/// <summary>Watching a run again from its result card, ticked as the window ticks it.</summary>
public sealed class WatchReplayTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "floatline-watch-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime;
    private readonly UiDriver _driver;
    private readonly ReplayWatch _watch;

    public WatchReplayTests()
    {
        Assert.True(CommandLine.TryParse(["--headless", "--song", "2", "--seed", "3", "--data-dir", _dataDir], out var options, out var error), error);
        _runtime = GameSession.Create(options, TextWriter.Null);
        GameSession.Start(_runtime, options);
        _driver = new UiDriver(_runtime);
        _watch = ReplayWatch.Of(_runtime);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    private static UIController Ui => UIController.instance!;

    /// <summary>One frame as the window runs it: the finger (a tap queued by the test), then the watch's frames in its place.</summary>
    private void Frame(Action? live = null)
    {
        HeadlessRunner.Settle(_runtime, HeadlessRunner.FrameTime);
        _driver.BeforeFrame();
        live?.Invoke();
        if (!_watch.TickWindowFrame(HeadlessRunner.FrameTime)) _runtime.Tick(HeadlessRunner.FrameTime);
    }

    private void FramesUntil(Func<bool> done, string what, int limit = 60 * 300)
    {
        for (int i = 0; !done(); i++)
        {
            Assert.True(i < limit, $"never came: {what}");
            Frame();
        }
    }

    private void Tap(string name)
    {
        FramesUntil(() => _driver.Find(name) is { } b && _driver.Answers(b), name + " to answer");
        Assert.True(_driver.Tap(name));
        while (_driver.Busy) Frame();
    }

    private static bool ResultShows => Ui.gameOverPanel is { ActiveSelf: true } || Ui.winPanel is { ActiveSelf: true };

    // A rider that never steers meets the trough's obstacles; the revive offer runs out and the game-over card shows.
    private void RideToTheResultCard()
    {
        Tap("HandButton");
        FramesUntil(() => ResultShows, "the result card");
        for (int i = 0; i < 120; i++) Frame();
    }

    private string ResultCardWatch => Ui.winPanel is { ActiveSelf: true } ? "WinPanelWatch" : "GameOverPanelWatch";

    [Fact]
    public void WatchingARunPlaysItAgainToTheSameResultAndKeepsNothing()
    {
        RideToTheResultCard();
        var tally = RunReport.Current.Tally;
        var (score, hits, coins, outcome) = (tally.Score, tally.Hits, tally.Coins, RunReport.Current.Outcome);
        var player = _runtime.Store;
        int storedCoins = Progress.Of(_runtime).Coins;
        Assert.True(hits > 0, $"score {score} hits {hits} coins {coins} outcome {outcome} at {_runtime.Clock.RealTime}");

        Tap(ResultCardWatch);
        FramesUntil(() => _watch.Feed is { Begun: true }, "the replay to begin");
        Assert.NotSame(player, _runtime.Store);
        Assert.NotNull(RunPlan.Current.Replay);
        FramesUntil(() => Ui.replayBanner is { ActiveSelf: true }, "the replay banner");
        Assert.False(ResultShows);

        FramesUntil(() => _watch.Feed is { Done: true }, "the end of the recording");
        Frame();
        Assert.True(ResultShows, $"score {RunReport.Current.Tally.Score}/{score} hits {RunReport.Current.Tally.Hits}/{hits} {RunReport.Current.Outcome}/{outcome} frames {_watch.Feed!.FrameCount}");
        Assert.False(Ui.replayBanner!.ActiveSelf);
        var again = RunReport.Current.Tally;
        Assert.Equal((score, hits, coins, outcome), (again.Score, again.Hits, again.Coins, RunReport.Current.Outcome));
        // The replayed run's coins went to the scratch store only.
        Assert.Equal(storedCoins, player.GetInt(ProgressKeys.Coins));

        Tap(ResultCardWatch.Replace("Watch", "Home"));
        FramesUntil(() => _runtime.Scenes.ActiveIndex == (int)SceneIndex.Menu, "the menu");
        Assert.Same(player, _runtime.Store);
        Assert.Null(RunPlan.Current.Replay);
        Assert.False(_watch.IsWatching);
        Assert.Equal(storedCoins, Progress.Of(_runtime).Coins);
    }

    [Fact]
    public void TheReplayKeepsItsOwnPaceWhateverTheWindowsFrameRate()
    {
        RideToTheResultCard();
        Tap(ResultCardWatch);
        FramesUntil(() => _watch.Feed is { Begun: true, Frame: > 10 }, "the replay to begin");
        var feed = _watch.Feed!;

        int at = feed.Frame;
        Assert.True(_watch.TickWindowFrame(1f / 30f)); // a slow window: two recorded frames in one of its frames
        Assert.Equal(at + 2, feed.Frame);
        Assert.True(_watch.TickWindowFrame(1f / 120f)); // a fast one: a recorded frame every other window frame
        Assert.Equal(at + 2, feed.Frame);
        Assert.True(_watch.TickWindowFrame(1f / 120f));
        Assert.Equal(at + 3, feed.Frame);
        Assert.True(_watch.TickWindowFrame(5f)); // a stall: a few frames, then slow motion rather than a pile-up
        Assert.Equal(at + 7, feed.Frame);
    }

    [Fact]
    public void EscapeStopsTheReplayAndGoesBackToTheMenuWithThePlayersStore()
    {
        RideToTheResultCard();
        var player = _runtime.Store;
        Tap(ResultCardWatch);
        FramesUntil(() => _watch.Feed is { Begun: true, Frame: > 200 }, "the replay to run a while");

        // The window's Escape reaches the watch, not the replayed run (which would pause).
        Frame(() => _runtime.Input.PressKey(Key.Escape));
        Assert.False(Ui.replayBanner!.ActiveSelf);
        FramesUntil(() => _runtime.Scenes.ActiveIndex == (int)SceneIndex.Menu, "the menu");
        Assert.Same(player, _runtime.Store);
        Assert.Null(RunPlan.Current.Replay);
        Assert.Null(_watch.Feed);
        Assert.False(Ui.pausePanel is { ActiveSelf: true });
    }
}
