namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// The file as the decoders see it: every read and seek is counted, and a decoder that goes on well past
/// what an honest file needs (re-reading the same bytes, or seeking back and forth on a damaged one) is
/// stopped with <see cref="AudioFormatException"/>. Once over, every later call fails too, so a decoder
/// that swallows the first failure cannot go round again.
/// </summary>
internal sealed class ReadBudgetStream : Stream
{
    /// <summary>Steps allowed per byte of the file (a read costs 1 + the bytes it returns / 64, a seek 1), plus a fixed allowance.</summary>
    public const int StepsPerByte = 4;
    public const int FixedSteps = 1 << 16;

    private readonly Stream _inner;
    private bool _over;

    public ReadBudgetStream(Stream inner)
    {
        _inner = inner;
        Budget = inner.Length * StepsPerByte + FixedSteps;
    }

    public long Steps { get; private set; }
    public long Budget { get; }

    private void Step(long cost)
    {
        Steps += cost;
        if (Steps > Budget) _over = true;
        if (_over) throw new AudioFormatException("the file is damaged (its decoder read far more than it holds)");
    }

    public override bool CanRead => true;
    public override bool CanSeek => _inner.CanSeek;
    public override bool CanWrite => false;
    public override long Length => _inner.Length;

    public override long Position
    {
        get => _inner.Position;
        set
        {
            Step(1);
            _inner.Position = value;
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        Step(1);
        int n = _inner.Read(buffer);
        Step(n / 64);
        return n;
    }

    public override int ReadByte()
    {
        Step(1);
        return _inner.ReadByte();
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        Step(1);
        return _inner.Seek(offset, origin);
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _inner.Dispose();
        base.Dispose(disposing);
    }
}
