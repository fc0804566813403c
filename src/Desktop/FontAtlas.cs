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
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color tint)
    {
        float scale = size / BaseSize;
        float x = topLeft.X;
        foreach (char c in text)
        {
            int glyph = GlyphIndex(c);
            int cp = _font.Glyphs[glyph].Value;
            if (c != ' ') Raylib.DrawTextCodepoint(_font, cp, new Vector2(x, topLeft.Y), size, tint);
            x += Advance(glyph, scale);
        }
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
        _owned = false;
        _font = default;
    }
}
