using System.Diagnostics;

namespace Floatline;

/// <summary>Frame times and allocations over a run, for --benchmark.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _frameMs = new(1 << 14);
    private readonly Stopwatch _total = Stopwatch.StartNew();
    private long _startBytes = GC.GetAllocatedBytesForCurrentThread();
    private long _lastTimestamp = Stopwatch.GetTimestamp();
    private int _warmup = 60;
    private string? _menuReady, _runReady;

    /// <summary>Tells when the menu first takes input; the report then says how long the launch took.</summary>
    public Func<bool>? MenuInteractive { get; init; }

    /// <summary>Tells when a run first waits for the tap to play (its track and music ready).</summary>
    public Func<bool>? RunReady { get; init; }

    /// <summary>The stages of the own song a run was prepared from, if any: the report then says how long from choosing it to riding.</summary>
    public Func<Game.Audio.OwnMusicLibrary.PrepareTimes?>? OwnSong { get; init; }

    /// <summary>Call once per frame, after the frame's work.</summary>
    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        double ms = (now - _lastTimestamp) * 1000.0 / Stopwatch.Frequency;
        _lastTimestamp = now;
        if (_menuReady is null && MenuInteractive?.Invoke() == true) _menuReady = SinceStart("menu interactive");
        if (_runReady is null && RunReady?.Invoke() == true)
        {
            _runReady = SinceStart("run ready to play");
            if (OwnSong?.Invoke() is { } own)
                _runReady += FormattableString.Invariant($"; {own}; from choosing it {Stopwatch.GetElapsedTime(own.Started).TotalSeconds:F3} s wall");
        }
        // The first second loads scenes and JITs code; leave it out of the steady-state figures.
        if (_warmup > 0)
        {
            if (--_warmup == 0) { _startBytes = GC.GetAllocatedBytesForCurrentThread(); _total.Restart(); }
            return;
        }
        _frameMs.Add(ms);
    }

    // From the process's own start: the runtime's start-up is part of the launch.
    private static string SinceStart(string what)
    {
        using var self = Process.GetCurrentProcess();
        double wall = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
        return FormattableString.Invariant($"{what} after {wall:F3} s wall, {self.TotalProcessorTime.TotalSeconds:F3} s CPU");
    }

    public string Report(string label)
    {
        string launch = (_menuReady is null ? "" : $"{label}: {_menuReady}\n") + (_runReady is null ? "" : $"{label}: {_runReady}\n");
        if (_frameMs.Count == 0) return $"{launch}{label}: no frames measured";
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        double seconds = _total.Elapsed.TotalSeconds;
        return launch + FormattableString.Invariant(
            $"{label}: frames {sorted.Length}, fps {sorted.Length / Math.Max(seconds, 1e-9):F1}, frame ms p50 {P(0.5):F3} p95 {P(0.95):F3} p99 {P(0.99):F3}, bytes allocated per frame {bytes / (double)sorted.Length:F0}");
    }
}
