namespace Floatline.Platform.Audio.Decoding;

/// <summary>The audio formats the game reads.</summary>
public enum AudioFileFormat
{
    Unknown,
    Wav,
    Flac,
    OggVorbis,
    OggOpus,
    Mp3,
}
