using System.Text;
using System.Text.Json;

namespace Floatline.Platform.Services.Analytics;

/// <summary>
/// Named events without parameters. Each event is appended as one JSON line
/// <c>{"time":"2026-01-31T12:00:00.000Z","name":"…"}</c> to analytics/events.jsonl under the data
/// folder, and the latest ones are kept in memory (only there when no data folder is set). A file that
/// cannot be written is reported once; events then stay in memory.
/// </summary>
public sealed class AnalyticsService
{
    public const int MaxNameLength = 100;

    /// <summary>How many of the latest events are kept in memory.</summary>
    public const int MemoryLimit = 1000;

    private readonly object _gate = new();
    private readonly Queue<AnalyticsEvent> _recent = new();
    private readonly Func<DateTime> _utcNow;
    private readonly Action<string> _diagnostics;
    private bool _fileFailed;

    public AnalyticsService(string? dataFolder = null, Func<DateTime>? utcNow = null, Action<string>? diagnostics = null)
    {
        DataFolder = string.IsNullOrWhiteSpace(dataFolder) ? null : Path.GetFullPath(dataFolder);
        EventsFile = DataFolder is null ? null : Path.Combine(DataFolder, "analytics", "events.jsonl");
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _diagnostics = diagnostics ?? (m => StandardError.WriteLine(m));
    }

    public string? DataFolder { get; }

    /// <summary>The file events are appended to, or none when they stay in memory.</summary>
    public string? EventsFile { get; }

    /// <summary>Whether <see cref="Start"/> ran.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> RecentEvents
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    /// <summary>Logs one event by name. A name is 1 to <see cref="MaxNameLength"/> characters, not all blank.</summary>
    public void LogEvent(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (name.Length > MaxNameLength)
            throw new ArgumentException($"An event name has at most {MaxNameLength} characters; this one has {name.Length}.", nameof(name));
        var record = new AnalyticsEvent(DateTime.SpecifyKind(_utcNow(), DateTimeKind.Utc), name);
        lock (_gate)
        {
            _recent.Enqueue(record);
            while (_recent.Count > MemoryLimit) _recent.Dequeue();
            if (EventsFile is null || _fileFailed) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(EventsFile)!);
                File.AppendAllText(EventsFile, ToJsonLine(record) + "\n", Encoding.UTF8);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _fileFailed = true;
                _diagnostics($"Analytics events cannot be written to {EventsFile} ({ex.Message}); they are kept in memory only.");
            }
        }
    }

    /// <summary>The JSON line written for <paramref name="record"/>.</summary>
    public static string ToJsonLine(AnalyticsEvent record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", record.TimeUtc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("name", record.Name);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Checks, off the calling thread, that the data folder exists (making it when missing) and takes
    /// files. Without a data folder there is nothing to check.
    /// </summary>
    public Task<AnalyticsDependencyStatus> CheckDependenciesAsync() => Task.Run(() =>
    {
        if (DataFolder is null) return AnalyticsDependencyStatus.Available;
        try { Directory.CreateDirectory(DataFolder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return AnalyticsDependencyStatus.FolderMissing;
        }
        var probe = Path.Combine(DataFolder, $".analytics-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return AnalyticsDependencyStatus.Available;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return AnalyticsDependencyStatus.FolderNotWritable;
        }
    });

    /// <summary>
    /// Starts the service after a successful dependency check: crash reports are collected from now on
    /// (into the data folder, unless the host already installed the reporter elsewhere).
    /// </summary>
    public void Start()
    {
        lock (_gate)
        {
            if (IsStarted) return;
            IsStarted = true;
        }
        if (!CrashReporter.IsInstalled) CrashReporter.Install(DataFolder);
    }
}
