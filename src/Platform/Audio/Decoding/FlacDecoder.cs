/*
 * Turns a FLAC stream into interleaved floats, one frame at a time. Open reads the metadata and
 * builds the decoder, leaving the stream at the first frame; Read then copies from the per-channel
 * buffers and calls DecodeFrame when they run out. DecodeFrame parses and checks a header, has
 * DecodeSubframe fill each channel in place through DecodeResidual and a predictor, checks the
 * frame's CRC and only then undoes the stereo coding. The bit reader, the channel buffers and the
 * block position are shared by these steps, so bits must be consumed in exactly the coded order.
 */
using System.Buffers.Binary;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// FLAC (RFC 9639) in integer arithmetic, so every machine decodes the same samples: constant, verbatim,
/// fixed and LPC subframes, Rice residuals, the stereo decorrelations, wasted bits. Each frame's header
/// CRC-8 and frame CRC-16 are checked; a mismatch reports the file as damaged rather than playing noise.
/// Samples up to 24 bits.
/// </summary>
public sealed class FlacDecoder : AudioDecoder
{
    private static readonly byte[] Crc8Table = MakeCrc8();
    private static readonly ushort[] Crc16Table = MakeCrc16();

    private readonly Stream _stream;
    /// <summary>
    /// Once decoding starts, this reader pulls far ahead of the current frame, so the position of
    /// _stream no longer tells where decoding is and nothing else may read from it.
    /// </summary>
    private readonly FlacBitReader _bits;
    private readonly int _bitsPerSample;
    private readonly int _maxBlock;
    /// <summary>
    /// One buffer per channel, reused by every frame. During a frame it holds residuals, then
    /// predicted values, then left and right, all in the same slots.
    /// </summary>
    private readonly int[][] _channelSamples;
    /// <summary>
    /// Frames still to hand out; long.MaxValue when the stream info declares no total.
    /// </summary>
    private long _framesLeft;
    /// <summary>
    /// Read position within the decoded block. Both start at 0, so the first Read finds the block
    /// used up and decodes a frame.
    /// </summary>
    private int _blockSize, _blockRead;
    private bool _done;


    private FlacDecoder(Stream stream, int rate, int channels, int bits, long totalFrames, int maxBlock, AudioTags tags)
    {
        _stream = stream;
        _bits = new FlacBitReader(stream);
        SampleRate = rate;
        Channels = channels;
        _bitsPerSample = bits;
        _maxBlock = maxBlock;
        DeclaredFrames = totalFrames > 0 ? totalFrames : -1;
        _framesLeft = totalFrames > 0 ? totalFrames : long.MaxValue;
        Tags = tags;
        _channelSamples = new int[channels][];
        // Sized by the stream's declared maximum block, which is why DecodeFrame refuses a larger
        // frame before it writes any samples.
        for (int c = 0; c < channels; c++) _channelSamples[c] = new int[maxBlock];
    }

