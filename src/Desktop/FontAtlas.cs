using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// The UI's font: a system sans face (found through fontconfig, or a file the settings name) rasterised
/// once at a large size with every ASCII and Latin-1 glyph plus a few typographic marks, so accented
/// titles draw as written. Falls back to Raylib's built-in font with a warning. Measuring and drawing
/// walk the text glyph by glyph, allocating nothing.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int AtlasSize = 64;

    private static readonly int[] s_extraCodepoints =
        { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713, 0x266A };

    private readonly int[] _latin = new int[256];
    private readonly Dictionary<int, int> _extra = new();
    private bool _owned;
    private readonly int _fallbackGlyph;
    private Font _font;

    private FontAtlas(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        Array.Fill(_latin, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp is >= 0 and < 256) _latin[cp] = i;
            else _extra.TryAdd(cp, i);
        }
        _fallbackGlyph = _latin['?'] >= 0 ? _latin['?'] : 0;
        BaseSize = Math.Max(font.BaseSize, 1);
    }

    public string Source { get; private init; } = "built-in";
    public bool IsBuiltIn => !_owned;
    public int BaseSize { get; }
    public Font Font => _font;

    /// <summary>
    /// Loads <paramref name="fontFile"/>, else the system face fontconfig picks for <paramref name="pattern"/>
    /// ("sans", "sans:bold"), else the built-in font (with a warning through <paramref name="warn"/>).
    /// </summary>
    public static FontAtlas Load(string? fontFile, Action<string> warn, string pattern = "sans")
    {
        string? path = fontFile;
        if (path is not null && !File.Exists(path))
        {
            warn($"Floatline: font file '{path}' not found; using the system font.");
            path = null;
        }
        path ??= FindSystemFont(pattern);
        if (path is not null)
        {
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            for (int c = 160; c < 256; c++) codepoints.Add(c);
            codepoints.AddRange(s_extraCodepoints);
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints.ToArray(), codepoints.Count);
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontAtlas(font, owned: true) { Source = path };
            }
            warn($"Floatline: could not load the font '{path}'; text uses the built-in font.");
        }
        else warn($"Floatline: no system font found (fc-match {pattern}); text uses the built-in font.");
        return new FontAtlas(Raylib.GetFontDefault(), owned: false);
    }

    /// <summary>The file fontconfig picks for <paramref name="pattern"/>, or null when fontconfig is missing or answers nothing.</summary>
    public static string? FindSystemFont(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
#pragma warning disable RS0030 // fontconfig's own lookup of the system font, not an address to open
            using var process = Process.Start(start);
#pragma warning restore RS0030
            if (process is null) return null;
            string output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000)) { process.Kill(); return null; }
            return process.ExitCode == 0 && output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    private int GlyphIndex(char c)
    {
        if (c < 256) { int i = _latin[c]; return i >= 0 ? i : _fallbackGlyph; }
        return _extra.TryGetValue(c, out int e) ? e : _fallbackGlyph;
    }

    private float Advance(int glyph, float scale)
    {
        var g = _font.Glyphs[glyph];
        return (g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[glyph].Width) * scale;
    }

    /// <summary>Width in pixels of one line of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float scale = size / BaseSize;
        float w = 0;
        foreach (char c in text) w += Advance(GlyphIndex(c), scale);
        return w;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/> (screen pixels, y down).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color tint) =>
        Draw(text, topLeft, size, tint, _font.Texture, Vector2.Zero);

    /// <summary>
    /// Draws one line from a copy of the glyph sheet (<see cref="TryCopySheet"/>) whose top-left pixel is at
    /// <paramref name="sheetOrigin"/> of <paramref name="texture"/>: each glyph is the quad Raylib's own glyph
    /// drawing makes, padding included.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color tint, Texture2D texture, Vector2 sheetOrigin)
    {
        float scale = size / BaseSize;
        float pad = _font.GlyphPadding;
        float x = topLeft.X;
        foreach (char c in text)
        {
            int glyph = GlyphIndex(c);
            if (c != ' ')
            {
                var info = _font.Glyphs[glyph];
                var rec = _font.Recs[glyph];
                var dest = new Rectangle(x + info.OffsetX * scale - pad * scale, topLeft.Y + info.OffsetY * scale - pad * scale,
                    (rec.Width + 2f * pad) * scale, (rec.Height + 2f * pad) * scale);
                var source = new Rectangle(sheetOrigin.X + rec.X - pad, sheetOrigin.Y + rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
                Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
            }
            x += Advance(glyph, scale);
        }
    }

    /// <summary>
    /// The glyph sheet's used part as RGBA8 pixels, as the font's texture holds them (white, the glyph's
    /// coverage in alpha), rebuilt from the glyph images Raylib keeps; false when they are not there.
    /// </summary>
    public bool TryCopySheet(out byte[] rgba, out int width, out int height)
    {
        rgba = [];
        width = height = 0;
        float right = 0, bottom = 0;
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            var rec = _font.Recs[i];
            var image = _font.Glyphs[i].Image;
            if (rec.Width > 0 && rec.Height > 0 && (image.Data is null || image.Format != PixelFormat.UncompressedGrayAlpha
                || image.Width != (int)rec.Width || image.Height != (int)rec.Height || rec.X != MathF.Floor(rec.X) || rec.Y != MathF.Floor(rec.Y)))
                return false;
            right = MathF.Max(right, rec.X + rec.Width);
            bottom = MathF.Max(bottom, rec.Y + rec.Height);
        }
        // Whole blocks of 16 (clear past the glyphs), so the copy's smaller levels halve as the texture's do.
        width = Math.Min(((int)right + _font.GlyphPadding + 15) / 16 * 16, _font.Texture.Width);
        height = Math.Min(((int)bottom + _font.GlyphPadding + 15) / 16 * 16, _font.Texture.Height);
        if (width <= 0 || height <= 0) return false;
        rgba = new byte[width * height * 4];
        // Between glyphs the sheet is clear white.
        for (int p = 0; p < rgba.Length; p += 4) rgba[p] = rgba[p + 1] = rgba[p + 2] = 255;
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            var rec = _font.Recs[i];
            var image = _font.Glyphs[i].Image;
            int x0 = (int)rec.X, y0 = (int)rec.Y, w = image.Width, h = image.Height;
            var source = (byte*)image.Data;
            for (int y = 0; y < h && y0 + y < height; y++)
                for (int x = 0; x < w && x0 + x < width; x++)
                {
                    int s = (y * w + x) * 2, d = ((y0 + y) * width + x0 + x) * 4;
                    rgba[d] = rgba[d + 1] = rgba[d + 2] = source[s];
                    rgba[d + 3] = source[s + 1];
                }
        }
        return true;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
        _owned = false;
        _font = default;
    }
}
