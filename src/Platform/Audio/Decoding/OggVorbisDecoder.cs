using System.Buffers.Binary;
using NVorbis;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// Ogg Vorbis through NVorbis. NVorbis trims the start and end by the granule positions itself; before it
/// runs, every page's CRC is checked with <see cref="OggPageReader"/>, since NVorbis passes over a damaged
/// page quietly and would play a gap.
/// </summary>
public sealed class OggVorbisDecoder : AudioDecoder
{
    private readonly VorbisReader _reader;
    private long _framesLeft;


    /// <summary>Largest file read whole into memory so its pages can be decoded in pieces.</summary>
    private const long MaxHeldBytes = 64L << 20;

    private readonly VorbisPieceDecoder? _pieces;

    /// <summary>Whether the file was decoded in pieces to the end, without falling back to one stream (tests).</summary>
    internal bool DecodedInPieces => _pieces is { FellBack: false };

    private OggVorbisDecoder(VorbisReader reader, long total, VorbisPieceDecoder? pieces)
    {
        _reader = reader;
        _pieces = pieces;
        Channels = reader.Channels;
        SampleRate = reader.SampleRate;
        DeclaredFrames = total;
        _framesLeft = total;
        Tags = new AudioTags(AudioTags.Clean(reader.Tags.Title ?? ""), AudioTags.Clean(reader.Tags.Artist ?? ""));
    }

    public static bool Matches(ReadOnlySpan<byte> head) =>
        head.Length >= 35 && head[..4].SequenceEqual("OggS"u8) && head[28] == 1 && head.Slice(29, 6).SequenceEqual("vorbis"u8);

    public static OggVorbisDecoder Open(Stream stream) => Open(stream, VorbisPieceDecoder.DefaultPieceFrames, PieceDecoder.DefaultWorkers);

