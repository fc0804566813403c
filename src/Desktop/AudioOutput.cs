using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Floatline.Platform.Audio;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// Streams the platform mixer to the sound device: a 32-bit float stereo stream whose device-thread
/// callback drains <see cref="AudioSystem.ReadOutput(Span{float}, double)"/>, stamping each read with a steady
/// clock so the song clock can tell what is heard. Without a device the game runs silent (the mixer still
/// runs, so timing is unchanged) and says so once. A device that stops reading mid-game (headphones
/// unplugged, the sound server gone) is closed and opened again every few seconds until one answers.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable, IAudioDevice
{
    private const int BufferFrames = 1024;

    /// <summary>
    /// Periods the device buffers beyond the one it is playing (miniaudio's default for playback is three
    /// periods of buffer): with the largest read seen taken as a period, this is the latency estimate.
    /// </summary>
    private const int DevicePeriods = 3;

    private const double ReopenEverySeconds = 2.0;

    // The native callback is a plain function pointer with no user data, so it finds the mixer here.
    // Only one window (and so one output) exists per process; Dispose clears it.
    private static volatile AudioSystem? s_source;
    private static int s_largestRead;

    private readonly Action<string> _report;
    private AudioStream _stream;
    private AudioSystem? _mixer;
    private bool _deviceOpen;
    private bool _lostReported;
    private double _nextReopen;

    private AudioOutput(Action<string> report) => _report = report;

    public bool Active { get; private set; }

    public double Now => NowSeconds();

    public int LatencyFrames => DevicePeriods * Volatile.Read(ref s_largestRead);

    public static AudioOutput Open(AudioSystem mixer, Action<string> report)
    {
        var output = new AudioOutput(report);
        if (!SoundSystemPresent())
        {
            report("Floatline: no sound card or sound server found; running silent.");
            return output;
        }
        output._mixer = mixer;
        if (output.TryOpenDevice() is { } problem) report($"Floatline: {problem}; running silent.");
        return output;
    }

    /// <summary>Once per frame, after the runtime's tick: reopens a lost device and fits the queue to the device's reads.</summary>
    public void Pump()
    {
        var mixer = _mixer;
        if (mixer is null) return;
        if (Active && mixer.DeviceLost)
        {
            if (!_lostReported) _report("Floatline: the sound device stopped; the game follows its own clock and tries to open it again.");
            _lostReported = true;
            CloseDevice();
            _nextReopen = NowSeconds();
        }
        if (!Active && _lostReported && NowSeconds() >= _nextReopen)
        {
            _nextReopen = NowSeconds() + ReopenEverySeconds;
            if (TryOpenDevice() is null)
            {
                _report("Floatline: the sound device is back.");
                _lostReported = false;
            }
        }
        int largest = Volatile.Read(ref s_largestRead);
        if (Active && largest > 0) mixer.TargetQueueFrames = Math.Max(AudioSystem.DefaultTargetFrames, largest + 1024);
    }

    private string? TryOpenDevice()
    {
        var mixer = _mixer!;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return "no audio device could be opened";
        _deviceOpen = true;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
            return "the audio device refused a float stereo stream";
        }
        Volatile.Write(ref s_largestRead, 0);
        mixer.AttachDevice(this);
        s_source = mixer;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        // The mixer hands the device silence until its queue is full enough, so the stream can start now.
        Raylib.PlayAudioStream(_stream);
        Active = true;
        return null;
    }

    private void CloseDevice()
    {
        if (!_deviceOpen) return;
        Active = false;
        s_source = null;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }

    /// <summary>
    /// On Linux, asking for a device where none exists floods the console with ALSA errors; look for a
    /// sound card or a Pulse/PipeWire socket first. Elsewhere the device call itself decides.
    /// </summary>
    private static bool SoundSystemPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir) &&
               (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")));
    }

    private static double NowSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        if (s_source is { } mixer)
        {
            if ((int)frames > Volatile.Read(ref s_largestRead)) Volatile.Write(ref s_largestRead, (int)frames);
            mixer.ReadOutput(span, NowSeconds());
        }
        else span.Clear();
    }

    public void Dispose()
    {
        _mixer?.DetachDevice();
        CloseDevice();
        _mixer = null;
    }
}
