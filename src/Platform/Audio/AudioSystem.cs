namespace Floatline.Platform.Audio;

/// <summary>
/// The software mixer: every playing source mixed into interleaved stereo float frames at
/// <see cref="SampleRate"/>. Each frame of the runtime (<see cref="Update"/>) it mixes exactly as many
/// frames as that frame lasted in real time (capped like the clock), so play heads move with the
/// runtime's clock and a song stays in step with a run whether or not a sound device listens. The mixed
/// frames go to a short output queue that a device drains from its own thread (<see cref="ReadOutput"/>),
/// and to any <see cref="AudioCapture"/>. Sources, groups and captures belong to the main thread.
/// </summary>
public sealed class AudioSystem
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Frames the output queue holds before the oldest are dropped (0.15 s). It bounds the delay between a
    /// frame and its sound: a device clock a little slower than the game's only ever lets the queue grow
    /// to this, then a few frames are skipped, instead of the music drifting ever later behind the run.
    /// </summary>
    public const int OutputQueueFrames = SampleRate * 15 / 100;

    private readonly Runtime _runtime;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioCapture> _captures = new();
    private readonly AudioOutputQueue _queue = new(OutputQueueFrames);
    private readonly CancellationTokenSource _shutdown = new();
    private float[] _scratch = new float[(int)(Clock.MaxFrameTime * SampleRate + 2) * 2];
    private double _frameDebt;

    internal AudioSystem(Runtime runtime) => _runtime = runtime;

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
    public int QueuedFrames => _queue.Count;

    /// <summary>Cancelled when the runtime is disposed; long audio work (song rendering) should stop then.</summary>
    public CancellationToken Shutdown => _shutdown.Token;

    /// <summary>
    /// Mixes every sounding source into <paramref name="frames"/> (interleaved stereo, overwritten) and moves
    /// their play heads by that many frames. <see cref="Update"/> calls it once per runtime frame; call it
    /// directly only where no runtime frames run (benchmarks, tools), or the play heads move twice.
    /// </summary>
    public void Mix(Span<float> frames)
    {
        if (frames.Length % 2 != 0) throw new ArgumentException("Frames are interleaved stereo: the length must be even.", nameof(frames));
        frames.Clear();
        if (WaitsForRenders)
            for (int i = 0; i < _sources.Count; i++) _sources[i].WaitForRenders(frames.Length / 2, SampleRate, RenderWaitLimitMs);
        for (int i = 0; i < _sources.Count; i++) _sources[i].MixInto(frames, SampleRate);
    }

    /// <summary>
    /// Takes mixed frames for the device (any thread): fills <paramref name="destination"/> (interleaved stereo)
    /// from the output queue, silence where the queue runs short. Returns the frames that came from the queue.
    /// </summary>
    public int ReadOutput(Span<float> destination) => _queue.Read(destination);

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

    internal void Update()
    {
        _frameDebt += _runtime.Clock.RealDeltaTime * (double)SampleRate;
        int frames = (int)_frameDebt;
        if (frames <= 0) return;
        _frameDebt -= frames;
        if (_scratch.Length < frames * 2) _scratch = new float[frames * 2];
        var block = _scratch.AsSpan(0, frames * 2);
        Mix(block);
        FramesMixed += frames;
        _queue.Write(block);
        for (int i = 0; i < _captures.Count; i++) _captures[i].Append(block);
    }

    internal void Dispose() => _shutdown.Cancel();
}
