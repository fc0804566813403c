namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// What a file's headers say, read without decoding it: format, length in seconds (exact where the format
/// records it, estimated for an MP3 without a frame count), tags. <see cref="Error"/> is the reason the file
/// cannot be read, or null.
/// </summary>
public sealed record AudioFileInfo(AudioFileFormat Format, double Seconds, int SampleRate, int Channels, AudioTags Tags, string? Error)
{
    public bool IsReadable => Error is null;

    public static AudioFileInfo Broken(AudioFileFormat format, string reason) => new(format, 0, 0, 0, AudioTags.None, reason);
}
