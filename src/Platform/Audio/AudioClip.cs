namespace Floatline.Platform.Audio;

/// <summary>
/// PCM audio at <see cref="SampleRate"/>, kept as interleaved 16-bit samples. Its length is known up front,
/// so a clip whose samples are still being rendered can already be scheduled (the track depends on the
/// length) and played: a renderer given to the constructor fills it from the start on a worker thread,
/// once <see cref="Prepare"/> is called (playing it calls it). Frames not rendered yet read as silence,
/// after a short wait for the renderer (see <see cref="WaitForFrames"/>).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The clip is a shared asset with no end of life, and its cancellation source never makes a timer or wait handle, so it holds nothing to release.")]
public class AudioClip
{
    private const float ToFloat = 1f / 32767f;

    private readonly Action<AudioClipWriter>? _renderer;
    private readonly object _gate = new();
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _cancel = new();
    private volatile short[]? _pcm;
    private volatile int _renderedFrames;
    private int _started;
    private long _mixerWaitLeftMs = MixerWaitBudgetMs;

    /// <summary>
    /// Longest the mixer blocks in total on one clip waiting for its renderer: enough for the first frames
    /// of a song to arrive (a preview starts at once), bounded so a game running faster than real time never
    /// stalls frame after frame behind a renderer; past it, frames not rendered yet play as silence.
    /// </summary>
    public const int MixerWaitBudgetMs = 100;

    /// <summary>A clip of silence with the given length.</summary>
    public AudioClip(string name, int channels, int sampleRate, int frameCount)
        : this(name, channels, sampleRate, frameCount, renderer: null)
    {
    }

    /// <summary>A clip holding the given interleaved samples (clamped to −1..1), ready at once.</summary>
    public AudioClip(string name, int channels, int sampleRate, ReadOnlySpan<float> interleaved)
        : this(name, channels, sampleRate, interleaved.Length / Math.Max(1, channels), renderer: null)
    {
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples do not divide into {channels} channels.", nameof(interleaved));
        _pcm = new short[interleaved.Length];
        for (int i = 0; i < interleaved.Length; i++) _pcm[i] = ToShort(interleaved[i]);
    }

