namespace Floatline.Platform.UI;

/// <summary>
/// Measures text as the renderer will draw it, so wrapping and alignment match the screen. The host sets
/// its font's measurer on <see cref="UiSystem.TextMeasurer"/>; headless runs use <see cref="ApproximateTextMeasurer"/>.
/// Sizes are in the same units as <paramref name="fontSize"/> (glyph height).
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one line of text.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between the tops of two consecutive lines.</summary>
    float LineHeight(float fontSize);
}
