namespace Floatline.Desktop;

/// <summary>
/// A picture's mipmap levels made on the CPU, all levels one after the other as the texture upload takes
/// them. Asking the driver to make them costs milliseconds per picture on a software rasteriser (it draws
/// each level and first finishes the frame's queued drawing); halving here costs a fraction of one.
/// Each level halves the one above (rounding down, never below 1, as GL sizes them) down to 1 × 1; a texel
/// averages the 2 × 2 above it weighted by alpha, so transparent texels do not darken the edges of shapes.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a full chain of a picture this size has (1 × 1 included).</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>Bytes of RGBA8 the whole chain takes.</summary>
    public static int Bytes(int width, int height)
    {
        int bytes = width * height * 4;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            bytes += width * height * 4;
        }
        return bytes;
    }

    /// <summary>
    /// Writes the full chain of an RGBA8 picture into <paramref name="chain"/> (at least <see cref="Bytes"/> long):
    /// level 0 is the picture itself. Returns the number of levels.
    /// </summary>
    public static int Build(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> chain)
    {
        int size = width * height * 4;
        if (rgba.Length < size) throw new ArgumentException("The picture is smaller than its size says.", nameof(rgba));
        if (chain.Length < Bytes(width, height)) throw new ArgumentException("The chain buffer is too small.", nameof(chain));
        rgba[..size].CopyTo(chain);
        int levels = 1, at = 0;
        while (width > 1 || height > 1)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            Halve(chain.Slice(at, width * height * 4), width, height, chain.Slice(at + width * height * 4, w * h * 4), w, h);
            at += width * height * 4;
            width = w;
            height = h;
            levels++;
        }
        return levels;
    }

    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4, c = (y1 * sw + x0) * 4, d = (y1 * sw + x1) * 4;
                int wa = src[a + 3], wb = src[b + 3], wc = src[c + 3], wd = src[d + 3];
                int alpha = wa + wb + wc + wd;
                int o = (y * dw + x) * 4;
                for (int k = 0; k < 3; k++)
                {
                    // Colour weighted by alpha; where all four are clear, their plain average keeps the colour defined.
                    dst[o + k] = alpha > 0
                        ? (byte)((src[a + k] * wa + src[b + k] * wb + src[c + k] * wc + src[d + k] * wd + alpha / 2) / alpha)
                        : (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) / 4);
                }
                dst[o + 3] = (byte)((alpha + 2) / 4);
            }
        }
    }
}
