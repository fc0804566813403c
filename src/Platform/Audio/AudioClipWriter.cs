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
