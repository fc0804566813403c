using System.Globalization;
using Floatline.Content.Data;
using Floatline.Game.Replay;
using Floatline.Platform;
using Floatline.Platform.Replays;
using Floatline.Platform.Storage;

namespace Floatline;

/// <summary>
/// --replay FILE: rides a recorded run again, headless, from the stored values it started from and with
/// its own frames and ad answers, and prints the summary the run ended with.
/// </summary>
internal static class ReplayCommand
{
    /// <summary>Frames the recorded track may take to be built before the replay gives up.</summary>
    private const int MaxLoadFrames = 60 * 60;

    public static int Run(string file, GameOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (InputRecording.TryLoad(file, out var error) is not { } recording)
            return Refuse(stderr, file, error ?? "unreadable");
        if (RunArchive.Mismatch(recording, RunVersions.Generator, RunVersions.Content) is { } mismatch)
            return Refuse(stderr, file, mismatch);
        if (!TryIdentity(recording, RunTape.SongKey, out int song) || !TryIdentity(recording, RunTape.SeedKey, out int seed)
            || !TryIdentity(recording, RunTape.VisitSeedKey, out int visitSeed))
            return Refuse(stderr, file, "it does not say which track it rode");

        options = options with { Headless = true, Song = song, Seed = visitSeed, SeedGiven = true };
        using (var runtime = GameSession.TryCreate(options, stderr, MemoryKeyValueStore.From(recording.Store)))
        {
            if (runtime is null) return 1;
            if (song >= Game.Level.MapData.Instance!.maps.Count) return Refuse(stderr, file, $"its song {song} is not in this game");
            var script = new ReplayScript(recording.Marks);
            RunPlan.Current.NextSeed = seed;
            RunPlan.Current.Replay = script;
            GameSession.Start(runtime, options);

            // The recording starts on the frame after its track was built; get there the same way.
            for (int i = 0; !runtime.Recorder.IsRecording; i++)
            {
                if (i == MaxLoadFrames || runtime.App.QuitRequested) return Refuse(stderr, file, "its track was not built");
                HeadlessRunner.Step(runtime);
            }
            if (recording.Identity.TryGetValue(RunTape.PhysicsKey, out var phase)
                && double.TryParse(phase, NumberStyles.Float, CultureInfo.InvariantCulture, out var pending))
                runtime.PendingPhysicsTime = pending;

            var heard = HeardSong.From(recording);
            for (int frame = 0; frame < recording.Frames.Count && !runtime.App.QuitRequested; frame++)
            {
                var input = recording.Frames[frame];
                runtime.Audio.SongClock.Script(heard.At(frame));
                HeadlessRunner.Settle(runtime, input.DeltaSeconds);
                script.BeforeFrame(frame);
                runtime.Input.LoadFrame(input);
                runtime.Tick(input.DeltaSeconds);
            }
            runtime.FindFirst<RunTape>()?.Finish();
            runtime.App.Quit();
            stdout.WriteLine(RunSummary.Build(runtime));
            return 0;
        }
    }

    /// <summary>What a run ridden with a sound device heard, by frame; nothing for a headless run.</summary>
    private sealed class HeardSong(double[] frames, double[] times, double[] leads)
    {
        private int _next;

        public static HeardSong From(InputRecording recording)
        {
            double[] Channel(string name) => recording.Channels.TryGetValue(name, out var v) ? v : [];
            var frames = Channel(RunTape.HeardFrameChannel);
            var times = Channel(RunTape.HeardTimeChannel);
            var leads = Channel(RunTape.HeardLeadChannel);
            return frames.Length == times.Length && frames.Length == leads.Length ? new HeardSong(frames, times, leads) : new HeardSong([], [], []);
        }

        /// <summary>The heard position and lead of <paramref name="frame"/>; frames are asked in order.</summary>
        public (double, double)? At(int frame)
        {
            while (_next < frames.Length && frames[_next] < frame) _next++;
            return _next < frames.Length && frames[_next] == frame ? (times[_next], leads[_next]) : null;
        }
    }

    private static bool TryIdentity(InputRecording recording, string key, out int value)
    {
        value = 0;
        return recording.Identity.TryGetValue(key, out var text)
               && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private static int Refuse(TextWriter stderr, string file, string why)
    {
        stderr.WriteLine($"Floatline: cannot replay {file}: {why}.");
        return 1;
    }
}
