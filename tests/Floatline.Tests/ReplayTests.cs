/*
 * Records game visits into a temporary folder, then rides each recording again through the replay
 * command and compares the two printed summaries. A recording is made either by the command-line
 * host or by stepping a runtime in the test itself, which lets a test choose the bot or attach a
 * sound device. Both routes leave a last.flrec under the data folder, which the tests look up by
 * name. Other tests cover replays that must fail with a stated reason, the room reserved for
 * frames, and the best run's file.
 */
using Floatline.Game.Replay;
using Floatline.Platform.Audio;
using Floatline.Platform.Replays;

namespace Floatline.Tests;

/// <summary>Runs recorded headless and ridden again from their recordings.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so each gets its own folder and
    /// finds no recordings from another case.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "floatline-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    /// <summary>
    /// Goes through the same entry point as the command line. Standard output is trimmed, so
    /// summary comparisons ignore whitespace at the ends.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var err = new StringWriter();
        int code = GameHost.Run(args, output, err);
        return (code, output.ToString().Trim(), err.ToString());
    }

    private string Record(params string[] run)
    {
        var original = Run(["--headless", "--autoplay", "--summary", "--data-dir", _dataDir, "--quit-after", "900", .. run]);
        Assert.True(original.Code == 0, original.Err);
        return original.Out;
    }

    /// <summary>
    /// Single throws unless exactly one last.flrec lies under runs, so a test must record first and
    /// must not leave recordings in two run folders.
    /// </summary>
    private string LastRecording() =>
        Directory.GetFiles(Path.Combine(_dataDir, "runs"), "last.flrec", SearchOption.AllDirectories).Single();

    [Theory]
    [InlineData("--seed", "9")] // started from the menu's song list
    [InlineData("--song", "5", "--seed", "4")]
    public void AReplayPrintsTheSummaryOfTheRecordedRunByteForByte(params string[] run)
    {
        string original = Record(run);

        // Only the path is passed: no seed, song or bot flag, so a matching summary has to come
        // from what the recording holds.
        var replay = Run("--replay", LastRecording());

        Assert.True(replay.Code == 0, replay.Err);
        Assert.Equal(original, replay.Out);
    }

    [Fact]
    public void ARunWithHitsAndRevivesReplaysToTheSameSummary()
    {
        // A rider that never steers meets the trough's obstacles; every offer is taken, so videos and revives are in the recording.
        string original = RecordInProcess(["--headless", "--song", "2", "--seed", "3", "--data-dir", _dataDir],
            rt => new VisitBot(rt, seed: 3, steers: false, reviveChance: 1f));
        var recording = InputRecording.TryLoad(LastRecording(), out _)!;
        Assert.Contains(recording.Marks, m => m.Name == ReplayScript.VideoRewarded);
        Assert.Contains("\"hits\":", original);
        // Whole numbers have no leading zeros in JSON, so this text can match only a count of
        // zero; 10 hits would print as "hits":10.
        Assert.DoesNotContain("\"hits\":0", original);

        var replay = Run("--replay", LastRecording());

        Assert.True(replay.Code == 0, replay.Err);
        Assert.Equal(original, replay.Out);
    }

    [Fact]
    public void ARunPacedByASoundDeviceReplaysHeadlessToTheSameSummary()
    {
        // The device's clock runs a little fast, so the ride follows what it plays, not the game's clock.
        SimulatedAudioDevice? device = null;
        // The device is created by the attach step, before the first frame, so the per-frame
        // callback can rely on it being set.
        string original = RecordInProcess(["--headless", "--song", "5", "--seed", "4", "--data-dir", _dataDir],
            rt => new VisitBot(rt, seed: 4), rt => device = new SimulatedAudioDevice(rt.Audio, clockRatio: 1.001, latencySeconds: 0.08),
            () => device!.Advance(HeadlessRunner.FrameTime));
        var recording = InputRecording.TryLoad(LastRecording(), out _)!;
        Assert.NotEmpty(recording.Channels[RunTape.HeardTimeChannel]);

        var replay = Run("--replay", LastRecording());

        Assert.True(replay.Code == 0, replay.Err);
        Assert.Equal(original, replay.Out);
    }

    [Fact]
    public void AReplayWhoseWorkTimedOutSaysSoAndFails()
    {
        Record("--song", "5", "--seed", "4");
        Assert.True(CommandLine.TryParse(["--replay", LastRecording()], out var options, out var error), error);
        var output = new StringWriter();
        var err = new StringWriter();
        // Counts calls to the wait. Each call really settles the work, but the 201st, when the
        // counter reads 200, reports false. The single & keeps counting even after a wait that
        // itself returned false.
        int frame = 0;

        // One wait, a few frames into the ride, does not end in time.
        int code = ReplayCommand.Run(LastRecording(), options, output, err, (rt, dt) => HeadlessRunner.Settle(rt, dt) & frame++ != 200);

        Assert.Equal(1, code);
        Assert.Contains("background work took longer than 5 minutes; the replay may not match its recording", err.ToString());
        Assert.Contains("\"error\":\"replay: background work took longer than 5 minutes\"", output.ToString());
    }

    [Fact]
    public void AFastDisplaysRideIsRecordedIntoRoomMadeForItsFrameRate()
    {
        // A window drawing 150 frames a second: the tape's lists must not grow while the run is ridden.
        const float frame = 1 / 150f;
        Assert.True(CommandLine.TryParse(["--headless", "--song", "5", "--seed", "4", "--data-dir", _dataDir], out var options, out var error), error);
        using var runtime = GameSession.Create(options, TextWriter.Null);
        GameSession.Start(runtime, options);
        var bot = new VisitBot(runtime, seed: 4);
        // Gives the game at most 3000 frames, 20 seconds at this rate, to start playing.
        for (int i = 0; i < 150 * 20 && Game.Core.GameManager.instance?.gameState != Game.Core.GameState.Playing; i++)
        {
            HeadlessRunner.Settle(runtime, frame);
            bot.BeforeFrame();
            runtime.Tick(frame);
        }

        var recording = Assert.IsType<InputRecording>(runtime.Recorder.Current);
        float song = Game.Core.GameManager.instance!.curMap!.audioClip!.Length;
        // Capacity is checked rather than Count, since the ride has only begun. A 100 s song, for
        // example, needs room for 15000 frames.
        Assert.True(recording.Frames.Capacity >= song * 150, $"room for {recording.Frames.Capacity} frames of a {song} s song");
    }

    /// <summary>
    /// Attach runs between creating and starting the session, so a device is in place before the
    /// game begins. The tape is finished and the summary built while the runtime is still alive; it
    /// is disposed on return.
    /// </summary>
    private static string RecordInProcess(string[] args, Func<Platform.Runtime, VisitBot> bot,
        Action<Platform.Runtime>? attach = null, Action? beforeFrame = null)
    {
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        using var runtime = GameSession.Create(options, TextWriter.Null);
        attach?.Invoke(runtime);
        GameSession.Start(runtime, options);
        var visit = bot(runtime);
        for (int frame = 0; !runtime.App.QuitRequested && visit.FailureReason is null; frame++)
        {
            // No quit time is set by the callers, so this bound of 54000 frames stops a visit that
            // never ends.
            Assert.True(frame < 60 * 900, "the visit did not end");
            beforeFrame?.Invoke();
            HeadlessRunner.Step(runtime, visit);
        }
        // A bot failure also ends the loop, so this tells a completed visit from a broken one.
        Assert.Null(visit.FailureReason);
        runtime.FindFirst<RunTape>()?.Finish();
        return RunSummary.Build(runtime);
    }

    [Theory]
    [InlineData(RunTape.GeneratorKey, "another version of the track generator")]
    [InlineData(RunTape.ContentKey, "other game content")]
    public void ARecordingFromAnotherBuildIsRefusedWithItsReason(string key, string reason)
    {
        Record("--song", "5", "--seed", "4");
        var recording = InputRecording.TryLoad(LastRecording(), out _)!;
        // Only one identity entry is altered per case, which ties the expected reason to that key.
        recording.Identity[key] = "0123456789ab";
        string changed = Path.Combine(_dataDir, "changed.flrec");
        recording.Save(changed);

        var replay = Run("--replay", changed);

        Assert.Equal(1, replay.Code);
        Assert.Contains(reason, replay.Err);
        Assert.Empty(replay.Out);
    }

    [Fact]
    public void ABestRunIsKeptBesideTheLastAndADamagedRecordingIsRefused()
    {
        Record("--song", "5", "--seed", "4");
        var folder = Path.GetDirectoryName(LastRecording())!;
        Assert.True(File.Exists(Path.Combine(folder, "best.flrec")));

        // The recording made above has already created the data folder, which WriteAllBytes would
        // not do itself.
        File.WriteAllBytes(Path.Combine(_dataDir, "junk.flrec"), [1, 2, 3]);
        var replay = Run("--replay", Path.Combine(_dataDir, "junk.flrec"));
        Assert.Equal(1, replay.Code);
        Assert.Contains("cannot replay", replay.Err);
    }
}
