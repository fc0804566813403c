using System.Diagnostics;

namespace Floatline;

/// <summary>Frame times and allocations over a run, for --benchmark.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _frameMs = new(1 << 14);
    private readonly List<double> _tickMs = new(1 << 14), _drawMs = new(1 << 14);
    private readonly Stopwatch _total = Stopwatch.StartNew();
    private long _startBytes = GC.GetAllocatedBytesForCurrentThread();
    private TimeSpan _startCpu, _endCpu;
    private long _lastTimestamp = Stopwatch.GetTimestamp();
    private int _warmup = 60;
    private string? _menuReady, _runReady;

    /// <summary>Tells when the menu first takes input; the report then says how long the launch took.</summary>
    public Func<bool>? MenuInteractive { get; init; }

    /// <summary>Tells when a run first waits for the tap to play (its track and music ready).</summary>
    public Func<bool>? RunReady { get; init; }

    /// <summary>The stages of the own song a run was prepared from, if any: the report then says how long from choosing it to riding.</summary>
    public Func<Game.Audio.OwnMusicLibrary.PrepareTimes?>? OwnSong { get; init; }

    /// <summary>Tells whether this frame is part of a run (from its first shown frame to its end); those frames are also reported apart.</summary>
    public Func<bool>? InRun { get; init; }

    /// <summary>Tells whether the run is still being ridden (no outcome yet): only those frames count towards what a run allocates.</summary>
    public Func<bool>? Riding { get; init; }

    /// <summary>The last frame's tick and drawing times and its uploads, to say what the slowest frames of a run spent their time on.</summary>
    public Func<(double TickMs, double DrawMs, Desktop.FrameUploads Uploads)>? Costs { get; set; }

    private const int Slowest = 5;

    private readonly struct RunFrame
    {
        public double Ms { get; init; }
        public double AtSeconds { get; init; }
        public double TickMs { get; init; }
        public double DrawMs { get; init; }
        public Desktop.FrameUploads Uploads { get; init; }
        public int Collections { get; init; }
    }

    private readonly List<double> _runMs = new(1 << 14);
    private readonly RunFrame[] _slowest = new RunFrame[Slowest];
    private int _slowestCount;
    private long _runStart;
    private TimeSpan _runCpuStart, _runCpuEnd;
    private int _collections;
    // The ride's steady part: from the run's RunSettled-th frame (its first pieces shown, first uses over) to
    // its outcome (the result and the way back to the menu are not riding).
    private const int RunSettled = 300;
    private long _lastRunBytes, _runBytes;
    private int _ridingFrames, _runCollections;

    /// <summary>Call once per frame, after the frame's work.</summary>
    public void EndFrame()
    {
        // The frame's own allocations, read before this bookkeeping (its lists grow in a long run); the
        // next frame is counted from after it.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Note(bytes);
        _lastRunBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    private void Note(long bytes)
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
        int collections = GC.CollectionCount(0);
        if (InRun?.Invoke() == true) NoteRunFrame(ms, now, collections - _collections, bytes);
        _collections = collections;
        // The first second loads scenes and JITs code; leave it out of the steady-state figures.
        if (_warmup > 0)
        {
            if (--_warmup == 0) { _startBytes = GC.GetAllocatedBytesForCurrentThread(); _startCpu = Environment.CpuUsage.TotalTime; _total.Restart(); }
            return;
        }
        _frameMs.Add(ms);
        if (Costs?.Invoke() is { } spent)
        {
            _tickMs.Add(spent.TickMs);
            _drawMs.Add(spent.DrawMs);
        }
        _endCpu = Environment.CpuUsage.TotalTime;
    }

    private void NoteRunFrame(double ms, long now, int collections, long bytes)
    {
        var cpu = Environment.CpuUsage.TotalTime;
        if (_runMs.Count == 0) { _runStart = now; _runCpuStart = cpu; }
        _runCpuEnd = cpu;
        _runMs.Add(ms);
        if (_runMs.Count > RunSettled && Riding?.Invoke() != false)
        {
            _runBytes += bytes - _lastRunBytes;
            _ridingFrames++;
            _runCollections += collections;
        }
        if (_slowestCount == Slowest && ms <= _slowest[Slowest - 1].Ms) return;
        var costs = Costs?.Invoke() ?? default;
        var frame = new RunFrame
        {
            Ms = ms,
            AtSeconds = (now - _runStart) / (double)Stopwatch.Frequency,
            TickMs = costs.TickMs,
            DrawMs = costs.DrawMs,
            Uploads = costs.Uploads,
            Collections = collections,
        };
        // Kept slowest first.
        int at = Math.Min(_slowestCount, Slowest - 1);
        while (at > 0 && _slowest[at - 1].Ms < ms)
        {
            _slowest[at] = _slowest[at - 1];
            at--;
        }
        _slowest[at] = frame;
        if (_slowestCount < Slowest) _slowestCount++;
    }

    private string RunReport(string label)
    {
        if (_runMs.Count == 0) return "";
        var sorted = _runMs.ToArray();
        Array.Sort(sorted);
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var text = new System.Text.StringBuilder();
        text.Append(FormattableString.Invariant(
            $"{label}: in the run (from its first shown frame): frames {sorted.Length}, frame ms p50 {P(0.5):F3} p95 {P(0.95):F3} p99 {P(0.99):F3} max {sorted[^1]:F3}, process CPU ms per frame {(_runCpuEnd - _runCpuStart).TotalMilliseconds / sorted.Length:F2}\n"));
        if (_ridingFrames > 0)
            text.Append(FormattableString.Invariant(
                $"{label}: riding, after the run's first {RunSettled} frames: {_ridingFrames} frames, main thread bytes allocated per frame {_runBytes / (double)_ridingFrames:F2}, collections {_runCollections}\n"));
        for (int i = 0; i < _slowestCount; i++)
        {
            var f = _slowest[i];
            var u = f.Uploads;
            text.Append(FormattableString.Invariant(
                $"{label}:   slow frame {f.Ms:F1} ms at {f.AtSeconds:F2} s: tick {f.TickMs:F1}, draw {f.DrawMs:F1} ms; uploaded {u.Meshes} meshes, {u.Textures} textures ({u.Painted} painted) in {u.Milliseconds:F1} ms{(f.Collections > 0 ? $"; {f.Collections} collections" : "")}\n"));
        }
        return text.ToString();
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
        double cpuMs = (_endCpu - _startCpu).TotalMilliseconds;
        // Where the main thread's frame goes: the game's tick, and the drawing up to the frame's presentation.
        string split = _tickMs.Count == 0 ? "" : FormattableString.Invariant($", tick ms p50 {Median(_tickMs):F3}, draw ms p50 {Median(_drawMs):F3}");
        return launch + RunReport(label) + FormattableString.Invariant(
            $"{label}: frames {sorted.Length}, fps {sorted.Length / Math.Max(seconds, 1e-9):F1}, frame ms p50 {P(0.5):F3} p95 {P(0.95):F3} p99 {P(0.99):F3}{split}, process CPU ms per frame {cpuMs / sorted.Length:F2}, bytes allocated per frame {bytes / (double)sorted.Length:F0}");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
