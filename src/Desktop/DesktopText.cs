using System.Numerics;
using Floatline.Platform.UI;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// The window's text: a regular and a bold face of the system sans font, measured exactly as drawn so the
/// UI toolkit's wrapping and alignment match the screen. Without a bold face, bold is drawn twice,
/// a little apart. Placed in the UI's atlas, both faces draw from copies of their glyph sheets there.
/// </summary>
internal sealed class DesktopText : ITextMeasurer, IDisposable
{
    private readonly FontAtlas _regular;
    private readonly FontAtlas? _bold;
    private Texture2D _sheets;
    private Vector2? _regularSheet, _boldSheet;

    public DesktopText(string? fontFile, Action<string> warn)
    {
        _regular = FontAtlas.Load(fontFile, warn);
        // A chosen font file has no known bold sibling: embolden it instead of mixing faces.
        if (fontFile is null && !_regular.IsBuiltIn && FontAtlas.FindSystemFont("sans:bold") is { } boldFile && boldFile != _regular.Source)
            _bold = FontAtlas.Load(boldFile, warn);
    }

    public FontAtlas Regular => _regular;

    /// <summary>Copies both faces' glyph sheets into <paramref name="atlas"/>; text then draws from it (a face that does not fit keeps its own texture).</summary>
    public void PlaceIn(UiAtlas atlas)
    {
        _sheets = atlas.Gpu;
        _regularSheet = Place(_regular, atlas);
        if (_bold is not null) _boldSheet = Place(_bold, atlas);
    }

    private static Vector2? Place(FontAtlas face, UiAtlas atlas) =>
        face.TryCopySheet(out var rgba, out int w, out int h) && atlas.TryPlaceSheet(rgba, w, h, out var origin) ? origin : null;

    private void DrawFace(FontAtlas face, Vector2? sheet, ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Raylib_cs.Color tint)
    {
        if (sheet is { } origin) face.Draw(text, topLeft, fontSize, tint, _sheets, origin);
        else face.Draw(text, topLeft, fontSize, tint);
    }

    private static float FauxBoldOffset(float size) => MathF.Max(1f, size / 28f);

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (!bold) return _regular.Measure(text, fontSize);
        if (_bold is not null) return _bold.Measure(text, fontSize);
        return _regular.Measure(text, fontSize) + FauxBoldOffset(fontSize);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, bool bold, Raylib_cs.Color tint)
    {
        if (!bold) { DrawFace(_regular, _regularSheet, text, topLeft, fontSize, tint); return; }
        if (_bold is not null) { DrawFace(_bold, _boldSheet, text, topLeft, fontSize, tint); return; }
        DrawFace(_regular, _regularSheet, text, topLeft, fontSize, tint);
        DrawFace(_regular, _regularSheet, text, topLeft + new Vector2(FauxBoldOffset(fontSize), 0), fontSize, tint);
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold?.Dispose();
    }
}
