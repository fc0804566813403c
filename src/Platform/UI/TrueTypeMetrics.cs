using System.Buffers.Binary;

namespace Floatline.Platform.UI;

/// <summary>
/// Advance widths read straight from a TrueType file (its head, hhea, hmtx and cmap format 4 tables), so
/// text can be measured as the window draws it without a window. Widths are rounded down at
/// <see cref="BaseSize"/> pixels per line height the way the window's font atlas rounds them, then scaled.
/// </summary>
public sealed class TrueTypeMetrics
{
    /// <summary>The pixel size the window's font atlas is rasterised at.</summary>
    public const int BaseSize = 64;

    private readonly float[] _advance = new float[256];
    private readonly float _fallback;

    private TrueTypeMetrics(byte[] font)
    {
        var tables = Tables(font);
        int hhea = tables["hhea"], hmtx = tables["hmtx"], cmap = tables["cmap"];
        short ascent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4));
        short descent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hhea + 34));
        float scale = BaseSize / (float)(ascent - descent);
        float Advance(int glyph)
        {
            int i = Math.Min(glyph, metrics - 1);
            int units = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hmtx + 4 * i));
            return MathF.Floor(units * scale);
        }
        var glyphs = Latin1Glyphs(font, cmap);
        _fallback = Advance(0);
        for (int c = 0; c < 256; c++) _advance[c] = glyphs[c] > 0 ? Advance(glyphs[c]) : _fallback;
    }

    /// <summary>Reads a font file; null (with the reason) when it is missing or not a TrueType font this reader knows.</summary>
    public static TrueTypeMetrics? TryLoad(string path, out string error)
    {
        error = "";
        try
        {
            return new TrueTypeMetrics(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or KeyNotFoundException or ArgumentOutOfRangeException or InvalidDataException)
        {
            error = $"{path}: {e.Message}";
            return null;
        }
    }

    /// <summary>Width of one line at <paramref name="size"/> (the line height the window draws).</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (char c in text) w += c < 256 ? _advance[c] : _fallback;
        return w * size / BaseSize;
    }

    private static Dictionary<string, int> Tables(byte[] font)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(font, at, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 8));
        }
        return tables;
    }

    // The glyph of each Latin-1 character from the first Unicode BMP subtable (format 4).
    private static int[] Latin1Glyphs(byte[] font, int cmap)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rec));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rec + 2));
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub)) != 4) continue;
            if (!(platform == 3 && encoding == 1) && platform != 0) continue;
            var glyphs = new int[256];
            int segs = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub + 6)) / 2;
            int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
            for (int c = 0; c < 256; c++)
                for (int s = 0; s < segs; s++)
                {
                    int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + 2 * s));
                    if (c > end) continue;
                    int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + 2 * s));
                    if (c < start) break;
                    int delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + 2 * s));
                    int offset = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offsets + 2 * s));
                    int glyph;
                    if (offset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        int at = offsets + 2 * s + offset + 2 * (c - start);
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    glyphs[c] = glyph;
                    break;
                }
            return glyphs;
        }
        throw new InvalidDataException("no Unicode format 4 character map");
    }
}
