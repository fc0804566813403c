using Floatline.Game.Core;

namespace Floatline.Tests;

public sealed class RunAllocationTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "floatline-alloc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    // A steady run, counted on the main thread after warm-up: the bot steers, coins are taken, obstacles
    // move, the HUD counts. Frames themselves allocate nothing (recording, channels, lookups, pulse, bot);
    // what is left is the tween a moving part makes for each leg of its path and a coin's HUD punch,
    // a few hundred bytes now and then, well under the bound: about 80 B a frame on a 3-minute song.
    // The song is whole before counting, so no other thread allocates either, and no collection runs.
    [Fact]
    public void ASteadyRunAllocatesAlmostNothingAndNeverCollects()
    {
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--autoplay", "--song", "0", "--seed", "3", "--data-dir", _dataDir }, out var options, out string error), error);
        using var runtime = GameSession.Create(options, TextWriter.Null);
        GameSession.Start(runtime, options);
        var bot = new VisitBot(runtime, 3);
        int playing = 0;
        for (int frame = 0; frame < 60 * 60 && playing < 5 * 60; frame++)
        {
            HeadlessRunner.Step(runtime, bot);
            var clip = GameManager.instance?.curMap?.audioClip;
            bool whole = clip is not null && clip.RenderedFrames >= clip.FrameCount;
            playing = GameManager.instance?.gameState == GameState.Playing && whole ? playing + 1 : 0;
        }
        Assert.True(playing >= 5 * 60, "the run never settled into riding");

        const int Frames = 40 * 60;
        int gcs = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) HeadlessRunner.Step(runtime, bot);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gcs;

        Assert.Equal(GameState.Playing, GameManager.instance?.gameState);
        Assert.True(bytes <= 160L * Frames, $"{bytes / (double)Frames:F0} B a frame over {Frames} frames");
        Assert.Equal(0, collections);
    }
}
