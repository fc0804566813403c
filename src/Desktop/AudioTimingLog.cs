using System.Diagnostics;
using System.Globalization;
using Floatline.Platform.Audio;

namespace Floatline.Desktop;

/// <summary>
/// One line per frame of what the song clock knows, stamped with the steady clock the sound device's
/// reads are stamped with, so a recording of the device's output can be lined up with it afterwards:
/// seconds, heard song position, its raw reading, live, the music's play head, the lead, the device's
/// latency estimate, the output ratio and the frames queued. A file that cannot be written is reported once.
/// </summary>
internal sealed class AudioTimingLog : IDisposable
{
    private readonly StreamWriter? _writer;

    public AudioTimingLog(string path, Action<string> report)
    {
        try
        {
            _writer = new StreamWriter(path, append: false) { AutoFlush = false };
            _writer.WriteLine("# seconds heard raw live head lead deviceLatency ratio queued");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            report($"Floatline: cannot write the audio log '{path}': {e.Message}");
        }
    }

    public void Write(AudioSystem audio)
    {
        if (_writer is null) return;
        var clock = audio.SongClock;
        double now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{now:F6} {clock.Time:F6} {clock.RawTime:F6} {(clock.IsLive ? 1 : 0)} {clock.Source?.PlayHeadSeconds ?? 0:F6} {clock.LeadSeconds:F6} {clock.DeviceLatencySeconds:F6} {audio.OutputRatio:F6} {audio.QueuedFrames}"));
    }

    public void Dispose() => _writer?.Dispose();
}
