using Floatline.Platform.Rendering;
using StbImageSharp;

namespace Floatline.Platform.Services.Web;

/// <summary>
/// Turns a downloaded picture file (PNG, JPEG, BMP, TGA, GIF's first frame...) into an RGBA texture.
/// The file comes from the network, so the decoder reads it through a <see cref="BudgetedReader"/>:
/// every read and seek is one step of a budget proportional to the file's size, seeks stay inside the
/// file, and a decoder that goes on past the budget (as it does on some truncated or damaged files,
/// which it would otherwise read for ever) is stopped and the picture refused.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Steps allowed per byte of the file, plus a fixed allowance for headers and tables.</summary>
    public const int StepsPerByte = 8;
    public const int FixedSteps = 1 << 16;

    /// <summary>
    /// Decodes <paramref name="file"/>. The header is read first, so a file claiming a side above
    /// <paramref name="maxSide"/> is refused before any pixel memory is taken.
    /// </summary>
    /// <exception cref="InvalidDataException">Not a picture, damaged, over its step budget, or too large.</exception>
    public static Texture Decode(byte[] file, int maxSide, string name = "picture") => Decode(file, maxSide, name, out _);

    /// <inheritdoc cref="Decode(byte[], int, string)"/>
    /// <param name="steps">Steps the decoder took (reads and seeks), for measuring the budget.</param>
    public static Texture Decode(byte[] file, int maxSide, string name, out long steps)
    {
        ArgumentNullException.ThrowIfNull(file);
        long budget = (long)file.Length * StepsPerByte + FixedSteps;
        steps = 0;
        ImageInfo? info;
        using (var header = new BudgetedReader(file, budget))
        {
            info = Guard(() => ImageInfo.FromStream(header), header);
            steps += header.Steps;
        }
        if (info is not { } i || i.Width <= 0 || i.Height <= 0) throw new InvalidDataException("not a picture in a known format");
        if (i.Width > maxSide || i.Height > maxSide)
            throw new InvalidDataException($"picture is {i.Width} × {i.Height}, larger than {maxSide} pixels a side");
        ImageResult image;
        using (var body = new BudgetedReader(file, budget))
        {
            image = Guard(() => ImageResult.FromStream(body, ColorComponents.RedGreenBlueAlpha), body);
            steps += body.Steps;
        }
        if (image is null || image.Data is null || image.Width != i.Width || image.Height != i.Height || image.Data.Length != image.Width * image.Height * 4)
            throw new InvalidDataException("picture could not be decoded");
        // Decoded rows run from the top, as the texture's do.
        return new Texture(image.Width, image.Height, image.Data) { Name = name };
    }

    // The decoder is a port of C code: a damaged file can surface as any exception it happens to hit.
    // All of them mean the same thing here, a picture that cannot be read.
    private static T Guard<T>(Func<T> decode, BudgetedReader reader)
    {
        try { return decode(); }
        catch (BudgetedReader.OverBudgetException ex)
        {
            throw new InvalidDataException($"picture decoding stopped ({ex.Message}) after {reader.Steps} steps of {reader.Budget}");
        }
#pragma warning disable CA1031 // see above: every failure of the decoder is a bad picture
        catch (Exception ex) when (ex is not OutOfMemoryException)
#pragma warning restore CA1031
        {
            throw new InvalidDataException("picture could not be decoded: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// The file as the decoder sees it, every read and seek a step of the budget. Seeks are clamped to
    /// the file, so "at end" is always seen at the end.
    /// </summary>
    public sealed class BudgetedReader(byte[] data, long budget) : BudgetedStream(budget)
    {
        private long _position;

        public sealed class OverBudgetException(string why) : Exception(why);

        protected override Exception OverBudget() => new OverBudgetException("over budget");

        public override bool CanSeek => true;
        public override long Length => data.Length;

        public override long Position
        {
            get => _position;
            set => _position = Math.Clamp(value, 0, data.Length);
        }

        /// <summary>Reads asked for after the end of the file.</summary>
        public long PastEnd { get; private set; }

        public const int MaxPastEnd = 4096;

        // The decoder reads zeros past the end of a short file; a little is normal, much is a cut file.
        private void ReadPastEnd()
        {
            if (++PastEnd > MaxPastEnd) throw new OverBudgetException("the file ends early");
        }

        protected override int ReadByteCore()
        {
            if (_position < data.Length) return data[_position++];
            ReadPastEnd();
            return -1;
        }

        protected override int ReadCore(Span<byte> buffer)
        {
            int n = (int)Math.Min(buffer.Length, data.Length - _position);
            if (n == 0 && buffer.Length > 0) ReadPastEnd();
            data.AsSpan((int)_position, n).CopyTo(buffer);
            _position += n;
            return n;
        }

        protected override long SeekCore(long offset, SeekOrigin origin)
        {
            Position = origin switch
            {
                SeekOrigin.Begin => offset,
                SeekOrigin.Current => _position + offset,
                _ => data.Length + offset,
            };
            return _position;
        }
    }
}