    /// <summary>
    /// A clip of <paramref name="frameCount"/> frames whose interleaved samples (clamped to −1..1)
    /// <paramref name="make"/> gives when they are first read (on the reading thread) or when
    /// <see cref="MakeSamples"/> is called: a clip never played costs no synthesis. It counts as
    /// rendered from the start.
    /// </summary>
    public static AudioClip MadeOnFirstUse(string name, int channels, int sampleRate, int frameCount, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, channels, sampleRate, frameCount) { _make = make };
    }

    private Func<float[]>? _make;

    /// <summary>Makes the samples of a clip made on first use now, if they are not made yet. Safe from any thread.</summary>
    public void MakeSamples()
    {
        if (_pcm is null && _make is not null) Made();
    }

    private short[] Made()
    {
        lock (_gate)
        {
            if (_pcm is { } made) return made;
            var interleaved = _make!();
            int length = checked(FrameCount * Channels);
            if (interleaved.Length != length)
                throw new InvalidOperationException($"Clip '{Name}': {interleaved.Length} samples made for {length}.");
            var pcm = new short[length];
            for (int i = 0; i < length; i++) pcm[i] = ToShort(interleaved[i]);
            _pcm = pcm;
            return pcm;
        }
    }

    /// <summary>
    /// A clip whose samples <paramref name="renderer"/> writes, in order from frame 0, on a worker thread
    /// started by <see cref="Prepare"/>. The renderer must write exactly <paramref name="frameCount"/> frames;
    /// anything it leaves unwritten stays silent.
    /// </summary>
    public AudioClip(string name, int channels, int sampleRate, int frameCount, Action<AudioClipWriter>? renderer)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (frameCount < 0) throw new ArgumentOutOfRangeException(nameof(frameCount), frameCount, "The length cannot be negative.");
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
        _renderer = renderer;
        if (renderer is null)
        {
            _renderedFrames = frameCount;
            _started = 1;
            _completion.SetResult();
        }
    }

    /// <summary>
    /// A clip that plays straight from a file of interleaved 16-bit little-endian samples starting at byte
    /// <paramref name="offset"/>, mapped into memory rather than read: the pages come from the file as they
    /// are played and the system may drop them again, so a twenty-minute song does not hold hundreds of
    /// megabytes. The file must hold at least <paramref name="frameCount"/> frames from the offset.
    /// </summary>
    public static AudioClip FromPcmFile(string name, string path, long offset, int channels, int sampleRate, int frameCount)
    {
        long bytes = (long)frameCount * channels * 2;
        var file = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        try
        {
            var view = file.CreateViewAccessor(offset, bytes, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
            return new AudioClip(name, channels, sampleRate, frameCount) { _mapFile = file, _mapView = view };
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Switches a clip being rendered to play from <paramref name="file"/> (16-bit little-endian interleaved
    /// samples from byte <paramref name="offset"/>, all <see cref="FrameCount"/> frames), mapped rather than
    /// copied. The mapping outlives the stream, which stays the caller's. False when it cannot be mapped.
    /// </summary>
    internal bool MapFrom(FileStream file, long offset)
    {
        if (!BitConverter.IsLittleEndian || IsMapped) return false;
        System.IO.MemoryMappedFiles.MemoryMappedFile? map = null;
        try
        {
            map = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(file, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read,
                HandleInheritability.None, leaveOpen: true);
            var view = map.CreateViewAccessor(offset, (long)FrameCount * Channels * 2, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
            lock (_gate)
            {
                _mapFile = map;
                _mapView = view;
                // The mixer reads the mapped samples from now on; the array it had is dropped unwritten.
                _pcm = null;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            map?.Dispose();
            return false;
        }
    }

    private System.IO.MemoryMappedFiles.MemoryMappedFile? _mapFile;
    private System.IO.MemoryMappedFiles.MemoryMappedViewAccessor? _mapView;

    /// <summary>True for a clip that plays from a mapped file.</summary>
    public bool IsMapped => _mapFile is not null && _mapView is not null;

    /// <summary>The samples the mixer reads: the rendered array, or the mapped file; empty for a silent clip.</summary>
    internal unsafe ReadOnlySpan<short> Samples
    {
        get
        {
            if (_pcm is { } pcm) return pcm;
            if (_make is not null) return Made();
            if (_mapView is not { } view) return default;
            // The view lives as long as this clip, and the span only as long as the mixer's call.
            byte* start = (byte*)view.SafeMemoryMappedViewHandle.DangerousGetHandle() + view.PointerOffset;
            return new ReadOnlySpan<short>(start, checked(FrameCount * Channels));
        }
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Frames from the start that hold their final samples (safe to read from any thread).</summary>
    public int RenderedFrames => _renderedFrames;

    /// <summary>True once every frame is rendered.</summary>
    public bool IsRendered => _renderedFrames >= FrameCount;

    /// <summary>Share of the clip rendered, 0..1.</summary>
    public float RenderProgress => FrameCount == 0 ? 1f : (float)_renderedFrames / FrameCount;

    /// <summary>Ends when every frame is rendered; faults with the renderer's error; cancels with <see cref="CancelRendering"/>.</summary>
    public Task Completion => _completion.Task;

    /// <summary>Starts the renderer on a worker thread if it has not started yet. Safe to call from any thread, any number of times.</summary>
    public void Prepare()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        lock (_gate) _pcm ??= new short[(long)FrameCount * Channels];
        var thread = new Thread(RunRenderer) { IsBackground = true, Name = $"Render {Name}", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Stops a renderer that is still running; the frames it has written stay playable.</summary>
    public void CancelRendering() => _cancel.Cancel();

    /// <summary>
    /// Waits until frames up to <paramref name="endFrame"/> are rendered or <paramref name="timeoutMs"/> passes;
    /// true when they are. A clip that is not rendering does not wait.
    /// </summary>
    public bool WaitForFrames(int endFrame, int timeoutMs)
    {
        endFrame = Math.Min(endFrame, FrameCount);
        if (_renderedFrames >= endFrame) return true;
        if (Volatile.Read(ref _started) == 0 || _completion.Task.IsCompleted || timeoutMs <= 0) return false;
        long deadline = Environment.TickCount64 + timeoutMs;
        lock (_gate)
        {
            while (_renderedFrames < endFrame && !_completion.Task.IsCompleted)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) break;
                Monitor.Wait(_gate, (int)left);
            }
        }
        return _renderedFrames >= endFrame;
    }

    /// <summary>The mixer's wait: at most <paramref name="timeoutMs"/>, and only while this clip's wait budget lasts.</summary>
    internal void WaitForMixer(int endFrame, int timeoutMs)
    {
        long budget = Interlocked.Read(ref _mixerWaitLeftMs);
        if (budget <= 0 || _renderedFrames >= Math.Min(endFrame, FrameCount)) return;
        long started = Environment.TickCount64;
        WaitForFrames(endFrame, (int)Math.Min(timeoutMs, budget));
        Interlocked.Add(ref _mixerWaitLeftMs, -Math.Max(1, Environment.TickCount64 - started));
    }

    /// <summary>
    /// Copies frames from <paramref name="startFrame"/> into <paramref name="destination"/> as interleaved floats
    /// with this clip's channel count; frames past the end or not rendered yet are zero. Returns the frames copied
    /// from rendered samples.
    /// </summary>
    public int CopyTo(int startFrame, Span<float> destination)
    {
        int frames = destination.Length / Channels;
        destination.Clear();
        var pcm = Samples;
        if (pcm.IsEmpty || startFrame < 0) return 0;
        int available = Math.Clamp(_renderedFrames - startFrame, 0, frames);
        var source = pcm.Slice(startFrame * Channels, available * Channels);
        for (int i = 0; i < source.Length; i++) destination[i] = source[i] * ToFloat;
        return available;
    }

    /// <summary>The raw samples for the mixer; null for a silent clip. Only frames below <see cref="RenderedFrames"/> are final.</summary>
    internal short[]? Pcm => _make is not null ? Made() : _pcm;

    internal static short ToShort(float sample)
    {
        float s = sample * 32767f;
        if (s >= 32767f) return 32767;
        if (s <= -32767f) return -32767;
        return (short)MathF.Round(s);
    }

    internal const float SampleScale = ToFloat;

    internal void Publish(int framesWritten)
    {
        lock (_gate)
        {
            _renderedFrames = framesWritten;
            Monitor.PulseAll(_gate);
        }
    }

    private void RunRenderer()
    {
        var writer = new AudioClipWriter(this, _pcm!, _cancel.Token);
        try
        {
            _renderer!(writer);
            if (_cancel.IsCancellationRequested && !IsRendered) _completion.TrySetCanceled();
            else _completion.TrySetResult();
        }
        catch (OperationCanceledException)
        {
            _completion.TrySetCanceled();
        }
        catch (Exception e) when (Recoverable.Is(e))
        {
            _completion.TrySetException(e); // the renderer is game code on a worker: its failure is the clip's result
        }
        lock (_gate) Monitor.PulseAll(_gate);
    }
}
