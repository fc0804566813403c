using System.Text;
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
        using var buffer = new MemoryStream();
        // Written field by field: the serializer's reflection over a bag of objects is not in a native build.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            var map = GameManager.instance?.curMap;
            int? song = report.Song ?? map?.id;
            Add(json, "song", song);
            // Given or drawn: with it the run replays exactly.
            Add(json, "seed", runtime.Options.Seed);
            Add(json, "songLength", report.SongLength ?? map?.audioClip?.Length);
            Add(json, "trackSamples", report.TrackSamples);
            Add(json, "startPercent", report.StartPercent);
            // A visit that ended on an error without an outcome of the run failed; it did not just stop.
            Add(json, "outcome", report.Outcome ?? (report.Error is null ? "quit" : "failed"));
            Add(json, "poolTime", report.PoolTime);
            var tally = report.Tally;
            Add(json, "hits", tally.Hits);
            if (tally.Started)
            {
                Add(json, "score", tally.Score);
                Add(json, "coins", tally.Coins);
                Add(json, "stars", tally.Stars);
            }
            var progress = Progress.Of(runtime);
            Add(json, "storedCoins", progress.Coins);
            // An own song keeps its stars under its samples' hash, not under its place in the list.
            if (map?.ownSong is not null) Add(json, "storedStars", progress.Record(map.StarsKey));
            else if (song is { } id) Add(json, "storedStars", progress.Stars(id));
            Add(json, "error", report.Error);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // A missing value leaves its field out.
    private static void Add(Utf8JsonWriter json, string name, int? value)
    {
        if (value is { } v) json.WriteNumber(name, v);
    }

    private static void Add(Utf8JsonWriter json, string name, float? value)
    {
        if (value is { } v) json.WriteNumber(name, v);
    }

    private static void Add(Utf8JsonWriter json, string name, double? value)
    {
        if (value is { } v) json.WriteNumber(name, v);
    }

    private static void Add(Utf8JsonWriter json, string name, string? value)
    {
        if (value is not null) json.WriteString(name, value);
    }
}
