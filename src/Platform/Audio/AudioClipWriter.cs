namespace Floatline.Platform.Audio;

/// <summary>
/// What a clip's renderer writes through: interleaved float samples appended from frame 0. Each write is
/// published at once, so the mixer can play what is written while the rest is still being made.
/// </summary>
public sealed class AudioClipWriter
{
    private readonly AudioClip _clip;
    private readonly short[] _pcm;
    private int _frames;

    internal AudioClipWriter(AudioClip clip, short[] pcm, CancellationToken cancellation)
    {
        _clip = clip;
        _pcm = pcm;
        Cancellation = cancellation;
    }

    public int Channels => _clip.Channels;
    public int SampleRate => _clip.SampleRate;
    public int FrameCount => _clip.FrameCount;

    /// <summary>Frames written so far.</summary>
    public int FramesWritten => _frames;

    /// <summary>Set when the clip no longer needs rendering; a renderer should stop soon after.</summary>
    public CancellationToken Cancellation { get; }

    /// <summary>Appends interleaved samples (clamped to −1..1). Writing past the clip's end throws.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (interleaved.Length % Channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples do not divide into {Channels} channels.", nameof(interleaved));
        int frames = interleaved.Length / Channels;
        if (_frames + frames > FrameCount)
            throw new InvalidOperationException($"Clip '{_clip.Name}' holds {FrameCount} frames; the renderer wrote {_frames + frames}.");
        var target = _pcm.AsSpan(_frames * Channels, interleaved.Length);
        for (int i = 0; i < interleaved.Length; i++) target[i] = AudioClip.ToShort(interleaved[i]);
        _frames += frames;
        _clip.Publish(_frames);
    }

    /// <summary>
    /// Before anything is written: the whole clip plays straight from <paramref name="file"/>, 16-bit
    /// little-endian interleaved samples from byte <paramref name="offset"/> (a cached render whose samples
    /// were checked), mapped into memory instead of copied, and every frame counts as written. The stream
    /// stays the caller's (closing it keeps the mapping). False when it cannot be mapped: write the samples instead.
    /// </summary>
    public bool PlayFrom(FileStream file, long offset)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (_frames > 0)
            throw new InvalidOperationException($"Clip '{_clip.Name}': {_frames} frames are written already.");
        if (file.Length < offset + (long)FrameCount * Channels * 2)
            throw new ArgumentException($"The file holds fewer than the clip's {FrameCount} frames.", nameof(file));
        if (!_clip.MapFrom(file, offset)) return false;
        _frames = FrameCount;
        _clip.Publish(_frames);
        return true;
    }

    /// <summary>Appends samples already in 16-bit form (a cached render read back from disk).</summary>
    public void Write(ReadOnlySpan<short> interleaved)
    {
        if (interleaved.Length % Channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples do not divide into {Channels} channels.", nameof(interleaved));
        int frames = interleaved.Length / Channels;
        if (_frames + frames > FrameCount)
            throw new InvalidOperationException($"Clip '{_clip.Name}' holds {FrameCount} frames; the renderer wrote {_frames + frames}.");
        interleaved.CopyTo(_pcm.AsSpan(_frames * Channels, interleaved.Length));
        _frames += frames;
        _clip.Publish(_frames);
    }
}
