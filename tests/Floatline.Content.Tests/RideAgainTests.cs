/*
 * Plays the game scene without a player, by posting events and advancing time, to check the
 * recorded ghost, practice runs and riding the same track again. RunPlan carries the wishes for
 * the next run (seed, ghost, practice point), so they must be set after the content is installed
 * and before the play scene loads. The ride itself begins only with OnPlayerStart. Scene objects
 * are reached through static instances, so they are read after the load that creates them.
 */
using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Player;
using Floatline.Game.Replay;
using Floatline.Game.UI;
using Floatline.Platform;

namespace Floatline.Content.Tests;

/// <summary>Riding a track again: the ghost of the best run, and practice from a chosen point.</summary>
public class RideAgainTests
{
    /// <summary>
    /// The plan is filled in between installing the content and loading the scene, since the load
    /// takes it up. The 0.2 s lets the scene settle before the ride starts. The caller owns the
    /// runtime and disposes it.
    /// </summary>
    private static Runtime PlayScene(int seed, Action<RunPlan>? plan = null)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = seed });
        GameContent.Install(rt);
        plan?.Invoke(RunPlan.Current);
        rt.Scenes.LoadImmediately((int)SceneIndex.Play);
        rt.Advance(0.2f);
        return rt;
    }

    /// <summary>
    /// Indexes rather than objects, so that the windows of two runtimes can be compared.
    /// </summary>
    private static int[] ShownPieces(MapManager map) =>
        map.roads.Select((road, i) => (road, i)).Where(r => r.road.SceneObject.ActiveSelf).Select(r => r.i).ToArray();

    [Fact]
    public void AGhostRidesItsRecordedLineStepForStepAndANewTrackHasNone()
    {
        // 400 entries at one per 0.02 s step last 8 s, well beyond the 2 s ridden. Each percent is
        // different, so being one step off would show.
        double[] percents = Enumerable.Range(0, 400).Select(i => 0.05 + i * 0.001).ToArray();
        double[] offsets = Enumerable.Range(0, 400).Select(i => Math.Sin(i * 0.05) * 0.3).ToArray();
        using (var rt = PlayScene(4, plan => plan.NextGhost = new GhostPath(percents, offsets)))
        {
            var ghost = rt.FindFirst<GhostRider>()!;
            Assert.True(ghost.SceneObject.ActiveSelf);
            EventDispatcher.Instance.PostEvent(EventID.OnPlayerStart);
            rt.Advance(2f);

            Assert.InRange(ghost.Step, 99, 101); // 2 s of 0.02 s physics steps
            // Step counts the entries already ridden, so the current one is at Step - 1: after 100
            // steps the ghost stands at percents[99], 0.149.
            Assert.Equal(percents[ghost.Step - 1], ghost.positioner!.Percent, 12);
            Assert.Equal((float)offsets[ghost.Step - 1], ghost.positioner.Offset.X);
            Assert.True(UIController.instance!.ghostGapText!.Transform.Parent!.SceneObject.ActiveSelf);
            Assert.StartsWith("GHOST: ", UIController.instance.ghostGapText.Value);
        }
        using (var rt = PlayScene(4))
        {
            // A hidden ghost is found only with includeInactive; Single also shows that the scene
            // still holds one.
            Assert.False(rt.FindAll<GhostRider>(includeInactive: true).Single().SceneObject.ActiveSelf);
            Assert.False(UIController.instance!.ghostGapText!.Transform.Parent!.SceneObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(1.0, true)] // the best run got past the practice point: the ghost sets off from there with the rider
    [InlineData(0.2, false)] // it ended before: no ghost to race
    public void APracticeGhostSetsOffFromThePracticePointOrIsHiddenWhenItsRunNeverGotThere(double reach, bool shown)
    {
        // The recorded line runs evenly from 0 to reach, so 0.2 ends before the practice point and
        // 1.0 passes it.
        double[] percents = Enumerable.Range(0, 1000).Select(i => i * reach / 999).ToArray();
        double[] offsets = new double[percents.Length];
        using var rt = PlayScene(5, plan => { plan.NextGhost = new GhostPath(percents, offsets); plan.NextPractice = 0.5f; });
        var ghost = rt.FindAll<GhostRider>(includeInactive: true).Single();
        // Taken before the start event, while the rider still waits at the practice point.
        double from = Player.instance!.splineFollower!.Percent;
        Assert.False(UIController.instance!.ghostGapText!.Transform.Parent!.SceneObject.ActiveSelf); // no gap before the ghost stands at the practice point

        EventDispatcher.Instance.PostEvent(EventID.OnPlayerStart);
        rt.Advance(0.02f);

        Assert.Equal(shown, ghost.SceneObject.ActiveSelf);
        Assert.Equal(shown, UIController.instance!.ghostGapText!.Transform.Parent!.SceneObject.ActiveSelf);
        // Entries are 0.001 apart, so the ghost may stand a few of them past the point but not
        // before it.
        if (shown) Assert.InRange(ghost.positioner!.Percent, from, from + 0.01);
    }

    [Fact]
    public void APracticeFromHalfwayHasTheRiderSongAndPiecesOfANormalRunThere()
    {
        float at;
        int[] normal;
        using (var rt = PlayScene(5))
        {
            // A normal run's window at that point, fed the way the riding rider feeds it.
            var map = MapManager.instance!;
            float start = map.startPositonMap;
            // The practice share counts from the map's start position, not from 0: with a start of
            // 0.04, half-way is 0.52.
            at = start + 0.5f * (1 - start);
            for (float p = start; p < at; p += 0.0005f) map.SetListRoadAppear(p);
            // The loop stops short of the point, so this last call puts the window exactly there.
            map.SetListRoadAppear(at);
            normal = ShownPieces(map);
        }

        // The same seed builds the same track, which is what makes the piece indexes comparable.
        using var practice = PlayScene(5, plan => plan.NextPractice = 0.5f);
        var rider = Player.instance!;
        Assert.Equal(normal, ShownPieces(MapManager.instance!));
        Assert.Equal(at, rider.splineFollower!.Percent, 5);
        Assert.Equal(at, rider.cameraTarget!.Percent, 5);
        Assert.Contains("NOTHING IS SAVED", UIController.instance!.practiceBanner!.GetComponentInChildren<Platform.UI.Text>(includeInactive: true)!.Value);

        EventDispatcher.Instance.PostEvent(EventID.OnPlayerStart);
        practice.Advance(0.05f);
        Assert.True(rider.splineFollower.Percent > at, "the rider rides on from the practice point");
        // With the 0.05 s above this makes one second of riding, which is the 1 added to the
        // song's expected play head below.
        practice.Advance(0.95f);
        float length = GameManager.instance!.curMap!.audioClip!.Length;
        Assert.Equal(0.5f * length, Game.Player.Timer.instance!.lastTime, 3);
        Assert.Equal(0.5 * length + 1, AudioManager.instance!.song!.PlayHeadSeconds, 1);
    }

    [Fact]
    public void APracticeKeepsNothingAndAHitPutsTheRiderBackAtThePracticePointAtOnce()
    {
        // A seed whose track has no obstacle in the first second and a half after the practice point:
        // the rider must be seen moving before the hit is posted.
        using var rt = new Runtime(new RuntimeOptions { Seed = 7 });
        GameContent.Install(rt);
        RunPlan.Current.NextPractice = 0.3f;
        rt.Scenes.LoadImmediately((int)SceneIndex.Play);
        // The 10 coins go in before the scene first advances; they are the balance that must be
        // back once the practice is left.
        rt.Store.SetInt(ProgressKeys.Coins, 10);
        rt.Advance(0.2f);
        var map = MapManager.instance!;
        var rider = Player.instance!;
        double from = rider.splineFollower!.Percent;

        EventDispatcher.Instance.PostEvent(EventID.OnPlayerStart);
        rt.Advance(1.5f);
        Progress.Of(rt).AddCoins(50);
        // Coins do add up during the practice, so the 10 at the end shows that they were taken
        // back and not merely refused.
        Assert.Equal(60, rt.Store.GetInt(ProgressKeys.Coins));
        Assert.True(rider.splineFollower.Percent > from);
        EventDispatcher.Instance.PostEvent(EventID.OnPlayerHit);
        rt.Advance(0.2f);

        Assert.Equal(from, rider.splineFollower.Percent, 6);
        // The same map object means the rider was put back without the scene being loaded again.
        Assert.Same(map, MapManager.instance);
        Assert.False(UIController.instance!.saveMePanel!.ActiveSelf);
        Assert.True(UIController.instance.handButton!.ActiveSelf);
        Assert.Equal(GameState.WaitingContinue, GameManager.instance!.gameState);

        // Leaving the scene is what ends the practice: the balance returns and the PracticeRun is
        // gone.
        rt.Scenes.LoadImmediately((int)SceneIndex.Menu);
        rt.Advance(0.1f);
        Assert.Equal(10, rt.Store.GetInt(ProgressKeys.Coins));
        Assert.Null(rt.FindFirst<PracticeRun>());
    }
}

/// <summary>
/// Loses a run, then asks for the same track from the game-over card and follows it into the second
/// run, with the archive passing the crash and the ghost from one to the other.
/// </summary>
public sealed class SameTrackTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets an archive folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "floatline-runs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has returned and its runtime is disposed. The folder is missing
    /// if nothing was archived, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void ALostRunMarksTheCrashMapAndTheSameTrackComesBackWithTheRunsGhost()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 7 });
        GameContent.Install(rt);
        // Set before the scene loads, so that the run is archived in the temporary folder.
        RunArchive.Current = new RunArchive(_folder, "generator", "content");
        rt.Scenes.LoadImmediately((int)SceneIndex.Play);
        rt.Advance(0.3f);
        int seed = RunPlan.Current.Seed;
        EventDispatcher.Instance.PostEvent(EventID.OnPlayerStart);
        rt.Advance(1f);
        EventDispatcher.Instance.PostEvent(EventID.OnPlayerHit);
        rt.Advance(6f); // the revive offer runs out
        var ui = UIController.instance!;
        Assert.True(ui.gameOverPanel!.ActiveSelf);
        Assert.Equal(1, ui.gameOverCrashMarks!.Shown);
        // The tape's track name is the key under which the archive files the run's end.
        string track = rt.FindFirst<RunTape>()!.Track!;
        Assert.Single(RunArchive.Current.Ends(track));

        // The practice picker opens over the card, which steps aside until it closes.
        ui.PressPractice();
        Assert.True(ui.practicePanel!.ActiveSelf);
        Assert.False(ui.gameOverPanel.ActiveSelf);
        ui.ClosePracticePanel();
        Assert.True(ui.gameOverPanel.ActiveSelf);

        ui.PressSameTrack();
        // Pressing the button only fills in the plan; the scene change follows in later frames.
        Assert.Equal(seed, RunPlan.Current.NextSeed);
        Assert.NotNull(RunPlan.Current.NextGhost);
        // The play scene loads in the background (the song is prepared on a worker): frames wait for it, as headless runs do.
        int loads = rt.Scenes.LoadCount;
        // The load count shows that the scene has come up again. The limit of 600 frames turns a
        // load that never comes into a failure instead of an endless loop.
        for (int frame = 0; rt.Scenes.LoadCount == loads; frame++)
        {
            Assert.True(frame < 600, "the play scene did not load again");
            rt.Scenes.WaitForPreparation(TimeSpan.FromMinutes(1));
            rt.Tick(1f / 60f);
        }
        rt.Advance(0.3f);

        Assert.Equal(seed, RunPlan.Current.Seed);
        Assert.True(RunArchive.Current.HasRidden(track));
        Assert.True(rt.FindAll<GhostRider>(includeInactive: true).Single().SceneObject.ActiveSelf);
        EventDispatcher.Instance.PostEvent(EventID.OnPlayerPause);
        ui.OnPlayerPause();
        // This run has not crashed, so the one mark comes from the archived run on the same track.
        Assert.Equal(1, ui.pauseCrashMarks!.Shown);
    }
}
