using Floatline.Game.Core;

namespace Floatline.Tests;

public sealed class RunAllocationTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "floatline-alloc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        foreach (string dir in new[] { _dataDir, _dataDir + "-again" })
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    // A whole song, counted on the main thread after warm-up, to the pool: the bot steers, coins are taken,
    // obstacles move, the HUD counts. Steady frames allocate nothing (moving parts reuse their tweens, waits and
    // delayed calls, a point or a caption reuses its routine, counters make no strings), so no collection runs.
    // Room is made while the track is built: traps put their first chains, cycles and waits together when
    // they wake, the tween engine hands out tweens made ahead (with room for shake walks and short paths),
    // routines, physics, drawing, effects and animators have room, clones come dressed from their wardrobes
    // and road splines are measured; a key taken is written to disk through prepared statements, which make
    // nothing. What is left comes once a song: mostly the pool's finish (the rider's paths and routines, the
    // records written) and a clone's first showing (its outfit is put on), about 1 KB here. Under half a byte
    // a frame on average, on a quarter of a percent of the frames.
    // The runtime itself has been seen to allocate once on the test thread while the machine was busy: a ride
    // over the bounds rides again (in a data folder of its own), and that ride must hold. An allocation of the
    // game's shows in every ride.
    [Fact]
    public void ASongAfterWarmUpAllocatesOnlyForFirstUsesAndNeverCollects()
    {
        var first = Ride(_dataDir);
        var (frames, bytes, allocating) = first;
        if (!WithinBounds(first)) (frames, bytes, allocating) = Ride(_dataDir + "-again");
        string tally = $"{bytes / (double)frames:F1} B a frame over {frames} frames, {allocating} frames allocated";
        Assert.True(bytes * 2 <= frames, tally);
        Assert.True(allocating * 400 <= frames, tally);
    }

    private static bool WithinBounds((int Frames, long Bytes, int Allocating) ride) =>
        ride.Bytes * 2 <= ride.Frames && ride.Allocating * 400 <= ride.Frames;

    /// <summary>Song 0 seed 3 to the pool; the frames after warm-up, the bytes the main thread allocated in them and how many allocated.</summary>
    private static (int Frames, long Bytes, int Allocating) Ride(string dataDir)
    {
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--autoplay", "--song", "0", "--seed", "3", "--data-dir", dataDir }, out var options, out string error), error);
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

        int gcs = GC.CollectionCount(0);
        int frames = 0, allocating = 0;
        long bytes = 0;
        while (RunReport.Current.Outcome is null && frames < 60 * 300)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            HeadlessRunner.Step(runtime, bot);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            bytes += used;
            if (used > 0) allocating++;
        }
        int collections = GC.CollectionCount(0) - gcs;

        Assert.Equal("won", RunReport.Current.Outcome);
        Assert.True(frames > 60 * 60, $"only {frames} frames were counted");
        Assert.Equal(0, collections);
        return (frames, bytes, allocating);
    }
}
