using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Floatline.Platform.Audio;

/// <summary>Reads 16-bit little-endian interleaved samples (a cached decode or render on disk) chunk by chunk.</summary>
public static class PcmFileReader
{
    /// <summary>
    /// Hands the samples from the stream's position to <paramref name="sink"/> in whole frames of
    /// <paramref name="channels"/>, until the stream ends or <paramref name="frameLimit"/> frames are handed over.
    /// A part frame at the end is dropped.
    /// </summary>
    public static void ReadFrames(Stream stream, int channels, Action<ReadOnlySpan<short>> sink, CancellationToken cancellation, long frameLimit = long.MaxValue)
    {
        var bytes = new byte[1 << 16];
        var samples = new short[bytes.Length / 2];
        int frameBytes = 2 * channels;
        long frames = 0;
        int carry = 0;
        while (frames < frameLimit)
        {
            cancellation.ThrowIfCancellationRequested();
            int read = stream.Read(bytes, carry, bytes.Length - carry);
            if (read == 0) break;
            int total = carry + read;
            int whole = total / frameBytes * frameBytes;
            var span = MemoryMarshal.Cast<byte, short>(bytes.AsSpan(0, whole));
            if (!BitConverter.IsLittleEndian)
                for (int i = 0; i < span.Length; i++) samples[i] = BinaryPrimitives.ReverseEndianness(span[i]);
            else span.CopyTo(samples);
            sink(samples.AsSpan(0, span.Length));
            frames += span.Length / channels;
            carry = total - whole;
            if (carry > 0) Array.Copy(bytes, whole, bytes, 0, carry);
        }
    }
}
