/*
 * Holds a played session in memory and turns it into a compact binary stream and back. Write puts
 * a plain six-byte header first, then compresses identity, store, marks, frames, channels and
 * result; TryRead takes the same sections in the same order, so the two must change together.
 * WriteFrame and ReadFrame code each frame against the one before it, so frames can only be
 * decoded from the first onward. Save and TryLoad wrap the pair for files. Reading checks counts
 * and text lengths before using them, and reports expected failures as a null result with an error
 * text.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Floatline.Platform.Input;
using Floatline.Platform.Storage;

namespace Floatline.Platform.Replays;

/// <summary>
/// A lossless recording of what a host fed the runtime: an identity (what was played, by which code),
/// the stored values the recording started from, every frame's time step and input, marks for events
/// the host delivered at a given frame (ad results and the like), and a closing result. Written
/// compressed; a frame that repeats the one before costs one byte.
/// </summary>
public sealed class InputRecording
{
    /// <summary>
    /// Five bytes long; the six-byte head in TryRead and its split at index 5 depend on that
    /// length.
    /// </summary>
    private static ReadOnlySpan<byte> Magic => "FLREC"u8;
    /// <summary>
    /// Must change whenever the layout does, because TryRead refuses any other value instead of
    /// guessing at the fields.
    /// </summary>
    private const byte FormatVersion = 2;

    // Bounds that keep a damaged or hostile file from costing more than a long song's worth of memory.
    private const int MaxFrames = 4_000_000;
    private const int MaxEntries = 100_000;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters.
    /// </summary>
    private const int MaxText = 64 * 1024;
    /// <summary>
    /// Applies to the data after decompression, since a small compressed file can expand
    /// enormously.
    /// </summary>
    private const long MaxDecodedBytes = 256L * 1024 * 1024;
    private const int IoBuffer = 64 * 1024;

    public Dictionary<string, string> Identity { get; } = new(StringComparer.Ordinal);
    public List<StoredEntry> Store { get; } = new();
    public List<FrameMark> Marks { get; } = new();
    public List<FrameInput> Frames { get; } = new();
    public Dictionary<string, string> Result { get; } = new(StringComparer.Ordinal);

    /// <summary>Series of numbers recorded beside the frames (a ridden line, say), by name.</summary>
    public Dictionary<string, double[]> Channels { get; } = new(StringComparer.Ordinal);

    public void Write(Stream output)
    {
        output.Write(Magic);
        output.WriteByte(FormatVersion);
        // The header stays outside the compression so a reader can reject a foreign file before
        // decompressing. Disposal runs in reverse order: the writer flushes into the buffer, the
        // buffer into the compressor, and the compressor finishes its data in output, which stays
        // open for the caller.
        using var zip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true);
        // The writer's many small writes (a byte a frame) reach the compressor in large blocks.
        using var buffered = new BufferedStream(zip, IoBuffer);
        using var w = new BinaryWriter(buffered, Encoding.UTF8, leaveOpen: true);
        WritePairs(w, Identity);
        w.Write(Store.Count);
        foreach (var e in Store)
        {
            w.Write(e.Key);
            // The kind byte tells the reader which value follows: 0 for a number, 1 for text. A
            // null Text is what marks an entry as a number.
            w.Write(e.Text is null ? (byte)0 : (byte)1);
            if (e.Text is null) w.Write(e.Number);
            else w.Write(e.Text);
        }
        w.Write(Marks.Count);
        foreach (var m in Marks)
        {
            w.Write(m.Frame);
            w.Write(m.Name);
            w.Write(m.Value);
        }
        w.Write(Frames.Count);
        // The first frame has no predecessor, so it is compared with a default one; TryRead starts
        // from the same baseline.
        var last = default(FrameInput);
        foreach (var f in Frames)
        {
            WriteFrame(w, f, last);
            last = f;
        }
        w.Write(Channels.Count);
        // Sorting makes the order in the file independent of the order in which channels were
        // added.
        foreach (var name in SortedKeys(Channels))
        {
            var values = Channels[name];
            w.Write(name);
            w.Write(values.Length);
            foreach (var v in values) w.Write(v);
        }
        WritePairs(w, Result);
    }

    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The data goes to a neighbouring file that is closed before the move, so a write that
        // fails halfway leaves an earlier recording at this path intact.
        var temp = path + ".tmp";
        using (var file = File.Create(temp)) Write(file);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a recording; a damaged, truncated or foreign file gives an error text instead.</summary>
    public static InputRecording? TryRead(Stream input, out string? error)
    {
        error = null;
        try
        {
            Span<byte> head = stackalloc byte[6];
            // Throws when fewer than six bytes are left, which the catch below turns into a
            // damaged-recording error.
            input.ReadExactly(head);
            if (!head[..5].SequenceEqual(Magic)) { error = "not a Floatline recording"; return null; }
            if (head[5] != FormatVersion) { error = $"recording format {head[5]} is not the supported {FormatVersion}"; return null; }
            using var zip = new GZipStream(input, CompressionMode.Decompress, leaveOpen: true);
            using var bounded = new BoundedReadStream(zip, MaxDecodedBytes);
            // The reader's many small reads are served from a block taken from the decompressor at once.
            using var buffered = new BufferedStream(bounded, IoBuffer);
            using var r = new BinaryReader(buffered, Encoding.UTF8, leaveOpen: true);
            var rec = new InputRecording();
            ReadPairs(r, rec.Identity);
            int stored = Count(r, MaxEntries);
            for (int i = 0; i < stored; i++)
            {
                var key = Text(r);
                byte kind = r.ReadByte();
                rec.Store.Add(kind switch
                {
                    0 => StoredEntry.OfNumber(key, r.ReadInt32()),
                    1 => StoredEntry.OfText(key, Text(r)),
                    _ => throw new InvalidDataException("unknown stored value kind"),
                });
            }
            int marks = Count(r, MaxEntries);
            // Arguments are evaluated left to right, so the reads follow the written order: frame,
            // name, value.
            for (int i = 0; i < marks; i++) rec.Marks.Add(new FrameMark(r.ReadInt32(), Text(r), r.ReadInt32()));
            int frames = Count(r, MaxFrames);
            var last = default(FrameInput);
            for (int i = 0; i < frames; i++)
            {
                // Each decoded frame becomes the baseline for the next one.
                last = ReadFrame(r, last);
                rec.Frames.Add(last);
            }
            int channels = Count(r, 64);
            for (int i = 0; i < channels; i++)
            {
                var name = Text(r);
                // The count is checked before the array is made, so one channel allocates at most
                // 4,000,000 doubles, about 32 MB.
                var values = new double[Count(r, MaxFrames)];
                for (int k = 0; k < values.Length; k++) values[k] = r.ReadDouble();
                rec.Channels[name] = values;
            }
            ReadPairs(r, rec.Result);
            return rec;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or EndOfStreamException
                                       or DecoderFallbackException or FormatException)
        {
            // The partly filled recording is dropped; callers get a whole one or none.
            error = $"damaged recording ({ex.Message})";
            return null;
        }
    }

    /// <summary>
    /// Failures while reading the content come back from TryRead as its own error; the catch here
    /// covers a file that cannot be opened, such as a missing or forbidden one.
    /// </summary>
    public static InputRecording? TryLoad(string path, out string? error)
    {
        try
        {
            using var file = File.OpenRead(path);
            return TryRead(file, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read {path}: {ex.Message}";
            return null;
        }
    }

    /// <summary>
    /// One byte of flags leads each frame, and all eight bits are taken. Wheel and Pressed mean a
    /// non-zero value in this frame, Down is the pointer state itself and carries no data, and the
    /// others mean a difference from the previous frame.
    /// </summary>
    [Flags]
    private enum Changed : byte
    {
        None = 0, Delta = 1, Down = 2, Pointer = 4, Wheel = 8, Stick = 16, Screen = 32, Pressed = 64, Held = 128,
    }

    private static void WriteFrame(BinaryWriter w, in FrameInput f, in FrameInput last)
    {
        var c = Changed.None;
        // Comparing bits rather than values keeps the time step exact: 0 and -0 count as
        // different, and a NaN equals its own repeat.
        if (BitConverter.SingleToInt32Bits(f.DeltaSeconds) != BitConverter.SingleToInt32Bits(last.DeltaSeconds)) c |= Changed.Delta;
        if (f.PointerDown) c |= Changed.Down;
        if (f.Pointer != last.Pointer) c |= Changed.Pointer;
        if (f.Wheel != 0) c |= Changed.Wheel;
        if (BitConverter.SingleToInt32Bits(f.StickX) != BitConverter.SingleToInt32Bits(last.StickX)) c |= Changed.Stick;
        if (f.ScreenSize != last.ScreenSize) c |= Changed.Screen;
        if (f.Pressed.Bits != 0) c |= Changed.Pressed;
        if (f.Held != last.Held) c |= Changed.Held;
        // The flags come first, then only the flagged fields, in the order ReadFrame expects. A
        // pointer that moves while held down gives 2 + 4 = 6 and two floats, nine bytes in all; an
        // unchanged frame without wheel or pressed keys is the single flag byte.
        w.Write((byte)c);
        if (c.HasFlag(Changed.Delta)) w.Write(f.DeltaSeconds);
        if (c.HasFlag(Changed.Pointer)) { w.Write(f.Pointer.X); w.Write(f.Pointer.Y); }
        if (c.HasFlag(Changed.Wheel)) w.Write(f.Wheel);
        if (c.HasFlag(Changed.Stick)) w.Write(f.StickX);
        if (c.HasFlag(Changed.Screen)) { w.Write(f.ScreenSize.X); w.Write(f.ScreenSize.Y); }
        if (c.HasFlag(Changed.Pressed)) w.Write(f.Pressed.Bits);
        if (c.HasFlag(Changed.Held)) w.Write(f.Held.Bits);
    }

    private static FrameInput ReadFrame(BinaryReader r, in FrameInput last)
    {
        var c = (Changed)r.ReadByte();
        float delta = c.HasFlag(Changed.Delta) ? r.ReadSingle() : last.DeltaSeconds;
        var pointer = c.HasFlag(Changed.Pointer) ? new Vector2(r.ReadSingle(), r.ReadSingle()) : last.Pointer;
        // Wheel and pressed keys belong to one frame, so an absent flag means zero or empty here,
        // whereas the other fields carry over from the last frame.
        float wheel = c.HasFlag(Changed.Wheel) ? r.ReadSingle() : 0f;
        float stick = c.HasFlag(Changed.Stick) ? r.ReadSingle() : last.StickX;
        var screen = c.HasFlag(Changed.Screen) ? new Vector2(r.ReadSingle(), r.ReadSingle()) : last.ScreenSize;
        var pressed = c.HasFlag(Changed.Pressed) ? new KeySet(r.ReadUInt32()) : KeySet.Empty;
        var held = c.HasFlag(Changed.Held) ? new KeySet(r.ReadUInt32()) : last.Held;
        // NaN, infinite and negative time steps are refused, which makes TryRead fail for the
        // whole recording.
        if (!float.IsFinite(delta) || delta < 0) throw new InvalidDataException("bad frame time step");
        return new FrameInput(delta, c.HasFlag(Changed.Down), pointer, wheel, stick, screen, pressed, held);
    }

    private static void WritePairs(BinaryWriter w, Dictionary<string, string> pairs)
    {
        w.Write(pairs.Count);
        foreach (var k in SortedKeys(pairs))
        {
            w.Write(k);
            w.Write(pairs[k]);
        }
    }

    /// <summary>The keys in ordinal order, sorted as plain strings (sorting the pairs needs code made at run time).</summary>
    private static string[] SortedKeys<T>(Dictionary<string, T> table)
    {
        var keys = new string[table.Count];
        table.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    private static void ReadPairs(BinaryReader r, Dictionary<string, string> into)
    {
        int n = Count(r, MaxEntries);
        // C# evaluates the index before the right-hand side, so the key is read first, as written.
        // A repeated key keeps the later value.
        for (int i = 0; i < n; i++) into[Text(r)] = Text(r);
    }

    /// <summary>
    /// Runs before the caller loops or allocates, so a corrupt count cannot drive either beyond
    /// max.
    /// </summary>
    private static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException($"count {n} out of range");
        return n;
    }

    private static string Text(BinaryReader r)
    {
        // BinaryReader's own length prefix, checked before it allocates.
        int length = Read7BitLength(r);
        if (length > MaxText) throw new InvalidDataException("text too long");
        var bytes = r.ReadBytes(length);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so
        // truncation has to be detected here.
        if (bytes.Length != length) throw new EndOfStreamException();
        // Invalid UTF-8 throws, and TryRead reports it, rather than being silently replaced by
        // substitute characters.
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
    }

    /// <summary>
    /// Each byte carries seven bits, lowest group first, and its high bit says that another
    /// follows. The bytes 0xAC 0x02 give 44 + (2 &lt;&lt; 7) = 300.
    /// </summary>
    private static int Read7BitLength(BinaryReader r)
    {
        int value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = r.ReadByte();
            value |= (b & 0x7F) << shift;
            // The fifth byte is shifted by 28 and can reach the sign bit, hence the test for a
            // negative length.
            if ((b & 0x80) == 0) return value < 0 ? throw new InvalidDataException("bad text length") : value;
        }
        // Reached when the fifth byte still announces another, more than a 32-bit length can need.
        throw new InvalidDataException("bad text length");
    }
}
