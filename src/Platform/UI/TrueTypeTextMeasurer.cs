namespace Floatline.Platform.UI;

/// <summary>
/// Measures text with the real font's advance widths (<see cref="TrueTypeMetrics"/>), as the window does;
/// bold uses the bold face when there is one, else the regular face plus the window's faux-bold offset.
/// </summary>
public sealed class TrueTypeTextMeasurer(TrueTypeMetrics regular, TrueTypeMetrics? boldFace) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (!bold) return regular.Measure(text, fontSize);
        return boldFace is not null ? boldFace.Measure(text, fontSize) : regular.Measure(text, fontSize) + MathF.Max(1f, fontSize / 28f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
