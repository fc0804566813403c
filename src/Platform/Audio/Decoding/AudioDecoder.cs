namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// Pulls PCM out of one audio file, in the file's own rate and channel count, as interleaved floats in
/// −1..1. Made by <see cref="AudioFileDecoder.Open"/>, which has already read the header. A decoder
/// throws <see cref="AudioFormatException"/> (and only that) when the data is damaged; the facade turns
/// it into a reason. Every loop inside consumes input, so a decoder always ends.
/// </summary>
public abstract class AudioDecoder : IDisposable
{
    public int SampleRate { get; protected set; }
    public int Channels { get; protected set; }

    /// <summary>Frames the header declares, or −1 when it does not say (the decoded count is the truth).</summary>
    public long DeclaredFrames { get; protected set; } = -1;

    /// <summary>Title and artist the file names, cleaned; none for a format that carries no tags.</summary>
    public AudioTags Tags { get; protected set; } = AudioTags.None;

    /// <summary>
    /// Fills <paramref name="destination"/> with whole frames and returns how many samples (not frames) it
    /// wrote; 0 at the end of the stream.
    /// </summary>
    public abstract int Read(Span<float> destination);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
