using System.Collections.Concurrent;
using NLayer;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// NLayer's output for a whole MP3 file, the same floats in the same order as one MpegFile read from the
/// start, made on several workers. The file is cut into pieces of whole frames; every piece but the first
/// starts a few frames early (enough bytes for the bit reservoir of the frames before its cut), and those
/// warm-up frames are decoded and dropped. Layer III keeps no state longer than that, so from the cut on a
/// piece gives exactly what the sequential decode gives. That is checked at every cut: the last frames before
/// it must come out of the next piece bit for bit, at one place only, and a piece must give one output frame
/// per input frame. A cut that fails the check (a damaged stretch, a run of silence that matches anywhere)
/// makes the rest come from the one sequential decoder, which skips what was already handed over.
/// </summary>
internal sealed class Mp3PieceDecoder : IDisposable
{
    /// <summary>Frames per piece: about ten seconds, small enough that several workers share a song, large enough that warm-up is a few per cent.</summary>
    public const int DefaultPieceFrames = 384;

    private const int ReservoirBytes = 2048, MinWarmupFrames = 3, SeamFrames = 2;

    private readonly byte[] _file;
    private readonly List<int> _offsets;
    private readonly int _pieceFrames, _frameSamples, _workers;
    private readonly MpegFile _sequential;
    private readonly Queue<Task<Piece>> _ahead = new();
    // The pieces' sample buffers, reused while this file decodes and let go with it.
    private readonly ConcurrentBag<float[]> _spare = new();
    private readonly CancellationTokenSource _stop = new();
    private int _nextPiece, _pieces;
    private float[]? _current;
    private int _currentStart, _currentAt, _currentEnd;
    private readonly float[] _tail;
    private int _tailLength;
    private long _handedOver;
    private bool _sequentialMode, _sequentialSkipped;

    private Mp3PieceDecoder(byte[] file, List<int> offsets, int pieceFrames, int frameSamples, int workers, MpegFile sequential)
    {
        _file = file;
        _offsets = offsets;
        _pieceFrames = pieceFrames;
        _frameSamples = frameSamples;
        _workers = workers;
        _sequential = sequential;
        _pieces = (offsets.Count - 1 + pieceFrames - 1) / pieceFrames;
        _tail = new float[SeamFrames * frameSamples];
    }

