namespace Floatline.Platform.Audio.Decoding;

/// <summary>A file's data is not what its format promises; the message is the reason shown to the player.</summary>
public sealed class AudioFormatException : Exception
{
    public AudioFormatException(string message) : base(message)
    {
    }

    public AudioFormatException(string message, Exception inner) : base(message, inner)
    {
    }

    public AudioFormatException()
    {
    }
}
