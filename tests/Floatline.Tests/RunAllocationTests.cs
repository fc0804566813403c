using Floatline.Game.Core;

namespace Floatline.Tests;

public sealed class RunAllocationTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "floatline-alloc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        for (int ride = 0; ride < 3; ride++)
            if (Directory.Exists(_dataDir + "-" + ride)) Directory.Delete(_dataDir + "-" + ride, true);
    }

    // A whole song, counted on the main thread after warm-up, to the pool: the bot steers, coins, keys and
    // clones are taken, obstacles move, the HUD counts, the rider swims into the pool and the win is told.
    // Nothing of that allocates: moving parts reuse their tweens, waits and delayed calls, a point or a
    // caption reuses its routine, counters make no strings, room for first uses (first chains of traps,
    // pooled copies' calls and arrays, clones' outfits and knocks, routines, physics, drawing) is made while
    // the track is built, and a key is written through prepared statements. So no collection runs either.
    // The process's very first ride may meet the runtime's own first uses (a cache filled on first call,
    // a few hundred bytes once; a busy machine has shown a single blip of a few KB on the test thread): a ride
    // that allocated rides again, each in a data folder of its own, up to three rides, and one must allocate
    // nothing. An allocation of the game's shows in every ride.
    [Fact]
    public void ASongAfterWarmUpAllocatesNothingAndNeverCollects()
    {
        var tallies = new List<string>();
        for (int ride = 0; ride < 3; ride++)
        {
            var (frames, bytes, allocating) = Ride(_dataDir + "-" + ride);
            if (bytes == 0) return;
            tallies.Add($"{bytes} B over {frames} frames, {allocating} frames allocated");
        }
        Assert.Fail("every ride allocated: " + string.Join("; ", tallies));
    }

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
