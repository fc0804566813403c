using NLayer;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// An MP3 file decoded in pieces of whole frames (see <see cref="PieceDecoder"/>). Every piece but the first
/// starts a few frames early, with enough bytes before its cut for the bit reservoir of the frames there:
/// layer III keeps no state longer than that and the last granule's overlap, so from the cut on a piece gives
/// exactly what one MpegFile read from the start gives. A piece must give one output frame per input frame.
/// </summary>
internal sealed class Mp3PieceDecoder : PieceDecoder
{
    /// <summary>Frames per piece: about ten seconds, small enough that several workers share a song, large enough that warm-up is a few per cent.</summary>
    public const int DefaultPieceFrames = 384;

    private const int ReservoirBytes = 2048, MinWarmupFrames = 3, SeamFrames = 2;

    private readonly byte[] _file;
    private readonly List<int> _offsets;
    private readonly int _pieceFrames, _frameSamples, _pieces;
    private readonly MpegFile _sequential;

    private Mp3PieceDecoder(byte[] file, List<int> offsets, int pieceFrames, int frameSamples, int workers, MpegFile sequential)
        : base(workers, SeamFrames * frameSamples)
    {
        _file = file;
        _offsets = offsets;
        _pieceFrames = pieceFrames;
        _frameSamples = frameSamples;
        _sequential = sequential;
        _pieces = (offsets.Count - 1 + pieceFrames - 1) / pieceFrames;
    }

    /// <summary>
    /// A piece decoder over <paramref name="file"/> (the whole file, LAME tag already masked as NLayer is to
    /// see it), or none when the file is not a clean run of alike layer III frames worth splitting.
    /// <paramref name="sequential"/> reads the same bytes from the start; it is used from the first failed check on.
    /// </summary>
    public static Mp3PieceDecoder? TryCreate(byte[] file, int firstFrame, int channels, MpegFile sequential, int pieceFrames, int workers)
    {
        if (pieceFrames <= SeamFrames || workers < 2) return null;
        var offsets = FrameOffsets(file, firstFrame, out int samplesPerFrame);
        if (offsets is null || offsets.Count - 1 < 3 * pieceFrames) return null;
        return new Mp3PieceDecoder(file, offsets, pieceFrames, samplesPerFrame * channels, workers, sequential);
    }

    /// <summary>
    /// Where each frame starts, plus the end of the last: only when every frame is a layer III frame of the
    /// first's version, rate and channel mode, each starting where the one before ends, up to the file's end
    /// or an ID3v1 tag. Anything else gives none.
    /// </summary>
    internal static List<int>? FrameOffsets(byte[] file, int firstFrame, out int samplesPerFrame)
    {
        samplesPerFrame = 0;
        var offsets = new List<int>(file.Length / 96 + 1);
        int at = firstFrame;
        if (at < 0 || at + 4 > file.Length) return null;
        byte b1 = file[at + 1], b2 = file[at + 2];
        bool mono = file[at + 3] >> 6 == 3;
        while (at + 4 <= file.Length)
        {
            var head = file.AsSpan(at, 4);
            if (!Mp3Header.IsFrameHeader(head)) break;
            if (head[1] != b1 || (head[2] & 0x0C) != (b2 & 0x0C) || (head[3] >> 6 == 3) != mono) return null;
            int length = Mp3Header.FrameLength(head);
            if (length < 4 || at + length > file.Length) return null;
            offsets.Add(at);
            at += length;
        }
        int rest = file.Length - at;
        if (rest != 0 && !(rest == 128 && file.AsSpan(at, 3).SequenceEqual("TAG"u8))) return null;
        offsets.Add(at);
        samplesPerFrame = ((b1 >> 3) & 3) == 3 ? 1152 : 576;
        return offsets;
    }

    protected override int PieceCount => _pieces;

    protected override Piece Decode(int index, CancellationToken cancellation)
    {
        int first = index * _pieceFrames;
        int end = Math.Min(_offsets.Count - 1, first + _pieceFrames);
        int from = 0, warmup = 0;
        if (index > 0)
        {
            // The seam frames, and before them enough frames for their bit reservoir (never the first frame, which may be the tag frame).
            warmup = SeamFrames + MinWarmupFrames;
            while (first - warmup > 1 && _offsets[first - SeamFrames] - _offsets[first - warmup] < ReservoirBytes) warmup++;
            warmup = Math.Min(warmup, first - 1);
            from = _offsets[first - warmup];
        }
        int to = end == _offsets.Count - 1 ? _file.Length : _offsets[end];
        var samples = Rent((end - first + warmup + 2) * _frameSamples);
        try
        {
            using var stream = new ReadBudgetStream(new MemoryStream(_file, from, to - from, writable: false));
            using var mpeg = new MpegFile(stream);
            int count = 0;
            while (count < samples.Length)
            {
                cancellation.ThrowIfCancellationRequested();
                int read = mpeg.ReadSamples(samples, count, Math.Min(samples.Length - count, 4608));
                if (read <= 0) break;
                count += read;
            }
            return new Piece(samples, count, warmup * _frameSamples, _frameSamples);
        }
        catch
        {
            Release(samples);
            throw;
        }
    }

    protected override int NewSamplesEnd(int index, Piece piece, int start, long handedOver)
    {
        // The last piece runs to the end of the file, where the sequential decode ends too.
        if (index == 0 || index == _pieces - 1) return piece.Count;
        int newFrames = Math.Min(_offsets.Count - 1, (index + 1) * _pieceFrames) - index * _pieceFrames;
        return piece.Count - start == newFrames * _frameSamples ? piece.Count : -1;
    }

    private float[] _sequentialBlock = [];

    protected override int ReadSequential(Span<float> destination)
    {
        if (_sequentialBlock.Length < destination.Length) _sequentialBlock = new float[destination.Length];
        int read = _sequential.ReadSamples(_sequentialBlock, 0, destination.Length);
        if (read > 0) _sequentialBlock.AsSpan(0, read).CopyTo(destination);
        return read;
    }
}
