using System.Diagnostics;
using System.Globalization;

namespace Floatline.RenderBench;

/// <summary>Frame times and allocations of a bench loop, after a one-second warm-up.</summary>
internal sealed class FrameTimer
{
    private readonly List<double> _ms = new(1 << 16);
    private readonly List<double> _callMs = new(1 << 16);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _last = Stopwatch.GetTimestamp();
    private long _bytesAtStart;
    private bool _warm;
    private double _measuredStart;
    private TimeSpan _cpuAtStart;

    public double Seconds => _clock.Elapsed.TotalSeconds;

    /// <summary>Notes how long this frame's call into the renderer took on the main thread (gathering, sorting, issuing draws).</summary>
    public void RendererCall(long startTimestamp)
    {
        if (_warm) _callMs.Add(Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds);
    }

    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        double ms = (now - _last) * 1000.0 / Stopwatch.Frequency;
        _last = now;
        if (!_warm)
        {
            if (Seconds < 1) return;
            _warm = true;
            _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            _measuredStart = Seconds;
            _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            return;
        }
        _ms.Add(ms);
    }

    public string Report(string label, int triangles, int draws)
    {
        var s = _ms.ToArray();
        Array.Sort(s);
        if (s.Length == 0) return $"{label}: no frames";
        double P(double q) => s[Math.Min(s.Length - 1, (int)(q * s.Length))];
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
        // CPU time of the whole process (Mesa's rasteriser threads included) per frame: steadier than
        // wall time on a shared machine, since waiting for a busy core costs no CPU.
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalMilliseconds / s.Length;
        var calls = _callMs.ToArray();
        Array.Sort(calls);
        string call = calls.Length == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $", renderer call ms p50 {calls[calls.Length / 2]:F3}");
        return string.Create(CultureInfo.InvariantCulture,
            $"{label}: frames {s.Length}, fps {s.Length / (Seconds - _measuredStart):F1}, frame ms p50 {P(0.5):F2} p95 {P(0.95):F2} p99 {P(0.99):F2}, cpu ms/frame {cpuMs:F2}, bytes/frame {bytes / (double)s.Length:F0}, triangles {triangles}, draws {draws}{call}");
    }
}
