namespace Floatline.Platform.Audio;

/// <summary>
/// The software mixer: every playing source mixed into interleaved stereo float frames at
/// <see cref="SampleRate"/>. Each frame of the runtime (<see cref="Update"/>) it mixes as many frames as
/// that frame lasted in real time (capped like the clock), so play heads move with the runtime's clock
/// whether or not a sound device listens. With a device attached (<see cref="AttachDevice"/>) the mixed
/// frames go to an output queue the device drains from its own thread (<see cref="ReadOutput(Span{float}, double)"/>);
/// the output rate is nudged by a hair (<see cref="OutputRatio"/>) to keep that queue at its target
/// against the device's own clock, and <see cref="SongClock"/> tells what the player hears. Every mixed
/// frame also goes to any <see cref="AudioCapture"/>. Sources, groups and captures belong to the main thread.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Worker threads read the shutdown token until they see it cancelled; the runtime cancels it at its end, and disposing the source under them would race them.")]
public sealed class AudioSystem
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Frames the output queue can hold (0.5 s). Only a device that stops reading fills it; then the
    /// oldest frames go, so the sound never lags far behind and memory stays flat.
    /// </summary>
    public const int OutputQueueFrames = SampleRate / 2;

    /// <summary>Frames the queue aims to hold for a device (about 46 ms): room for a slow frame of the game.</summary>
    public const int DefaultTargetFrames = 2048;

    /// <summary>A device silent this long (no read) is taken as lost.</summary>
    public const double DeviceLostSeconds = 0.5;

    private readonly Runtime _runtime;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioCapture> _captures = new();
    private readonly CancellationTokenSource _shutdown = new();
    private readonly AudioDriftControl _drift = new();
    private float[] _scratch = new float[(int)(Clock.MaxFrameTime * SampleRate * (1 + AudioDriftControl.MaxNudge) + 4) * 2];
    private double _frameDebt;
    private double _lastDeviceNow = double.NaN;

    internal AudioSystem(Runtime runtime)
    {
        _runtime = runtime;
        Feed = new AudioDeviceFeed(OutputQueueFrames, DefaultTargetFrames);
        SongClock = new SongClock(this);
    }

    /// <summary>The device's vibration; a counter unless the host puts in its own.</summary>
    public IVibration Vibration { get; set; } = new CountingVibration();

    /// <summary>Sources that are active and enabled, in the order they became so.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>
    /// When set (headless hosts), the mixer waits for a song renderer that is behind the play head, however
    /// long it takes, so every frame mixes the same music on a fast or a slow machine, cold cache or warm.
    /// Unset (a window), it waits a few milliseconds at most and plays silence where the music is not there yet.
    /// </summary>
    public bool WaitsForRenders { get; set; }

    /// <summary>Longest one wait of <see cref="WaitsForRenders"/> lasts, so a renderer that hangs cannot hang the game.</summary>
    public const int RenderWaitLimitMs = 60_000;

    /// <summary>Frames mixed by <see cref="Update"/> since the runtime started.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Frames waiting in the output queue for the device.</summary>
    public int QueuedFrames => Feed.QueuedFrames;

    /// <summary>Frames the queue aims to hold while a device plays.</summary>
    public int TargetQueueFrames
    {
        get => Feed.TargetFrames;
        set => Feed.TargetFrames = Math.Clamp(value, 256, OutputQueueFrames / 2);
    }

    /// <summary>The heard song position: the clock everything that moves with the music reads.</summary>
    public SongClock SongClock { get; }

    /// <summary>The attached sound device; none headless, without a sound card, or once it is lost.</summary>
    public IAudioDevice? Device { get; private set; }

    /// <summary>True from the moment the attached device stopped reading until a device is attached again.</summary>
    public bool DeviceLost { get; private set; }

    /// <summary>Raised on the main thread, once, when the attached device stops reading.</summary>
    public event Action? DeviceLostDetected;

    /// <summary>Output frames per frame of game time: 1 without a device, nudged to follow the device's clock with one.</summary>
    public double OutputRatio => _drift.Ratio;

    /// <summary>The largest |<see cref="OutputRatio"/> − 1| since the device was attached.</summary>
    public double LargestRatioNudge => _drift.LargestNudge;

    /// <summary>The largest change of <see cref="OutputRatio"/> in one frame since the device was attached.</summary>
    public double LargestRatioStep => _drift.LargestStep;

    /// <summary>Frames of mix never sent to the device (skipped after a stall, or dropped from a full queue).</summary>
    public long SkippedFrames => Feed.SkippedFrames;

    /// <summary>Times the device found the queue empty.</summary>
    public long Underruns => Feed.Underruns;

    /// <summary>Cancelled when the runtime is disposed; long audio work (song rendering) should stop then.</summary>
    public CancellationToken Shutdown => _shutdown.Token;

    internal AudioDeviceFeed Feed { get; }

    /// <summary>
    /// Mixes every sounding source into <paramref name="frames"/> (interleaved stereo, overwritten) and moves
    /// their play heads by that many frames. <see cref="Update"/> calls it once per runtime frame; call it
    /// directly only where no runtime frames run (benchmarks, tools), or the play heads move twice.
    /// </summary>
    public void Mix(Span<float> frames) => Mix(frames, SampleRate);

    /// <summary>
    /// Starts feeding <paramref name="device"/>: from now on the mix is queued for it, drift is corrected
    /// against it and the song clock follows it. Replaces any device attached before; the new one starts dry.
    /// </summary>
    public void AttachDevice(IAudioDevice device)
    {
        Device = device;
        Feed.Reset();
        _drift.Reset();
        _drift.ResetStatistics();
        _lastDeviceNow = double.NaN;
        DeviceLost = false;
    }

    /// <summary>Stops feeding the device (it is closing): the mix goes on for the clock alone.</summary>
    public void DetachDevice()
    {
        Device = null;
        Feed.Reset();
        _drift.Reset();
    }

    /// <summary>
    /// Takes mixed frames for the device (any thread): fills <paramref name="destination"/> (interleaved stereo)
    /// from the output queue, silence where it has none. <paramref name="stamp"/> is the device's
    /// <see cref="IAudioDevice.Now"/> at the read. Returns the frames that came from the queue.
    /// </summary>
    public int ReadOutput(Span<float> destination, double stamp) => Feed.Read(destination, stamp);

    /// <summary>Reads for a device that keeps no clock (tools): stamped with the runtime's real time.</summary>
    public int ReadOutput(Span<float> destination) => Feed.Read(destination, _runtime.Clock.RealTime);

    /// <summary>Starts recording every frame <see cref="Update"/> mixes from now on (for tests and tools).</summary>
    public AudioCapture StartCapture()
    {
        var capture = new AudioCapture(this, SampleRate);
        _captures.Add(capture);
        return capture;
    }

    internal void StopCapture(AudioCapture capture) => _captures.Remove(capture);

    internal void AddSource(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void RemoveSource(AudioSource source) => _sources.Remove(source);

    internal void PlayHeadMoved(AudioSource source) => SongClock.PlayHeadMoved(source);

    /// <summary>Start of a frame: notices a lost device and moves the song clock to what is heard now.</summary>
    internal void UpdateClock()
    {
        if (Device is { } device && !DeviceLost)
        {
            var (stamp, any) = Feed.LastRead;
            if (any && device.Now - stamp > DeviceLostSeconds)
            {
                DeviceLost = true;
                DeviceLostDetected?.Invoke();
            }
        }
        SongClock.Update();
    }

    internal void Update()
    {
        bool feeding = Device is not null && !DeviceLost;
        _frameDebt += _runtime.Clock.RealDeltaTime * (double)SampleRate * _drift.Ratio;
        int frames = (int)_frameDebt;
        if (frames <= 0) return;
        _frameDebt -= frames;
        if (_scratch.Length < frames * 2) _scratch = new float[frames * 2];
        var block = _scratch.AsSpan(0, frames * 2);
        var music = SongClock.Source;
        bool sounding = music is { IsPlaying: true };
        bool paused = music is { IsPaused: true };
        double head = music?.PlayHeadSeconds ?? 0;
        if (feeding) SongClock.TagMix(Feed.OutputWritten, frames, sounding, paused, head);
        // Without a device or a capture nobody hears the mix: only the play heads move.
        Mix(block, SampleRate * _drift.Ratio, silent: !feeding && _captures.Count == 0);
        if (feeding) SongClock.EndMix(music is { IsPlaying: true }, music?.PlayHeadSeconds ?? 0);
        FramesMixed += frames;
        if (feeding)
        {
            Feed.Write(block);
            UpdateDrift();
        }
        for (int i = 0; i < _captures.Count; i++) _captures[i].Append(block);
    }

    internal void Dispose() => _shutdown.Cancel();

    private void Mix(Span<float> frames, double outputRate, bool silent = false)
    {
        if (frames.Length % 2 != 0) throw new ArgumentException("Frames are interleaved stereo: the length must be even.", nameof(frames));
        if (!silent) frames.Clear();
        if (WaitsForRenders)
            for (int i = 0; i < _sources.Count; i++) _sources[i].WaitForRenders(frames.Length / 2, SampleRate, RenderWaitLimitMs);
        for (int i = 0; i < _sources.Count; i++) _sources[i].MixInto(frames, outputRate, silent);
    }

    private void UpdateDrift()
    {
        double now = Device!.Now;
        double dt = double.IsNaN(_lastDeviceNow) ? 0 : now - _lastDeviceNow;
        _lastDeviceNow = now;
        if (Feed.Starved || !Feed.LastRead.Any)
        {
            _drift.Resync();
            return;
        }
        _drift.Update(Feed.QueuedFrames, Feed.TargetFrames, dt);
    }
}
