using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Floatline.Platform.Audio;

/// <summary>
/// Writes 16-bit samples to a stream as little-endian bytes (a cached decode or render on disk) and keeps
/// the <see cref="PcmChecksum"/> of every byte written, for the file's header.
/// </summary>
public sealed class PcmSampleWriter
{
    private readonly Stream _stream;
    private readonly byte[] _bytes = new byte[1 << 16];

    public PcmSampleWriter(Stream stream) => _stream = stream;

    /// <summary>The checksum of the bytes written so far.</summary>
    public ulong Checksum => _checksum.Value;

    private readonly PcmChecksum _checksum = new();

    /// <summary>Writes <paramref name="samples"/>; the stream's exceptions pass through.</summary>
    public void Write(ReadOnlySpan<short> samples)
    {
        while (samples.Length > 0)
        {
            int n = Math.Min(samples.Length, _bytes.Length / 2);
            var bytes = _bytes.AsSpan(0, 2 * n);
            if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(samples[..n]).CopyTo(bytes);
            else
                for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes[(2 * i)..], samples[i]);
            _stream.Write(bytes);
            _checksum.Add(bytes);
            samples = samples[n..];
        }
    }
}
