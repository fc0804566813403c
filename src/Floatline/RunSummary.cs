using System.Text.Json;
using Floatline.Game.Core;
using Floatline.Platform;

namespace Floatline;

/// <summary>The one-line JSON summary of a run printed by --summary.</summary>
internal static class RunSummary
{
    public static string Build(Runtime runtime)
    {
        var report = RunReport.Current;
        var fields = new Dictionary<string, object?>();
        void Add(string name, object? value)
        {
            if (value is not null) fields[name] = value;
        }
        var map = GameManager.instance?.curMap;
        int? song = report.Song ?? map?.id;
        Add("song", song);
        // Given or drawn: with it the run replays exactly.
        Add("seed", runtime.Options.Seed);
        Add("songLength", report.SongLength ?? map?.audioClip?.Length);
        Add("trackSamples", report.TrackSamples);
        Add("startPercent", report.StartPercent);
        // A visit that ended on an error without an outcome of the run failed; it did not just stop.
        Add("outcome", report.Outcome ?? (report.Error is null ? "quit" : "failed"));
        Add("poolTime", report.PoolTime);
        var tally = report.Tally;
        Add("hits", tally.Hits);
        if (tally.Started)
        {
            Add("score", tally.Score);
            Add("coins", tally.Coins);
            Add("stars", tally.Stars);
        }
        var progress = Progress.Of(runtime);
        Add("storedCoins", progress.Coins);
        // An own song keeps its stars under its samples' hash, not under its place in the list.
        if (map?.ownSong is not null) Add("storedStars", progress.Record(map.StarsKey));
        else if (song is { } id) Add("storedStars", progress.Stars(id));
        Add("error", report.Error);
        return JsonSerializer.Serialize(fields);
    }
}