    /// <param name="pieceFrames">Frames per piece decoded on a worker; 0 decodes in one stream.</param>
    internal static OggVorbisDecoder Open(Stream stream, int pieceFrames, int workers)
    {
        var pages = new OggPageReader(stream);
        CheckHeaders(pages);
        while (pages.NextPacket() is not null)
        {
            // Reads the whole stream once: CRCs and the end-of-stream mark.
        }
        long total = pages.Granule;
        stream.Position = 0;
        // Checked whole above; a file small enough to hold may be decoded in pieces from a copy.
        byte[]? bytes = null;
        if (pieceFrames > 0 && workers > 1 && stream.Length <= MaxHeldBytes)
        {
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            stream.Position = 0;
        }
        VorbisReader reader;
        try { reader = new VorbisReader(stream, closeOnDispose: true); }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or IndexOutOfRangeException or InvalidOperationException)
        {
            throw new AudioFormatException("its Vorbis headers are damaged", e);
        }
        if (reader.Channels is < 1 or > 8 || reader.SampleRate is < 4000 or > 384000 || total <= 0)
        {
            reader.Dispose();
            throw new AudioFormatException("its Vorbis headers are damaged");
        }
        var pieces = bytes is null ? null : VorbisPieceDecoder.TryCreate(bytes, reader.Channels, reader, pieceFrames, workers);
        return new OggVorbisDecoder(reader, total, pieces);
    }

    /// <summary>
    /// Checks the identification and comment headers before NVorbis sees them: it takes their counts and
    /// lengths on trust and would allocate whatever a damaged header says (gigabytes for a comment count).
    /// </summary>
    internal static void CheckHeaders(OggPageReader pages)
    {
        var id = pages.NextPacket() ?? throw new AudioFormatException("it has no Vorbis header");
        if (id.Length < 30 || id[0] != 1 || !id.AsSpan(1, 6).SequenceEqual("vorbis"u8) || BinaryPrimitives.ReadUInt32LittleEndian(id.AsSpan(7)) != 0)
            throw new AudioFormatException("its Vorbis headers are damaged");
        int channels = id[11];
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(id.AsSpan(12));
        int small = id[28] & 15, large = id[28] >> 4;
        if (channels is < 1 or > 8 || rate is < AudioFileDecoder.MinRate or > AudioFileDecoder.MaxRate || small < 6 || large > 13 || small > large || (id[29] & 1) == 0)
            throw new AudioFormatException("its Vorbis headers are damaged");
        var comments = pages.NextPacket() ?? throw new AudioFormatException("it has no Vorbis tags");
        if (comments.Length < 7 + 8 || comments[0] != 3 || !comments.AsSpan(1, 6).SequenceEqual("vorbis"u8))
            throw new AudioFormatException("its Vorbis tags are damaged");
        long at = 7;
        long vendor = BinaryPrimitives.ReadUInt32LittleEndian(comments.AsSpan(7));
        at += 4 + vendor;
        if (at + 4 > comments.Length) throw new AudioFormatException("its Vorbis tags are damaged");
        long count = BinaryPrimitives.ReadUInt32LittleEndian(comments.AsSpan((int)at));
        at += 4;
        if (count > (comments.Length - at) / 4) throw new AudioFormatException("its Vorbis tags are damaged");
        for (long i = 0; i < count; i++)
        {
            if (at + 4 > comments.Length) throw new AudioFormatException("its Vorbis tags are damaged");
            at += 4 + BinaryPrimitives.ReadUInt32LittleEndian(comments.AsSpan((int)at));
            if (at > comments.Length) throw new AudioFormatException("its Vorbis tags are damaged");
        }
        var setup = pages.NextPacket() ?? throw new AudioFormatException("it has no Vorbis setup");
        if (setup.Length < 8 || setup[0] != 5 || !setup.AsSpan(1, 6).SequenceEqual("vorbis"u8)) throw new AudioFormatException("its Vorbis setup is damaged");
        CheckCodebooks(setup);
    }

    /// <summary>Most values a codebook's lookup table may hold: real encoders use a few thousand.</summary>
    private const long MaxLookupValues = 1 << 20;

    /// <summary>
    /// Walks the setup header's codebooks: each must be whole within the packet, and its lookup table of
    /// sane size, since NVorbis allocates entries × dimensions floats (and loops as often) before it reads them.
    /// </summary>
    private static void CheckCodebooks(byte[] setup)
    {
        long bit = 7 * 8, end = setup.Length * 8L;
        uint Bits(int count)
        {
            if (bit + count > end) throw new AudioFormatException("its Vorbis setup is damaged (cut short)");
            uint value = 0;
            for (int i = 0; i < count; i++, bit++) value |= (uint)((setup[bit >> 3] >> (int)(bit & 7)) & 1) << i;
            return value;
        }
        int books = (int)Bits(8) + 1;
        for (int b = 0; b < books; b++)
        {
            if (Bits(24) != 0x564342) throw new AudioFormatException("its Vorbis setup is damaged (codebook)");
            long dimensions = Bits(16), entries = Bits(24);
            if (Bits(1) == 1)
            {
                int length = (int)Bits(5) + 1;
                for (long i = 0; i < entries;)
                {
                    if (length > 32) throw new AudioFormatException("its Vorbis setup is damaged (codebook lengths)");
                    i += Bits(ILog(entries - i));
                    length++;
                }
            }
            else
            {
                bool sparse = Bits(1) == 1;
                for (long i = 0; i < entries; i++)
                    if (!sparse || Bits(1) == 1) Bits(5);
            }
            int lookup = (int)Bits(4);
            if (lookup == 0) continue;
            if (lookup > 2) throw new AudioFormatException("its Vorbis setup is damaged (lookup type)");
            Bits(32);
            Bits(32);
            int valueBits = (int)Bits(4) + 1;
            Bits(1);
            if (entries * dimensions > MaxLookupValues) throw new AudioFormatException("its Vorbis setup is damaged (codebook too large)");
            long values = lookup == 1 ? Lookup1Values(entries, dimensions) : entries * dimensions;
            if (bit + values * valueBits > end) throw new AudioFormatException("its Vorbis setup is damaged (cut short)");
            bit += values * valueBits;
        }
    }

    private static int ILog(long value)
    {
        int n = 0;
        while (value > 0) { n++; value >>= 1; }
        return n;
    }

    private static long Lookup1Values(long entries, long dimensions)
    {
        if (dimensions == 0) return 0;
        long r = (long)Math.Floor(Math.Exp(Math.Log(Math.Max(1, entries)) / dimensions));
        while (r > 0 && Math.Pow(r, dimensions) > entries) r--;
        while (Math.Pow(r + 1, dimensions) <= entries) r++;
        return r;
    }

    /// <summary>The header checks of <see cref="CheckHeaders(OggPageReader)"/> from the start of <paramref name="stream"/>, which is put back there.</summary>
    internal static void CheckHeaders(Stream stream)
    {
        long start = stream.Position;
        CheckHeaders(new OggPageReader(stream));
        stream.Position = start;
    }

    public override int Read(Span<float> destination)
    {
        int channels = Channels;
        int frames = (int)Math.Min(destination.Length / channels, _framesLeft);
        if (frames <= 0) return 0;
        int read;
        try { read = _pieces?.ReadSamples(destination[..(frames * channels)]) ?? _reader.ReadSamples(destination[..(frames * channels)]); }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or IndexOutOfRangeException or InvalidOperationException)
        {
            throw new AudioFormatException("a Vorbis packet is damaged", e);
        }
        read -= read % channels;
        _framesLeft -= read / channels;
        for (int i = 0; i < read; i++)
        {
            float s = destination[i];
            destination[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return read;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _pieces?.Dispose();
            _reader.Dispose();
        }
        base.Dispose(disposing);
    }
}
