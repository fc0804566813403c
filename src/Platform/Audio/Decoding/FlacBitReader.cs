namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// Big-endian bit reader over a FLAC stream. It keeps a window of the file large enough for the largest
/// possible frame, so a frame's CRCs are computed over bytes still in memory. Reading past the data
/// throws <see cref="AudioFormatException"/>.
/// </summary>
internal sealed class FlacBitReader
{
    // 65535 samples x 8 channels x 33 bits plus headers fits well within this.
    private const int Window = 4 << 20;
    private const int KeepAhead = 5 << 19;

    private readonly Stream _stream;
    private readonly byte[] _buffer = new byte[Window];
    private int _length, _pos, _bit;
    private bool _ended;

    public FlacBitReader(Stream stream) => _stream = stream;

    public int BytePosition => _pos;
    public bool IsByteAligned => _bit == 0;

    /// <summary>True when no byte is left.</summary>
    public bool AtEnd
    {
        get
        {
            if (_pos < _length) return false;
            Refill();
            return _pos >= _length;
        }
    }

    /// <summary>Keeps at least most of a window ahead in memory; call between frames (byte aligned), then read positions restart.</summary>
    public void Refill()
    {
        if (_ended || _length - _pos >= KeepAhead) return;
        int keep = _length - _pos;
        Array.Copy(_buffer, _pos, _buffer, 0, keep);
        _length = keep;
        _pos = 0;
        while (_length < _buffer.Length)
        {
            int n = _stream.Read(_buffer, _length, _buffer.Length - _length);
            if (n == 0) { _ended = true; break; }
            _length += n;
        }
    }

    public ReadOnlySpan<byte> Bytes(int from, int to) => _buffer.AsSpan(from, to - from);

    public uint ReadBits(int count)
    {
        uint value = 0;
        while (count > 0)
        {
            if (_pos >= _length) throw new AudioFormatException("the file ends inside a frame");
            int left = 8 - _bit;
            int take = Math.Min(left, count);
            uint bits = (uint)(_buffer[_pos] >> (left - take)) & ((1u << take) - 1);
            value = (value << take) | bits;
            count -= take;
            _bit += take;
            if (_bit == 8) { _bit = 0; _pos++; }
        }
        return value;
    }

    public int ReadSigned(int count)
    {
        if (count == 0) return 0;
        uint raw = ReadBits(count);
        int shift = 32 - count;
        return (int)(raw << shift) >> shift;
    }

    public long ReadSignedLong(int count)
    {
        if (count <= 32) return ReadSigned(count);
        long high = ReadSigned(count - 32);
        return (high << 32) | ReadBits(32);
    }

    /// <summary>Zeros before the next one bit, bounded by the window.</summary>
    public uint ReadUnary()
    {
        uint zeros = 0;
        while (true)
        {
            if (_pos >= _length) throw new AudioFormatException("the file ends inside a frame");
            int b = (_buffer[_pos] << _bit) & 0xFF;
            if (b == 0)
            {
                zeros += (uint)(8 - _bit);
                _bit = 0;
                _pos++;
                continue;
            }
            int lead = System.Numerics.BitOperations.LeadingZeroCount((uint)b) - 24;
            zeros += (uint)lead;
            _bit += lead + 1;
            if (_bit == 8) { _bit = 0; _pos++; }
            return zeros;
        }
    }

    public void AlignToByte()
    {
        if (_bit == 0) return;
        _bit = 0;
        _pos++;
    }

    /// <summary>Skips to the byte at <paramref name="position"/> of the current window.</summary>
    public void SeekByte(int position)
    {
        _pos = Math.Min(position, _length);
        _bit = 0;
    }

    public byte PeekByte(int offset) => _pos + offset < _length ? _buffer[_pos + offset] : (byte)0;

    public int Available => _length - _pos;
}
