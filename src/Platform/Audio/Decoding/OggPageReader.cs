using System.Buffers;
using System.Buffers.Binary;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// Reads an Ogg stream page by page (RFC 3533), checks each page's CRC, and puts the segments of the first
/// logical stream back together into packets. A page of another stream (a chained or multiplexed file) is
/// skipped. Damage (bad capture pattern, bad CRC, a stream that ends inside a page) throws
/// <see cref="AudioFormatException"/>.
/// </summary>
public sealed class OggPageReader
{
    private static readonly uint[] CrcTable = MakeCrc();

    private readonly Stream _stream;
    private readonly byte[] _header = new byte[27];
    private readonly byte[] _lacing = new byte[255];
    private readonly Queue<byte[]> _packets = new();
    private readonly ArrayBufferWriter<byte> _partial = new();
    private byte[] _body = new byte[1 << 16];
    private int? _serial;

    public OggPageReader(Stream stream) => _stream = stream;

    /// <summary>Granule position of the last page read (−1 when a page says none).</summary>
    public long Granule { get; private set; } = -1;

    /// <summary>True once the page marked end-of-stream is read.</summary>
    public bool EndOfStream { get; private set; }

    /// <summary>Pages read so far.</summary>
    public int Pages { get; private set; }

    /// <summary>The next whole packet, or null when the stream ends (a packet cut off by the end of the file is damage).</summary>
    public byte[]? NextPacket()
    {
        while (_packets.Count == 0)
        {
            if (EndOfStream || !ReadPage())
            {
                if (_partial.WrittenCount > 0) throw new AudioFormatException("the file ends inside a packet");
                return null;
            }
        }
        return _packets.Dequeue();
    }

    /// <summary>Packets completed by the page just read, before <see cref="NextPacket"/> takes them.</summary>
    public int PendingPackets => _packets.Count;

    private bool ReadPage()
    {
        // Each pass reads one whole page or ends, so a damaged file cannot hold the reader in a loop.
        while (true)
        {
            int got = ReadUpTo(_header);
            if (got == 0)
            {
                if (Pages == 0) throw new AudioFormatException("the file is empty");
                if (!EndOfStream) throw new AudioFormatException("the file ends before its sound does");
                return false;
            }
            if (got < _header.Length) throw new AudioFormatException("the file ends inside a page");
            if (!_header.AsSpan(0, 4).SequenceEqual("OggS"u8) || _header[4] != 0) throw new AudioFormatException("a page is damaged (lost its capture pattern)");
            int type = _header[5];
            long granule = BinaryPrimitives.ReadInt64LittleEndian(_header.AsSpan(6));
            int serial = BinaryPrimitives.ReadInt32LittleEndian(_header.AsSpan(14));
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(_header.AsSpan(22));
            int segments = _header[26];
            var lacing = _lacing.AsSpan(0, segments);
            if (ReadUpTo(lacing) < segments) throw new AudioFormatException("the file ends inside a page");
            int size = 0;
            foreach (byte l in lacing) size += l;
            if (_body.Length < size) _body = new byte[size];
            var body = _body.AsSpan(0, size);
            if (ReadUpTo(body) < size) throw new AudioFormatException("the file ends inside a page");

            _header.AsSpan(22, 4).Clear();
            uint check = Crc(0, _header);
            check = Crc(check, lacing);
            check = Crc(check, body);
            if (check != crc) throw new AudioFormatException("a page is damaged (checksum)");
            Pages++;

            _serial ??= serial;
            if (serial != _serial) continue;
            if ((type & 1) == 0 && _partial.WrittenCount > 0) throw new AudioFormatException("a page is damaged (lost a packet's continuation)");
            int at = 0;
            foreach (byte l in lacing)
            {
                _partial.Write(body.Slice(at, l));
                at += l;
                if (l < 255)
                {
                    _packets.Enqueue(_partial.WrittenSpan.ToArray());
                    _partial.ResetWrittenCount();
                }
            }
            if (_partial.WrittenCount > 1 << 24) throw new AudioFormatException("a packet is impossibly large");
            Granule = granule;
            if ((type & 4) != 0) EndOfStream = true;
            return true;
        }
    }

    /// <summary>
    /// The granule position of the file's last page of its first stream, found by reading the pages from
    /// the end backwards within the last 64 KB; −1 when none is found there.
    /// </summary>
    public static long LastGranule(Stream stream, out bool endOfStream)
    {
        endOfStream = false;
        if (!stream.CanSeek) return -1;
        long start = stream.Position;
        long from = Math.Max(0, stream.Length - 65536);
        var tail = new byte[stream.Length - from];
        stream.Position = from;
        stream.ReadExactly(tail);
        stream.Position = start;
        for (int i = tail.Length - 27; i >= 0; i--)
        {
            if (tail[i] != 'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            endOfStream = (tail[i + 5] & 4) != 0;
            return BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
        }
        return -1;
    }

    private int ReadUpTo(Span<byte> buffer)
    {
        int got = 0;
        while (got < buffer.Length)
        {
            int n = _stream.Read(buffer[got..]);
            if (n == 0) break;
            got += n;
        }
        return got;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = (crc << 8) ^ CrcTable[(crc >> 24) ^ b];
        return crc;
    }

    private static uint[] MakeCrc()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i << 24;
            for (int b = 0; b < 8; b++) c = (c & 0x80000000) != 0 ? (c << 1) ^ 0x04C11DB7 : c << 1;
            table[i] = c;
        }
        return table;
    }
}
