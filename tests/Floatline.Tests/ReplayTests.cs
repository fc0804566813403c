using Floatline.Game.Replay;
using Floatline.Platform.Replays;

namespace Floatline.Tests;

/// <summary>Runs recorded headless and ridden again from their recordings.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "floatline-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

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

    private string LastRecording() =>
        Directory.GetFiles(Path.Combine(_dataDir, "runs"), "last.flrec", SearchOption.AllDirectories).Single();

    [Theory]
    [InlineData(true, "--song", "2", "--seed", "3")] // hit, revived by a video, on to the pool
    [InlineData(false, "--seed", "9")] // started from the menu's song list, won
    public void AReplayPrintsTheSummaryOfTheRecordedRunByteForByte(bool revived, params string[] run)
    {
        string original = Record(run);
        var recording = InputRecording.TryLoad(LastRecording(), out _)!;
        Assert.True(revived == recording.Marks.Any(m => m.Name == ReplayScript.VideoRewarded),
            $"the recorded run {(revived ? "had no" : "had a")} revive: pick a seed that gives the case this row is for ({original})");

        var replay = Run("--replay", LastRecording());

        Assert.True(replay.Code == 0, replay.Err);
        Assert.Equal(original, replay.Out);
    }

    [Theory]
    [InlineData(RunTape.GeneratorKey, "another version of the track generator")]
    [InlineData(RunTape.ContentKey, "other game content")]
    public void ARecordingFromAnotherBuildIsRefusedWithItsReason(string key, string reason)
    {
        Record("--song", "5", "--seed", "4");
        var recording = InputRecording.TryLoad(LastRecording(), out _)!;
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

        File.WriteAllBytes(Path.Combine(_dataDir, "junk.flrec"), [1, 2, 3]);
        var replay = Run("--replay", Path.Combine(_dataDir, "junk.flrec"));
        Assert.Equal(1, replay.Code);
        Assert.Contains("cannot replay", replay.Err);
    }
}
