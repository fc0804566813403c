using System.Globalization;
using Floatline.Platform;
using Floatline.Platform.Replays;

namespace Floatline.Game.Replay;

/// <summary>
/// Recorded runs on disk, per track (a song and a seed) under the data folder: the last run, the best run
/// (highest score) and the list of places where runs on that track ended at an obstacle or a fall. The
/// store keeps numbers and texts only, so recordings live here as files.
/// </summary>
public sealed class RunArchive(string folder, string generatorVersion, string contentVersion)
{
    /// <summary>The archive of this session; none when runs are not kept (tests, replays).</summary>
    public static RunArchive? Current
    {
        get => Runtime.HasCurrent ? Runtime.Current.Statics.Get<RunArchive>(typeof(RunArchive)) : null;
        set => Runtime.Current.Statics.Set(typeof(RunArchive), value);
    }

    private const int MaxEnds = 200;

    public string Folder { get; } = folder;
    public string GeneratorVersion { get; } = generatorVersion;
    public string ContentVersion { get; } = contentVersion;

    public static string TrackKey(int song, int seed) => string.Create(CultureInfo.InvariantCulture, $"song{song}-seed{seed}");

    public string LastPath(string track) => Path.Combine(Folder, track, "last.flrec");
    public string BestPath(string track) => Path.Combine(Folder, track, "best.flrec");
    private string EndsPath(string track) => Path.Combine(Folder, track, "ends.txt");

    public bool HasRidden(string track) => File.Exists(LastPath(track));

    /// <summary>Why <paramref name="recording"/> cannot be replayed by this build, or none when it can.</summary>
    public static string? Mismatch(InputRecording recording, string generatorVersion, string contentVersion)
    {
        if (!recording.Identity.TryGetValue(RunTape.GeneratorKey, out var generator) || generator != generatorVersion)
            return "it was recorded by another version of the track generator";
        if (!recording.Identity.TryGetValue(RunTape.ContentKey, out var content) || content != contentVersion)
            return "it was recorded with other game content";
        return null;
    }

    /// <summary>Keeps <paramref name="recording"/> as the track's last run, and as its best when it scores higher.</summary>
    public void Keep(string track, InputRecording recording, int score, Action<string> report)
    {
        try
        {
            recording.Save(LastPath(track));
            var best = InputRecording.TryLoad(BestPath(track), out _);
            if (best is null || Mismatch(best, GeneratorVersion, ContentVersion) is not null || ScoreOf(best) < score)
                File.Copy(LastPath(track), BestPath(track), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report($"Floatline: the run could not be kept in {Path.Combine(Folder, track)}: {ex.Message}");
        }
    }

    /// <summary>The best run of a track when there is one this build can follow.</summary>
    public InputRecording? Best(string track)
    {
        var best = InputRecording.TryLoad(BestPath(track), out _);
        return best is not null && Mismatch(best, GeneratorVersion, ContentVersion) is null ? best : null;
    }

    public static int ScoreOf(InputRecording recording) =>
        recording.Result.TryGetValue("score", out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>Notes that a run on <paramref name="track"/> ended at <paramref name="percent"/>.</summary>
    public void AddEnd(string track, float percent, Action<string> report)
    {
        try
        {
            Directory.CreateDirectory(Path.Combine(Folder, track));
            var ends = Ends(track).TakeLast(MaxEnds - 1).Append(percent);
            File.WriteAllLines(EndsPath(track), ends.Select(p => p.ToString("R", CultureInfo.InvariantCulture)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report($"Floatline: where the run ended could not be noted in {Path.Combine(Folder, track)}: {ex.Message}");
        }
    }

    /// <summary>Where runs on <paramref name="track"/> ended, oldest first; unreadable lines are skipped.</summary>
    public IReadOnlyList<float> Ends(string track)
    {
        var path = EndsPath(track);
        var ends = new List<float>();
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > 64 * 1024) return ends;
            foreach (var line in File.ReadLines(path))
                if (float.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 1)
                    ends.Add(p);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable list shows no marks; the run itself is unaffected.
        }
        return ends;
    }
}
