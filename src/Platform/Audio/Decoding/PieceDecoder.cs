using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// A codec's output for a whole file, the same floats in the same order as one decoder read from the start,
/// made on several workers. The file is cut into pieces; every piece but the first starts a little early and
/// its warm-up output is dropped, which is exact for codecs whose state reaches back only a frame or two
/// (MP3 layer III, Vorbis). That is checked at every cut: the last samples handed over must come out of the
/// next piece bit for bit, at one place only, and the piece must give what its frames promise. A cut that
/// fails the check (a damaged stretch, silence that matches anywhere) makes the rest come from the one
/// sequential decoder, which skips what was already handed over.
/// </summary>
internal abstract class PieceDecoder : IDisposable
{
    /// <summary>Workers that decode pieces of one file: the cores but one, at most six.</summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount - 1, 1, 6);

    private readonly int _workers;
    private readonly Queue<Task<Piece>> _ahead = new();
    // The pieces' sample buffers, reused while this file decodes and let go with it.
    private readonly ConcurrentBag<float[]> _spare = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly float[] _tail;
    private int _nextPiece;
    private float[]? _current;
    private int _currentStart, _currentAt, _currentEnd;
    private int _tailLength;
    private long _handedOver;
    private bool _sequentialMode, _sequentialSkipped;

    /// <param name="tailSamples">Samples before each cut that the next piece must give again, bit for bit.</param>
    protected PieceDecoder(int workers, int tailSamples)
    {
        _workers = workers;
        _tail = new float[tailSamples];
    }

    /// <summary>Whether a cut failed its check, so the rest came from one stream (tests).</summary>
    public bool FellBack => _sequentialMode;

    protected abstract int PieceCount { get; }

    /// <summary>Decodes piece <paramref name="index"/> (warm-up included) into a buffer from <see cref="Rent"/>; on a worker.</summary>
    protected abstract Piece Decode(int index, CancellationToken cancellation);

    /// <summary>
    /// Where the new samples of piece <paramref name="index"/> end, given that they start at
    /// <paramref name="start"/> with <paramref name="handedOver"/> samples handed over before; −1 when the
    /// piece does not give what its frames promise.
    /// </summary>
    protected abstract int NewSamplesEnd(int index, Piece piece, int start, long handedOver);

    /// <summary>Reads on from the one sequential decoder (from the file's start on its first call); samples written, 0 at the end.</summary>
    protected abstract int ReadSequential(Span<float> destination);

    public int ReadSamples(float[] destination, int offset, int count) => ReadSamples(destination.AsSpan(offset, count));

    /// <summary>Fills <paramref name="destination"/> from the stream and returns how many samples it wrote; 0 at its end.</summary>
    public int ReadSamples(Span<float> destination)
    {
        if (!_sequentialMode)
        {
            while (_current is null || _currentAt == _currentEnd)
                if (!NextPiece()) break;
        }
        if (_sequentialMode) return ReadSequentialAfterPieces(destination);
        if (_current is null) return 0;
        int n = Math.Min(destination.Length, _currentEnd - _currentAt);
        _current.AsSpan(_currentAt, n).CopyTo(destination);
        _currentAt += n;
        _handedOver += n;
        return n;
    }

    private int ReadSequentialAfterPieces(Span<float> destination)
    {
        if (!_sequentialSkipped)
        {
            _sequentialSkipped = true;
            var scratch = new float[8192];
            long left = _handedOver;
            while (left > 0)
            {
                int read = ReadSequential(scratch.AsSpan(0, (int)Math.Min(scratch.Length, left)));
                if (read <= 0) return 0;
                left -= read;
            }
        }
        return ReadSequential(destination);
    }

    /// <summary>Moves on to the next piece's new samples, checking its cut; false at the end or on a failed check.</summary>
    private bool NextPiece()
    {
        KeepTail();
        if (_current is not null) Release(_current);
        _current = null;
        while (_ahead.Count < _workers && _nextPiece < PieceCount) Start(_nextPiece++);
        if (_ahead.Count == 0) return false;
        int index = _nextPiece - _ahead.Count;
        Piece piece;
        try
        {
            piece = _ahead.Dequeue().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or IndexOutOfRangeException or InvalidOperationException or NullReferenceException or AudioFormatException or EndOfStreamException)
        {
            // A piece the codec chokes on is decoded again in the one stream, which reports it as the file's fault.
            return FallBack(null);
        }
        if (_nextPiece < PieceCount) Start(_nextPiece++);
        int start = 0;
        if (index > 0)
        {
            start = SeamEnd(piece);
            if (start < 0) return FallBack(piece);
        }
        int end = NewSamplesEnd(index, piece, start, _handedOver);
        if (end < start || end > piece.Count) return FallBack(piece);
        _current = piece.Samples;
        _currentStart = _currentAt = start;
        _currentEnd = end;
        return true;
    }

    /// <summary>Just after the only place in the piece's warm-up where the last samples handed over come out again; −1 when there is none, more than one, or they are all alike (silence matches anywhere).</summary>
    private int SeamEnd(Piece piece)
    {
        if (_tailLength != _tail.Length) return -1;
        var tail = _tail.AsSpan();
        if (!tail.ContainsAnyExcept(tail[0])) return -1;
        int found = -1;
        for (int at = 0; at + tail.Length <= piece.Count && at <= piece.SearchLimit; at += piece.SearchStep)
        {
            // Bit for bit: a float comparison would take −0 for 0.
            if (!MemoryMarshal.AsBytes(piece.Samples.AsSpan(at, tail.Length)).SequenceEqual(MemoryMarshal.AsBytes(tail))) continue;
            if (found >= 0) return -1;
            found = at + tail.Length;
        }
        return found;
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

    private bool FallBack(Piece? piece)
    {
        if (piece is { } p) Release(p.Samples);
        _sequentialMode = true;
        _stop.Cancel();
        return false;
    }

    private void Start(int index)
    {
        var token = _stop.Token;
        _ahead.Enqueue(Task.Run(() => Decode(index, token), token));
    }

    protected float[] Rent(int capacity) => _spare.TryTake(out var spare) && spare.Length >= capacity ? spare : new float[capacity];

    protected void Release(float[] samples) => _spare.Add(samples);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        _stop.Cancel();
        foreach (var task in _ahead)
        {
            try { task.Wait(); }
            catch (AggregateException) { continue; }
            Release(task.Result.Samples);
        }
        _ahead.Clear();
        _current = null;
        _stop.Dispose();
    }

    /// <summary>A decoded piece: its samples, and where in them the cut's check looks (up to a limit, at a step).</summary>
    protected readonly record struct Piece(float[] Samples, int Count, int SearchLimit, int SearchStep);
}
