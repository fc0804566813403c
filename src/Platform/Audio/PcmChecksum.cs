namespace Floatline.Platform.Audio;

/// <summary>FNV-1a over a cached PCM file's sample bytes: cheap, and any flipped or zeroed stretch changes it.</summary>
public static class PcmChecksum
{
    public const ulong Start = 14695981039346656037UL;

    public static ulong Add(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    /// <summary>Whether the bytes from the stream's position to its end hash to <paramref name="expected"/>.</summary>
    public static bool RestMatches(Stream stream, ulong expected)
    {
        ulong hash = Start;
        var bytes = new byte[1 << 16];
        int read;
        while ((read = stream.Read(bytes)) > 0) hash = Add(hash, bytes.AsSpan(0, read));
        return hash == expected;
    }
}
