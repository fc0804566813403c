namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// The file as the decoders see it: every read and seek (setting the position too) is a step of a budget,
/// and a decoder that goes on well past what an honest file needs is stopped with <see cref="AudioFormatException"/>.
/// </summary>
internal sealed class ReadBudgetStream : BudgetedStream
{
    /// <summary>Steps allowed per byte of the file, plus a fixed allowance.</summary>
    public const int StepsPerByte = 4;
    public const int FixedSteps = 1 << 16;

    private readonly Stream _inner;

    public ReadBudgetStream(Stream inner) : base(inner.Length * StepsPerByte + FixedSteps) => _inner = inner;

    protected override Exception OverBudget() => new AudioFormatException("the file is damaged (its decoder read far more than it holds)");

    public override bool CanSeek => _inner.CanSeek;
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

    protected override int ReadCore(Span<byte> buffer) => _inner.Read(buffer);
    protected override int ReadByteCore() => _inner.ReadByte();
    protected override long SeekCore(long offset, SeekOrigin origin) => _inner.Seek(offset, origin);

    protected override void Dispose(bool disposing)
    {
        if (disposing) _inner.Dispose();
        base.Dispose(disposing);
    }
}
