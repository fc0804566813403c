using System.Buffers.Binary;
using NVorbis;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// An Ogg Vorbis file decoded in pieces of whole pages (see <see cref="PieceDecoder"/>). Each piece is the
/// file's header pages followed by its own pages, starting a few pages (and at least 8192 samples) before its
/// cut: a Vorbis packet needs only the one before it for its overlap, so from the cut on a piece gives exactly
/// what one VorbisReader read from the start gives. A piece also runs a few pages past its end, and hands over
/// samples up to its last page's granule position only, so its own cut-off end is never used.
/// </summary>
internal sealed class VorbisPieceDecoder : PieceDecoder
{
    /// <summary>Frames (samples per channel) per piece: about twelve seconds at 44.1 kHz.</summary>
    public const int DefaultPieceFrames = 1 << 19;

    private const int MinWarmupPages = 3, WarmupSamples = 8192, MinExtraPages = 2, ExtraSamples = 8192, TailFrames = 1024;

    private readonly byte[] _file;
    private readonly int _headerEnd, _channels;
    private readonly List<int> _offsets;
    private readonly List<long> _granules;
    private readonly List<bool> _continued;
    /// <summary>Page index where each piece starts (its cut); the last entry is the page count.</summary>
    private readonly List<int> _cuts;
    private readonly VorbisReader _sequential;

    private VorbisPieceDecoder(byte[] file, List<int> offsets, List<long> granules, List<bool> continued, int headerEnd, List<int> cuts, int channels, int workers, VorbisReader sequential)
        : base(workers, TailFrames * channels)
    {
        _file = file;
        _offsets = offsets;
        _granules = granules;
        _continued = continued;
        _headerEnd = headerEnd;
        _cuts = cuts;
        _channels = channels;
        _sequential = sequential;
    }

    /// <summary>
    /// A piece decoder over <paramref name="file"/>, or none when it is not one clean Vorbis stream of pages
    /// from its first byte to its last, long enough to split. <paramref name="sequential"/> reads the same
    /// stream from the start; it is used from the first failed check on.
    /// </summary>
    public static VorbisPieceDecoder? TryCreate(byte[] file, int channels, VorbisReader sequential, int pieceFrames, int workers)
    {
        if (pieceFrames <= 0 || workers < 2) return null;
        var offsets = new List<int>();
        var granules = new List<long>();
        var continued = new List<bool>();
        int at = 0;
        uint serial = 0;
        while (at < file.Length)
        {
            if (at + 27 > file.Length || !file.AsSpan(at, 4).SequenceEqual("OggS"u8) || file[at + 4] != 0) return null;
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 14));
            if (offsets.Count == 0) serial = pageSerial;
            else if (pageSerial != serial) return null; // chained or multiplexed: one stream only
            int segments = file[at + 26];
            if (at + 27 + segments > file.Length) return null;
            int body = 0;
            for (int i = 0; i < segments; i++) body += file[at + 27 + i];
            offsets.Add(at);
            granules.Add(BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan(at + 6)));
            continued.Add((file[at + 5] & 1) != 0);
            at += 27 + segments + body;
        }
        if (at != file.Length || offsets.Count < 8) return null;
        offsets.Add(at);
        // The header packets end on a page of their own; the sound starts on the first page with a position.
        int headerEnd = 0;
        while (headerEnd < granules.Count && granules[headerEnd] == 0) headerEnd++;
        if (headerEnd == 0 || headerEnd >= granules.Count) return null;
        int pages = granules.Count;
        // Cuts on clean page boundaries (a packet ends on the page before, none runs on into the page), about a piece apart.
        var cuts = new List<int> { headerEnd };
        long last = 0;
        for (int p = headerEnd + 1; p < pages; p++)
        {
            if (granules[p - 1] < 0 || continued[p]) continue;
            if (granules[p - 1] - last < pieceFrames) continue;
            // Leave the last piece room for its warm-up and the end of the stream.
            if (granules[pages - 1] - granules[p - 1] < pieceFrames / 2) break;
            cuts.Add(p);
            last = granules[p - 1];
        }
        cuts.Add(pages);
        if (cuts.Count < 4) return null;
        return new VorbisPieceDecoder(file, offsets, granules, continued, headerEnd, cuts, channels, workers, sequential);
    }

    protected override int PieceCount => _cuts.Count - 1;

    protected override Piece Decode(int index, CancellationToken cancellation)
    {
        int first = _cuts[index], end = _cuts[index + 1], pages = _granules.Count;
        int from = first;
        if (index > 0)
        {
            // Warm-up: whole pages back from the cut, starting clean, covering enough samples.
            int w = first - MinWarmupPages;
            while (w > _headerEnd && (_continued[w] || _granules[first - 1] - GranuleBefore(w) < WarmupSamples)) w--;
            from = Math.Max(_headerEnd, w);
            while (from > _headerEnd && _continued[from]) from--;
        }
        int to = end;
        if (end < pages)
        {
            // Past the end: a few pages more, so the samples up to the last page's position are finished.
            to = end + MinExtraPages;
            while (to < pages && _granules[to - 1] - _granules[end - 1] < ExtraSamples) to++;
            to = Math.Min(to, pages);
        }
        int headerBytes = _offsets[_headerEnd];
        var bytes = new byte[headerBytes + _offsets[to] - _offsets[from]];
        _file.AsSpan(0, headerBytes).CopyTo(bytes);
        _file.AsSpan(_offsets[from], _offsets[to] - _offsets[from]).CopyTo(bytes.AsSpan(headerBytes));
        long span = (to < pages ? _granules[to - 1] : _granules[pages - 1]) - GranuleBefore(from);
        var samples = Rent((int)Math.Min(int.MaxValue / 2, (span + 2 * 8192) * _channels));
        try
        {
            using var stream = new ReadBudgetStream(new MemoryStream(bytes, writable: false));
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int count = 0;
            while (count < samples.Length)
            {
                cancellation.ThrowIfCancellationRequested();
                int read = reader.ReadSamples(samples, count, Math.Min(samples.Length - count, 8192 * _channels));
                if (read <= 0) break;
                count += read;
            }
            long warmup = index == 0 ? 0 : _granules[first - 1] - GranuleBefore(from);
            return new Piece(samples, count, (int)Math.Min(int.MaxValue / 2, (warmup + 8192) * _channels), _channels);
        }
        catch
        {
            Release(samples);
            throw;
        }
    }

    /// <summary>The granule position at the start of page <paramref name="page"/>: the last known position before it.</summary>
    private long GranuleBefore(int page)
    {
        for (int p = page - 1; p >= _headerEnd; p--)
            if (_granules[p] >= 0) return _granules[p];
        return 0;
    }

    protected override int NewSamplesEnd(int index, Piece piece, int start, long handedOver)
    {
        if (index == PieceCount - 1) return piece.Count;
        // Up to the position of the piece's last page, and never into the cut-off end past it.
        long end = start + (_granules[_cuts[index + 1] - 1] * _channels - handedOver);
        return end >= start && end + (long)ExtraSamples / 2 * _channels <= piece.Count ? (int)end : -1;
    }

    protected override int ReadSequential(Span<float> destination) => _sequential.ReadSamples(destination);
}
