namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// The outcome of decoding a whole file (see <see cref="AudioFileDecoder.Decode"/>): its identity (a hash
/// of its samples at its own rate, quantized to 16 bits), its length, and the length at the target rate.
/// <see cref="Error"/> is the reason it failed, or null.
/// </summary>
public sealed record DecodedAudio(
    AudioFileFormat Format,
    int SourceRate,
    int SourceChannels,
    long SourceFrames,
    int Channels,
    long Frames,
    string SampleHash,
    AudioTags Tags,
    string? Error)
{
    public bool Succeeded => Error is null;

    /// <summary>Length in seconds.</summary>
    public double Seconds => SourceRate > 0 ? (double)SourceFrames / SourceRate : 0;

    internal static DecodedAudio Failed(AudioFileFormat format, string reason) => new(format, 0, 0, 0, 0, 0, "", AudioTags.None, reason);
}
