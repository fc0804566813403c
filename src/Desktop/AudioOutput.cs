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
    // A lost device is closed and reopened on a thread of its own: with the sound server gone (killed,
    // not just suspended) closing it blocks for good, and the game must not stand still meanwhile; it
    // then runs on without sound on its own clock. A device that was only suspended closes, and the
    // thread opens a new one every two seconds until one answers.
    private Thread? _recovery;
    private volatile bool _reopened;
    private volatile bool _disposed;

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
        if (output.OpenDevice() is { } problem)
        {
            report($"Floatline: {problem}; running silent.");
            return output;
        }
        output.Attach();
        return output;
    }

    /// <summary>Once per frame, after the runtime's tick: hands a lost device to the recovery and a reopened one to the mixer; fits the queue to the device's reads.</summary>
    public void Pump()
    {
        var mixer = _mixer;
        if (mixer is null) return;
        if (Active && mixer.DeviceLost && _recovery is null)
        {
            _report("Floatline: the sound device stopped; the game follows its own clock and tries to open it again.");
            Active = false;
            s_source = null;
            _recovery = new Thread(Recover) { IsBackground = true, Name = "Sound device recovery" };
            _recovery.Start();
        }
        if (_reopened)
        {
            _reopened = false;
            _recovery = null;
            Attach();
            _report("Floatline: the sound device is back.");
        }
        int largest = Volatile.Read(ref s_largestRead);
        if (Active && largest > 0) mixer.TargetQueueFrames = Math.Max(AudioSystem.DefaultTargetFrames, largest + 1024);
    }

    private void Attach()
    {
        Volatile.Write(ref s_largestRead, 0);
        _mixer!.AttachDevice(this);
        s_source = _mixer;
        Active = true;
    }

    private void Recover()
    {
        CloseDevice();
        while (!_disposed)
        {
            Thread.Sleep(TimeSpan.FromSeconds(ReopenEverySeconds));
            if (_disposed) return;
            if (OpenDevice() is null)
            {
                _reopened = true;
                return;
            }
        }
    }

    private string? OpenDevice()
    {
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
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        // The mixer hands the device silence until its queue is full enough, so the stream can start now.
        Raylib.PlayAudioStream(_stream);
        return null;
    }

    private void CloseDevice()
    {
        if (!_deviceOpen) return;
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
        _disposed = true;
        _mixer?.DetachDevice();
        s_source = null;
        // A recovery still under way owns the device (its close may be blocked): leave it to the process's end.
        if (_recovery is null || _reopened) CloseDevice();
        Active = false;
        _mixer = null;
    }
}