    public static bool Matches(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("fLaC"u8);

    /// <summary>Reads the metadata blocks (stream info, comments; pictures and the rest skipped); the stream is left at the first frame.</summary>
    public static FlacDecoder Open(Stream stream)
    {
        Span<byte> four = stackalloc byte[4];
        ReadExactly(stream, four);
        if (!Matches(four)) throw new AudioFormatException("not a FLAC file");
        int rate = 0, channels = 0, bits = 0, maxBlock = 0;
        long total = 0;
        bool haveInfo = false;
        var tags = AudioTags.None;
        // The cap bounds the work on a file whose blocks never carry the "last" flag.
        for (int guard = 0; guard < 10000; guard++)
        {
            ReadExactly(stream, four);
            // Block header: one flag bit, a 7-bit type and a 24-bit big-endian length. For example
            // 84 00 00 28 is the last block, type 4, 40 bytes long.
            bool last = (four[0] & 0x80) != 0;
            int type = four[0] & 0x7F;
            int length = four[1] << 16 | four[2] << 8 | four[3];
            if (type == 0)
            {
                if (length < 34) throw new AudioFormatException("its stream info is damaged");
                // The whole block is read, even beyond 34 bytes, so the stream lands on the next
                // block header.
                var info = new byte[length];
                ReadExactly(stream, info);
                maxBlock = BinaryPrimitives.ReadUInt16BigEndian(info.AsSpan(2));
                // Eight bytes pack 20 bits of rate, 3 of channels minus one, 5 of sample bits
                // minus one and 36 of total frames. Bytes starting 0A C4 42 F0 give 44100 Hz, 1 +
                // 1 = 2 channels and 15 + 1 = 16 bits.
                ulong packed = BinaryPrimitives.ReadUInt64BigEndian(info.AsSpan(10));
                rate = (int)(packed >> 44);
                channels = (int)((packed >> 41) & 7) + 1;
                bits = (int)((packed >> 36) & 31) + 1;
                total = (long)(packed & 0xFFFFFFFFFUL);
                if (rate is < AudioFileDecoder.MinRate or > AudioFileDecoder.MaxRate || maxBlock < 16) throw new AudioFormatException("its stream info is damaged");
                // With at most 24 bits, a side channel needs 25, which ReadSigned and the int
                // buffers hold with room to spare.
                if (bits > 24) throw new AudioFormatException($"{bits}-bit FLAC is not supported");
                haveInfo = true;
            }
            else if (type == 4 && length <= 1 << 20)
            {
                // A comment block over 1 MiB goes to Skip instead, so its declared length cannot
                // force a large allocation.
                var block = new byte[length];
                ReadExactly(stream, block);
                tags = VorbisComments.Parse(block);
            }
            else if (type == 127) throw new AudioFormatException("its metadata is damaged");
            else Skip(stream, length);
            if (last) break;
        }
        if (!haveInfo) throw new AudioFormatException("it has no stream info");
        return new FlacDecoder(stream, rate, channels, bits, total, maxBlock, tags);
    }

    /// <summary>
    /// Returns the number of floats written, a multiple of the channel count. It returns 0 at the
    /// end, and also when the destination cannot hold one sample per channel.
    /// </summary>
    public override int Read(Span<float> destination)
    {
        int written = 0;
        int channels = Channels;
        // Maps full scale to -1 up to just under 1: at 16 bits the factor is 1/32768, so -32768
        // becomes -1.
        float scale = 1f / (1 << (_bitsPerSample - 1));
        while (written + channels <= destination.Length)
        {
            if (_blockRead >= _blockSize)
            {
                if (_done || _framesLeft <= 0 || !DecodeFrame()) { _done = true; break; }
                continue;
            }
            int frames = Math.Min(_blockSize - _blockRead, (destination.Length - written) / channels);
            // The last block may run past the declared total; the surplus is not handed out.
            frames = (int)Math.Min(frames, _framesLeft);
            for (int f = 0; f < frames; f++)
                for (int c = 0; c < channels; c++)
                    destination[written++] = _channelSamples[c][_blockRead + f] * scale;
            _blockRead += frames;
            _framesLeft -= frames;
            if (_framesLeft <= 0) { _done = true; break; }
        }
        return written;
    }

    /// <summary>Decodes the next frame into the channel buffers; false at the end of the stream.</summary>
    private bool DecodeFrame()
    {
        var r = _bits;
        // Refill moves the unread bytes to the front of the window and restarts positions, so it
        // may run only here, between frames. Inside a frame it would invalidate start and the CRC
        // spans.
        r.Refill();
        if (r.AtEnd)
        {
            if (_framesLeft != long.MaxValue && _framesLeft > 0) throw new AudioFormatException("the file ends before its sound does");
            return false;
        }
        // Taken after Refill and AtEnd, because either may move the window. Both checksums run
        // from this byte.
        int start = r.BytePosition;
        // Fourteen sync bits and a reserved zero, so a frame begins with FF F8 or FF F9 depending
        // on the strategy bit that follows.
        if (r.ReadBits(15) != 0x7FFC) throw new AudioFormatException("a frame is damaged (lost its sync)");
        r.ReadBits(1); // blocking strategy: frame numbers or sample numbers, either way we decode in order
        int blockCode = (int)r.ReadBits(4);
        int rateCode = (int)r.ReadBits(4);
        int channelCode = (int)r.ReadBits(4);
        int sizeCode = (int)r.ReadBits(3);
        if (r.ReadBits(1) != 0) throw new AudioFormatException("a frame is damaged (reserved bit set)");
        // The coded frame or sample number: a UTF-8-like run of up to seven bytes.
        uint first = r.ReadBits(8);
        // Leading one bits of the first byte give the run's length. For E2 (1110 0010) there are
        // three, so two more bytes follow. The number itself is dropped, but its bytes must be
        // consumed to reach the fields after it.
        int extra = first < 0x80 ? 0 : System.Numerics.BitOperations.LeadingZeroCount(~first << 24) - 1;
        if (extra is < 0 or > 6) throw new AudioFormatException("a frame is damaged (bad frame number)");
        for (int i = 0; i < extra; i++)
            if ((r.ReadBits(8) & 0xC0) != 0x80) throw new AudioFormatException("a frame is damaged (bad frame number)");
        // Code 4 gives 576 << 2 = 2304 and code 12 gives 256 << 4 = 4096. Codes 6 and 7 store the
        // size minus one right after the frame number, so this switch has to run before the rate
        // bytes are read.
        int blockSize = blockCode switch
        {
            1 => 192,
            >= 2 and <= 5 => 576 << (blockCode - 2),
            6 => (int)r.ReadBits(8) + 1,
            7 => (int)r.ReadBits(16) + 1,
            >= 8 => 256 << (blockCode - 8),
            _ => throw new AudioFormatException("a frame is damaged (reserved block size)"),
        };
        // Rates spelled out in the header are read only to get past them; SampleRate stays what
        // the stream info said.
        if (rateCode == 12) r.ReadBits(8);
        else if (rateCode is 13 or 14) r.ReadBits(16);
        else if (rateCode == 15) throw new AudioFormatException("a frame is damaged (bad sample rate)");
        int headerEnd = r.BytePosition;
        int crc8 = (int)r.ReadBits(8);
        // The CRC-8 covers the header from its sync up to, but not including, the checksum byte.
        if (crc8 != Crc8(r.Bytes(start, headerEnd))) throw new AudioFormatException("a frame header is damaged (checksum)");
        if (blockSize > _maxBlock) throw new AudioFormatException("a frame is larger than the stream allows");

        int bits = sizeCode switch
        {
            0 => _bitsPerSample,
            1 => 8,
            2 => 12,
            4 => 16,
            5 => 20,
            6 => 24,
            _ => throw new AudioFormatException("a frame has an unsupported sample size"),
        };
        // One scale and one sample width serve the whole stream, so a frame that changes width is
        // refused.
        if (bits != _bitsPerSample) throw new AudioFormatException("a frame's sample size differs from the stream's");
        // Codes 0 to 7 are that many plus one independent channels; 8, 9 and 10 are the stereo
        // pairs that Decorrelate undoes.
        int channels = channelCode < 8 ? channelCode + 1 : 2;
        if (channelCode > 10 || channels != Channels) throw new AudioFormatException("a frame's channels differ from the stream's");

        for (int c = 0; c < channels; c++)
        {
            // A side channel is left minus right and needs one more bit: 32767 - (-32768) = 65535
            // does not fit in 16 signed bits. It comes second for codes 8 and 10, first for 9.
            bool side = (channelCode == 8 && c == 1) || (channelCode == 9 && c == 0) || (channelCode == 10 && c == 1);
            DecodeSubframe(_channelSamples[c], blockSize, bits + (side ? 1 : 0));
        }
        // Subframes end on any bit. The padding up to the next byte is part of what the CRC-16
        // covers.
        r.AlignToByte();
        int frameEnd = r.BytePosition;
        int crc16 = (int)r.ReadBits(16);
        if (crc16 != Crc16(r.Bytes(start, frameEnd))) throw new AudioFormatException("a frame is damaged (checksum)");

        Decorrelate(channelCode, blockSize);
        // Published only after the checksum passed, so Read never hands out samples of a frame
        // that failed.
        _blockSize = blockSize;
        _blockRead = 0;
        return true;
    }

    /// <summary>
    /// Rebuilds left and right in place in the first two buffers; independent channels are left as
    /// they are.
    /// </summary>
    private void Decorrelate(int channelCode, int n)
    {
        if (channelCode < 8) return;
        var a = _channelSamples[0];
        var b = _channelSamples[1];
        switch (channelCode)
        {
            case 8: // left, side
                for (int i = 0; i < n; i++) b[i] = a[i] - b[i];
                break;
            case 9: // side, right
                for (int i = 0; i < n; i++) a[i] += b[i];
                break;
            default: // mid, side
                for (int i = 0; i < n; i++)
                {
                    int side = b[i];
                    // Mid is (left + right) >> 1 and has lost its lowest bit, but a sum and a
                    // difference share their parity, so side supplies it. For left 5, right 2:
                    // side 3, mid 3, restored mid 7, then (7 + 3) >> 1 = 5 and (7 - 3) >> 1 = 2.
                    int mid = (a[i] << 1) | (side & 1);
                    a[i] = (mid + side) >> 1;
                    b[i] = (mid - side) >> 1;
                }
                break;
        }
    }

    /// <summary>
    /// Fills samples[0..n) with one channel of the frame. The bits argument is the coded width,
    /// already including a side channel's extra bit.
    /// </summary>
    private void DecodeSubframe(int[] samples, int n, int bits)
    {
        var r = _bits;
        if (r.ReadBits(1) != 0) throw new AudioFormatException("a subframe is damaged");
        int type = (int)r.ReadBits(6);
        int wasted = 0;
        // Low bits that are zero in the whole subframe are left out of the coding. Two zeros
        // before the one bit mean 3 wasted bits, so 16-bit samples are coded in 13 and shifted
        // back at the end.
        if (r.ReadBits(1) == 1) wasted = (int)r.ReadUnary() + 1;
        if (wasted >= bits) throw new AudioFormatException("a subframe is damaged (wasted bits)");
        bits -= wasted;
        if (type == 0)
        {
            int value = r.ReadSigned(bits);
            Array.Fill(samples, value, 0, n);
        }
        else if (type == 1)
        {
            for (int i = 0; i < n; i++) samples[i] = r.ReadSigned(bits);
        }
        else if (type is >= 8 and <= 12)
        {
            // Orders 0 to 4. The first samples are stored plainly to start the predictor; with
            // order 0 the residuals already are the samples.
            int order = type - 8;
            if (order > n) throw new AudioFormatException("a subframe is damaged (order)");
            for (int i = 0; i < order; i++) samples[i] = r.ReadSigned(bits);
            DecodeResidual(samples, n, order);
            RestoreFixed(samples, n, order);
        }
        else if (type >= 32)
        {
            // Types 32 to 63 are linear prediction of order 1 to 32.
            int order = (type & 31) + 1;
            if (order > n) throw new AudioFormatException("a subframe is damaged (order)");
            for (int i = 0; i < order; i++) samples[i] = r.ReadSigned(bits);
            int precision = (int)r.ReadBits(4) + 1;
            if (precision == 16) throw new AudioFormatException("a subframe is damaged (precision)");
            int shift = r.ReadSigned(5);
            if (shift < 0) throw new AudioFormatException("a subframe is damaged (negative shift)");
            Span<int> coefs = stackalloc int[order];
            for (int i = 0; i < order; i++) coefs[i] = r.ReadSigned(precision);
            DecodeResidual(samples, n, order);
            for (int i = order; i < n; i++)
            {
                // Each slot holds its residual until the prediction is added, and the sum uses
                // samples already restored, so i must ascend. The first coefficient belongs to the
                // nearest earlier sample. A long is needed: 25-bit samples times 15-bit
                // coefficients over 32 terms exceed an int.
                long sum = 0;
                for (int j = 0; j < order; j++) sum += (long)coefs[j] * samples[i - 1 - j];
                samples[i] += (int)(sum >> shift);
            }
        }
        else throw new AudioFormatException("a subframe has a reserved type");
        // Has to follow the prediction, which works on the shortened values.
        if (wasted > 0)
            for (int i = 0; i < n; i++) samples[i] <<= wasted;
    }

    /// <summary>
    /// Writes the residuals into samples[order..n), leaving the plainly stored first samples
    /// untouched.
    /// </summary>
    private void DecodeResidual(int[] samples, int n, int order)
    {
        var r = _bits;
        int method = (int)r.ReadBits(2);
        if (method > 1) throw new AudioFormatException("a residual is damaged (coding method)");
        int paramBits = method == 0 ? 4 : 5;
        int escape = (1 << paramBits) - 1;
        int partitionOrder = (int)r.ReadBits(4);
        int partitions = 1 << partitionOrder;
        // Partitions must divide the block evenly, and the first must have room for the order
        // samples it omits, or its count would go negative. With n = 4096, partition order 3 and
        // order 8, there are 8 partitions of 512, the first coding 504.
        if ((n & (partitions - 1)) != 0 || (n >> partitionOrder) < order) throw new AudioFormatException("a residual is damaged (partitions)");
        int at = order;
        for (int p = 0; p < partitions; p++)
        {
            int count = (n >> partitionOrder) - (p == 0 ? order : 0);
            int k = (int)r.ReadBits(paramBits);
            if (k == escape)
            {
                // The all-ones parameter marks plain signed values of a given width; width 0 makes
                // the whole partition zeros.
                int raw = (int)r.ReadBits(5);
                for (int i = 0; i < count; i++) samples[at++] = r.ReadSigned(raw);
                continue;
            }
            for (int i = 0; i < count; i++)
            {
                uint q = r.ReadUnary();
                // Keeps q << k plus its remainder below 2^31, so no high bits are lost in the
                // shift.
                if (q > (uint.MaxValue >> (k + 1))) throw new AudioFormatException("a residual is damaged (value too large)");
                uint v = (q << k) | r.ReadBits(k);
                // Undoes the folding of signs into the lowest bit: 0, 1, 2, 3 become 0, -1, 1, -2.
                // With k = 2, q = 1 and remainder 3, v is 7 and the residual -4.
                samples[at++] = (int)(v >> 1) ^ -(int)(v & 1);
            }
        }
    }

    /// <summary>
    /// Adds fixed polynomial predictions in place, in ascending order as each uses restored
    /// neighbours. At order 2, after 10 and 13, a residual of 1 gives 1 + 26 - 10 = 17.
    /// </summary>
    private static void RestoreFixed(int[] s, int n, int order)
    {
        switch (order)
        {
            case 1:
                for (int i = 1; i < n; i++) s[i] += s[i - 1];
                break;
            case 2:
                for (int i = 2; i < n; i++) s[i] += 2 * s[i - 1] - s[i - 2];
                break;
            case 3:
                for (int i = 3; i < n; i++) s[i] += 3 * s[i - 1] - 3 * s[i - 2] + s[i - 3];
                break;
            case 4:
                for (int i = 4; i < n; i++) s[i] += 4 * s[i - 1] - 6 * s[i - 2] + 4 * s[i - 3] - s[i - 4];
                break;
        }
    }

    private static int Crc8(ReadOnlySpan<byte> bytes)
    {
        int crc = 0;
        foreach (byte b in bytes) crc = Crc8Table[crc ^ b];
        return crc;
    }

    private static int Crc16(ReadOnlySpan<byte> bytes)
    {
        int crc = 0;
        // The mask keeps the value in 16 bits, so the next table index stays within 0 to 255.
        foreach (byte b in bytes) crc = ((crc << 8) & 0xFFFF) ^ Crc16Table[(crc >> 8) ^ b];
        return crc;
    }

    private static byte[] MakeCrc8()
    {
        var table = new byte[256];
        for (int i = 0; i < 256; i++)
        {
            int c = i;
            // Bits shifted above the low byte don't affect the test and fall away in the cast.
            // Entry 1 comes out as 07, the polynomial itself.
            for (int b = 0; b < 8; b++) c = (c & 0x80) != 0 ? (c << 1) ^ 0x07 : c << 1;
            table[i] = (byte)c;
        }
        return table;
    }

    private static ushort[] MakeCrc16()
    {
        var table = new ushort[256];
        for (int i = 0; i < 256; i++)
        {
            int c = i << 8;
            for (int b = 0; b < 8; b++) c = (c & 0x8000) != 0 ? (c << 1) ^ 0x8005 : c << 1;
            table[i] = (ushort)c;
        }
        return table;
    }

    private static void ReadExactly(Stream stream, Span<byte> buffer)
    {
        try { stream.ReadExactly(buffer); }
        catch (EndOfStreamException) { throw new AudioFormatException("the file ends inside its header"); }
    }

    private static void Skip(Stream stream, long count)
    {
        // Checked up front because seeking beyond the end need not fail by itself. Skipped blocks
        // therefore need a seekable stream.
        if (!stream.CanSeek || stream.Position + count > stream.Length) throw new AudioFormatException("the file ends inside its metadata");
        stream.Seek(count, SeekOrigin.Current);
    }

    protected override void Dispose(bool disposing)
    {
        // The decoder owns the stream it was opened on and closes it.
        if (disposing) _stream.Dispose();
        base.Dispose(disposing);
    }
}
