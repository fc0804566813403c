namespace Floatline.Platform;

/// <summary>
/// A read-only stream for a decoder of outside files: every read and seek is a step of a budget (a read
/// costs 1 + the bytes it returns / 64, a byte or a seek 1), and past the budget every call throws the
/// subclass's refusal, so a decoder that goes round on a damaged file (re-reading the same bytes, seeking
/// back and forth) is stopped, and one that swallows the first refusal cannot go round again.
/// Subclasses say where the bytes come from.
/// </summary>
public abstract class BudgetedStream(long budget) : Stream
{
    public long Steps { get; private set; }
    public long Budget => budget;

    /// <summary>The exception thrown once the steps pass the budget.</summary>
    protected abstract Exception OverBudget();

    protected void Step(long cost)
    {
        Steps += cost;
        if (Steps > budget) throw OverBudget();
    }

    protected abstract int ReadCore(Span<byte> buffer);
    protected abstract int ReadByteCore();
    protected abstract long SeekCore(long offset, SeekOrigin origin);

    public sealed override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public sealed override int Read(Span<byte> buffer)
    {
        Step(1);
        int n = ReadCore(buffer);
        Step(n / 64);
        return n;
    }

    public sealed override int ReadByte()
    {
        Step(1);
        return ReadByteCore();
    }

    public sealed override long Seek(long offset, SeekOrigin origin)
    {
        Step(1);
        return SeekCore(offset, origin);
    }

    public override bool CanRead => true;
    public override bool CanWrite => false;
    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
