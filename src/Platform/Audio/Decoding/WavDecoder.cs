/*
 * Plays PCM sound out of a RIFF WAVE stream as floats, block by block. Open walks the chunks,
 * validates the format and builds the decoder only when it reaches the data chunk, so the
 * constructor gets checked numbers. Read then carries on from that stream position and counts down
 * the bytes left, so nothing else may move the stream between calls. Damage and unsupported
 * formats surface as AudioFormatException, from Open or, when the data runs short later, from
 * Read.
 */
using System.Buffers.Binary;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, read straight from the data chunk.</summary>
public sealed class WavDecoder : AudioDecoder
{
    private readonly Stream _stream;
    private readonly int _bytesPerSample;
    private readonly bool _float;
    private long _bytesLeft;
    /// <summary>
    /// Caps what one Read returns: 24-bit stereo has 6-byte frames, so at most 16380 of the 16384
    /// bytes are used, 2730 frames.
    /// </summary>
    private readonly byte[] _bytes = new byte[1 << 14];

    private WavDecoder(Stream stream, int channels, int rate, int bits, bool isFloat, long dataBytes)
    {
        _stream = stream;
        Channels = channels;
        SampleRate = rate;
        _bytesPerSample = bits / 8;
        _float = isFloat;
        _bytesLeft = dataBytes;
        // The division drops an incomplete last frame, just as Read does.
        DeclaredFrames = dataBytes / (_bytesPerSample * channels);
    }

    public static bool Matches(ReadOnlySpan<byte> head) =>
        head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>Reads the chunks up to the data chunk; the stream is left at the first sample.</summary>
    public static WavDecoder Open(Stream stream)
    {
        Span<byte> header = stackalloc byte[12];
        ReadExactly(stream, header);
        if (!Matches(header)) throw new AudioFormatException("not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0;
        bool isFloat = false, haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        // Each pass consumes a chunk header and skips its body, so the walk ends at the data or at the end of the file.
        for (int guard = 0; guard < 1000; guard++)
        {
            ReadExactly(stream, chunk);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > 1024) throw new AudioFormatException("its format chunk is damaged");
                // Chunk bodies are padded to an even length, and the pad byte must be consumed too
                // or the next chunk header would be read one byte off.
                var fmt = new byte[size + (size & 1)];
                ReadExactly(stream, fmt);
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                // 0xFFFE marks the extensible format, whose real encoding is the first two bytes
                // of the sub-format at offset 24, hence the need for 26 bytes.
                if (tag == 0xFFFE && size >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                isFloat = tag == 3;
                if (tag != 1 && tag != 3) throw new AudioFormatException($"its WAV encoding ({tag}) is not plain PCM");
                if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32)) throw new AudioFormatException($"{bits}-bit samples are not supported");
                if (channels is < 1 or > 8 || rate is < 4000 or > 384000) throw new AudioFormatException("its format chunk is damaged");
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new AudioFormatException("its data comes before its format");
                // A stream that cannot seek has its declared size accepted here; a shortfall then
                // shows up in Read.
                long available = stream.CanSeek ? stream.Length - stream.Position : size;
                if (size > available) throw new AudioFormatException("the file ends before its sound does");
                return new WavDecoder(stream, channels, rate, bits, isFloat, size);
            }
            else
            {
                long skip = size + (size & 1);
                if (!stream.CanSeek || stream.Position + skip > stream.Length) throw new AudioFormatException("the file ends inside a chunk");
                stream.Seek(skip, SeekOrigin.Current);
            }
        }
        // Reached only after 1000 chunks without data; a file that runs out sooner fails in
        // ReadExactly.
        throw new AudioFormatException("no sound data found");
    }

    public override int Read(Span<float> destination)
    {
        int frameBytes = _bytesPerSample * Channels;
        long frames = Math.Min(destination.Length / Channels, _bytesLeft / frameBytes);
        // Whole frames only, so channels stay aligned between calls. Zero means the data is used
        // up or the destination is shorter than one frame.
        int want = (int)Math.Min(frames * frameBytes, _bytes.Length / frameBytes * frameBytes);
        if (want <= 0) return 0;
        int got = 0;
        // A stream may return fewer bytes than asked for, even in the middle of a sample.
        while (got < want)
        {
            int n = _stream.Read(_bytes, got, want - got);
            if (n == 0) throw new AudioFormatException("the file ends before its sound does");
            got += n;
        }
        _bytesLeft -= got;
        int samples = got / _bytesPerSample;
        var b = _bytes.AsSpan(0, got);
        switch (_bytesPerSample)
        {
            case 1:
                // 8-bit samples are unsigned around 128: 0 gives -1, 128 gives 0.
                for (int i = 0; i < samples; i++) destination[i] = (b[i] - 128) / 128f;
                break;
            case 2:
                for (int i = 0; i < samples; i++) destination[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(2 * i)..]) / 32768f;
                break;
            case 3:
                // The three bytes go into the top of an int and the shift back down extends the
                // sign: FF FF FF becomes -1, not 16777215.
                for (int i = 0; i < samples; i++)
                    destination[i] = ((b[3 * i] << 8 | b[3 * i + 1] << 16 | b[3 * i + 2] << 24) >> 8) / 8388608f;
                break;
            default:
                for (int i = 0; i < samples; i++)
                    destination[i] = _float
                        ? Sanitize(BinaryPrimitives.ReadSingleLittleEndian(b[(4 * i)..]))
                        : BinaryPrimitives.ReadInt32LittleEndian(b[(4 * i)..]) / 2147483648f;
                break;
        }
        return samples;
    }

    /// <summary>
    /// NaN and infinities become silence, since Math.Clamp would let NaN through.
    /// </summary>
    private static float Sanitize(float value) => float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    private static void ReadExactly(Stream stream, Span<byte> buffer)
    {
        try { stream.ReadExactly(buffer); }
        catch (EndOfStreamException) { throw new AudioFormatException("the file ends inside its header"); }
    }

    protected override void Dispose(bool disposing)
    {
        // The decoder owns the stream once built; when Open throws, the stream is left open for
        // its caller.
        if (disposing) _stream.Dispose();
        base.Dispose(disposing);
    }
}
