using Floatline.Content.Data;
using Floatline.Game.Core;
using Floatline.Game.Replay;
using Floatline.Platform;
using Floatline.Platform.Replays;
using Floatline.Platform.Storage;

namespace Floatline;

/// <summary>
/// --replay FILE: rides a recorded run again, headless, from the stored values it started from and with
/// its own frames and ad answers, and prints the summary the run ended with. A replay whose frames ran
/// before the work they wait for was done may not match its recording: it says so and fails (exit 1).
/// </summary>
internal static class ReplayCommand
{
    /// <summary>Frames the recorded track may take to be built before the replay gives up.</summary>
    private const int MaxLoadFrames = 60 * 60;

    /// <param name="settle">Waits for a frame's background work, false when a wait timed out (<see cref="HeadlessRunner.Settle"/>; tests give their own).</param>
    public static int Run(string file, GameOptions options, TextWriter stdout, TextWriter stderr, Func<Runtime, float, bool>? settle = null)
    {
        settle ??= HeadlessRunner.Settle;
        if (InputRecording.TryLoad(file, out var error) is not { } recording)
            return Refuse(stderr, file, error ?? "unreadable");
        if (RunArchive.Mismatch(recording, RunVersions.Generator, RunVersions.Content) is { } mismatch)
            return Refuse(stderr, file, mismatch);
        if (!ReplayFeed.TryIdentity(recording, RunTape.SongKey, out int song) || !ReplayFeed.TryIdentity(recording, RunTape.SeedKey, out int seed)
            || !ReplayFeed.TryIdentity(recording, RunTape.VisitSeedKey, out int visitSeed))
            return Refuse(stderr, file, "it does not say which track it rode");

        options = options with { Headless = true, Song = song, Seed = visitSeed, SeedGiven = true };
        using (var runtime = GameSession.TryCreate(options, stderr, MemoryKeyValueStore.From(recording.Store)))
        {
            if (runtime is null) return 1;
            if (song >= Game.Level.MapData.Instance!.maps.Count) return Refuse(stderr, file, $"its song {song} is not in this game");
            var feed = new ReplayFeed(runtime, recording);
            RunPlan.Current.NextSeed = seed;
            RunPlan.Current.Replay = feed.Script;
            GameSession.Start(runtime, options);

            // The recording starts on the frame after its track was built; get there the same way.
            bool settled = true;
            for (int i = 0; !feed.TryBegin(runtime); i++)
            {
                if (i == MaxLoadFrames || runtime.App.QuitRequested) return Refuse(stderr, file, "its track was not built");
                settled &= settle(runtime, HeadlessRunner.FrameTime);
                runtime.Tick(HeadlessRunner.FrameTime);
            }
            while (!feed.Done && !runtime.App.QuitRequested)
            {
                settled &= settle(runtime, feed.NextDelta);
                runtime.Tick(feed.LoadNext(runtime));
            }
            GameSession.End(runtime);
            int code = 0;
            if (!settled)
            {
                RunReport.Current.Error ??= "replay: " + HeadlessRunner.WorkTimedOut;
                stderr.WriteLine($"Floatline: {HeadlessRunner.WorkTimedOut}; the replay may not match its recording.");
                code = 1;
            }
            stdout.WriteLine(RunSummary.Build(runtime));
            return code;
        }
    }

    private static int Refuse(TextWriter stderr, string file, string why)
    {
        stderr.WriteLine($"Floatline: cannot replay {file}: {why}.");
        return 1;
    }
}