    /// <summary>Cuts that failed their check, so the rest was decoded in one stream (tests).</summary>
    public bool FellBack => _sequentialMode;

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
        byte b1 = file[at + 1], b2 = file[at + 2], mono = (byte)(file[at + 3] >> 6 == 3 ? 1 : 0);
        while (at + 4 <= file.Length)
        {
            var head = file.AsSpan(at, 4);
            if (!Mp3Header.IsFrameHeader(head)) break;
            if (head[1] != b1 || (head[2] & 0x0C) != (b2 & 0x0C) || (head[3] >> 6 == 3 ? 1 : 0) != mono) return null;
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

    /// <summary>Fills <paramref name="destination"/> from the stream and returns how many samples it wrote; 0 at its end.</summary>
    public int ReadSamples(float[] destination, int offset, int count)
    {
        if (_sequentialMode) return ReadSequential(destination, offset, count);
        while (_current is null || _currentAt == _currentEnd)
        {
            if (!NextPiece()) return _sequentialMode ? ReadSequential(destination, offset, count) : 0;
        }
        int n = Math.Min(count, _currentEnd - _currentAt);
        Array.Copy(_current, _currentAt, destination, offset, n);
        _currentAt += n;
        _handedOver += n;
        return n;
    }

    private int ReadSequential(float[] destination, int offset, int count)
    {
        if (!_sequentialSkipped)
        {
            _sequentialSkipped = true;
            var scratch = new float[Math.Max(_frameSamples, 4096)];
            long left = _handedOver;
            while (left > 0)
            {
                int read = _sequential.ReadSamples(scratch, 0, (int)Math.Min(scratch.Length, left));
                if (read <= 0) return 0;
                left -= read;
            }
        }
        return _sequential.ReadSamples(destination, offset, count);
    }

    /// <summary>Moves on to the next piece's new samples, checking its cut; false at the end or on a failed check.</summary>
    private bool NextPiece()
    {
        KeepTail();
        if (_current is not null) Release(_current);
        _current = null;
        while (_ahead.Count < _workers && _nextPiece < _pieces) Start(_nextPiece++);
        if (_ahead.Count == 0) return false;
        int index = _nextPiece - _ahead.Count;
        Piece piece;
        try
        {
            piece = _ahead.Dequeue().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or IndexOutOfRangeException or InvalidOperationException or NullReferenceException or AudioFormatException)
        {
            // A piece the decoder chokes on is decoded again in the one stream, which reports it as the file's fault.
            return FallBack();
        }
        if (_nextPiece < _pieces) Start(_nextPiece++);
        int newFrames = Math.Min(_offsets.Count - 1, (index + 1) * _pieceFrames) - index * _pieceFrames;
        int start = 0;
        if (index > 0)
        {
            start = SeamEnd(piece);
            if (start < 0) return FallBack(piece);
            // The last piece runs to the end of the file, where the sequential decode ends too.
            if (index < _pieces - 1 && piece.Count - start != newFrames * _frameSamples) return FallBack(piece);
        }
        _current = piece.Samples;
        _currentStart = _currentAt = start;
        _currentEnd = piece.Count;
        return true;
    }

    /// <summary>Where the piece's new samples start: just after the only place where the last samples handed over come out of it; −1 when there is none or more than one.</summary>
    private int SeamEnd(Piece piece)
    {
        if (_tailLength != _tail.Length) return -1;
        var tail = _tail.AsSpan();
        int found = -1;
        for (int at = 0; at + tail.Length <= piece.Count && at <= piece.WarmupFrames * _frameSamples; at += _frameSamples)
        {
            if (!Same(piece.Samples.AsSpan(at, tail.Length), tail)) continue;
            if (found >= 0) return -1;
            found = at + tail.Length;
        }
        return found;
    }

    private static bool Same(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        // Bit for bit: a float comparison would take −0 for 0.
        return System.Runtime.InteropServices.MemoryMarshal.AsBytes(a).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b));
    }

    /// <summary>Keeps the last samples handed over from the current piece, for the next cut's check.</summary>
    private void KeepTail()
    {
        if (_current is null) return;
        // A piece that gave fewer samples than the seam cannot be checked against: the next cut then fails its check.
        if (_currentEnd - _currentStart < _tail.Length)
        {
            _tailLength = 0;
            return;
        }
        Array.Copy(_current, _currentEnd - _tail.Length, _tail, 0, _tail.Length);
        _tailLength = _tail.Length;
    }

    private bool FallBack(Piece? piece = null)
    {
        if (piece is { } p) Release(p.Samples);
        _sequentialMode = true;
        _stop.Cancel();
        return false;
    }

    private void Start(int index)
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
        int capacity = (end - first + warmup + 2) * _frameSamples;
        var token = _stop.Token;
        _ahead.Enqueue(Task.Run(() => Decode(from, to, capacity, warmup, token), token));
    }

    private Piece Decode(int from, int to, int capacity, int warmup, CancellationToken token)
    {
        var samples = Rent(capacity);
        try
        {
            using var stream = new ReadBudgetStream(new MemoryStream(_file, from, to - from, writable: false));
            using var mpeg = new MpegFile(stream);
            int count = 0;
            while (count < samples.Length)
            {
                token.ThrowIfCancellationRequested();
                int read = mpeg.ReadSamples(samples, count, Math.Min(samples.Length - count, 4608));
                if (read <= 0) break;
                count += read;
            }
            return new Piece(samples, count, warmup);
        }
        catch
        {
            Release(samples);
            throw;
        }
    }

    private float[] Rent(int capacity) => _spare.TryTake(out var spare) && spare.Length >= capacity ? spare : new float[capacity];

    private void Release(float[] samples) => _spare.Add(samples);

    public void Dispose()
    {
        _stop.Cancel();
        foreach (var task in _ahead)
        {
            try { task.Wait(); }
            catch (AggregateException) { continue; }
            Release(task.Result.Samples);
        }
        _ahead.Clear();
        if (_current is not null) Release(_current);
        _current = null;
        _stop.Dispose();
    }

    private readonly record struct Piece(float[] Samples, int Count, int WarmupFrames);
}
