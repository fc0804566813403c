using System.Text;

namespace Floatline;

/// <summary>
/// One of the console's output streams, opened when something is first written to it: setting up the
/// console's writer (its encoding, its stream) costs start-up time that a run printing nothing never needs.
/// </summary>
internal sealed class ConsoleStream : TextWriter
{
    private readonly Lazy<TextWriter> _writer;

    private ConsoleStream(Func<TextWriter> open) => _writer = new Lazy<TextWriter>(open, LazyThreadSafetyMode.ExecutionAndPublication);

    public static TextWriter Out() => new ConsoleStream(() => Console.Out);

    public static TextWriter Error() => new ConsoleStream(() => Console.Error);

    private TextWriter Writer => _writer.Value;

    public override Encoding Encoding => Writer.Encoding;

    public override IFormatProvider FormatProvider => Writer.FormatProvider;

    public override string NewLine
    {
#pragma warning disable CS8765 // the console's writer takes null as its default line end, as TextWriter does
        get => Writer.NewLine;
        set => Writer.NewLine = value;
#pragma warning restore CS8765
    }

    public override void Write(char value) => Writer.Write(value);

    public override void Write(char[] buffer, int index, int count) => Writer.Write(buffer, index, count);

    public override void Write(ReadOnlySpan<char> buffer) => Writer.Write(buffer);

    public override void Write(string? value) => Writer.Write(value);

    public override void WriteLine() => Writer.WriteLine();

    public override void WriteLine(string? value) => Writer.WriteLine(value);

    public override void WriteLine(ReadOnlySpan<char> buffer) => Writer.WriteLine(buffer);

    public override void Flush()
    {
        if (_writer.IsValueCreated) _writer.Value.Flush();
    }

    /// <summary>Flushes; the console's own writer stays open.</summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing) Flush();
        base.Dispose(disposing);
    }
}
