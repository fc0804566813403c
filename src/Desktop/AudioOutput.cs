using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Floatline.Platform.Audio;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// Streams the platform mixer to the sound device: a 32-bit float stereo stream whose device-thread
/// callback drains <see cref="AudioSystem.ReadOutput"/>. Without a device the game runs silent (the
/// mixer still runs, so timing is unchanged) and says so once.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private const int BufferFrames = 1024;

    /// <summary>
    /// Frames the mixer must have queued before the device starts: the device takes a buffer at a time while
    /// the game adds one frame's worth at a time, so starting with a little more than a buffer queued keeps
    /// each read full (about 50 ms of latency).
    /// </summary>
    private const int PrebufferFrames = 2 * BufferFrames + 200;

    // The native callback is a plain function pointer with no user data, so it finds the mixer here.
    // Only one window (and so one output) exists per process; Dispose clears it.
    private static volatile AudioSystem? s_source;

    private AudioStream _stream;
    private AudioSystem? _mixer;
    private bool _playing;

    private AudioOutput() { }

    public bool Active { get; private set; }

    public static AudioOutput Open(AudioSystem mixer, Action<string> report)
    {
        var output = new AudioOutput();
        if (!SoundSystemPresent())
        {
            report("Floatline: no sound card or sound server found; running silent.");
            return output;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            report("Floatline: no audio device could be opened; running silent.");
            return output;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        output._stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(output._stream))
        {
            report("Floatline: the audio device refused a float stereo stream; running silent.");
            Raylib.CloseAudioDevice();
            return output;
        }
        s_source = mixer;
        Raylib.SetAudioStreamCallback(output._stream, &Fill);
        output._mixer = mixer;
        output.Active = true;
        return output;
    }

    /// <summary>Once per frame, after the runtime's tick: starts the device when enough is queued.</summary>
    public void Pump()
    {
        if (!Active || _playing || _mixer is null || _mixer.QueuedFrames < PrebufferFrames) return;
        Raylib.PlayAudioStream(_stream);
        _playing = true;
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

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        if (s_source is { } mixer) mixer.ReadOutput(span);
        else span.Clear();
    }

    public void Dispose()
    {
        if (!Active) return;
        Active = false;
        Raylib.StopAudioStream(_stream);
        s_source = null;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
