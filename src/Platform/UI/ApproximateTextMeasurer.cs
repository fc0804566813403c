namespace Floatline.Platform.UI;

/// <summary>
/// Text widths from a small table of typical glyph widths of a sans-serif font (narrow i and l, wide m
/// and w, capitals wider than lower case). Close enough for headless layout and tests; not exact.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float em = 0;
        foreach (char c in text) em += Advance(c);
        return em * fontSize * (bold ? 1.07f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    private static float Advance(char c) => c switch
    {
        ' ' or 'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' or 'I' => 0.3f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.4f,
        'm' or 'w' or 'M' or 'W' => 0.88f,
        >= 'A' and <= 'Z' => 0.7f,
        >= '0' and <= '9' => 0.62f,
        _ => 0.58f,
    };
}
