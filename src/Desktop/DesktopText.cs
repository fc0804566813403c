using System.Numerics;
using Floatline.Platform.UI;

namespace Floatline.Desktop;

/// <summary>
/// The window's text: a regular and a bold face of the system sans font, measured exactly as drawn so the
/// UI toolkit's wrapping and alignment match the screen. Without a bold face, bold is drawn twice,
/// a little apart.
/// </summary>
internal sealed class DesktopText : ITextMeasurer, IDisposable
{
    private readonly FontAtlas _regular;
    private readonly FontAtlas? _bold;

    public DesktopText(string? fontFile, Action<string> warn)
    {
        _regular = FontAtlas.Load(fontFile, warn);
        // A chosen font file has no known bold sibling: embolden it instead of mixing faces.
        if (fontFile is null && !_regular.IsBuiltIn && FontAtlas.FindSystemFont("sans:bold") is { } boldFile && boldFile != _regular.Source)
            _bold = FontAtlas.Load(boldFile, warn);
    }

    public FontAtlas Regular => _regular;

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
        if (!bold) { _regular.Draw(text, topLeft, fontSize, tint); return; }
        if (_bold is not null) { _bold.Draw(text, topLeft, fontSize, tint); return; }
        _regular.Draw(text, topLeft, fontSize, tint);
        _regular.Draw(text, topLeft + new Vector2(FauxBoldOffset(fontSize), 0), fontSize, tint);
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold?.Dispose();
    }
}
