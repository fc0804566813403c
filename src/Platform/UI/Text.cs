using System.Numerics;

namespace Floatline.Platform.UI;

/// <summary>
/// A string drawn in its rectangle: font size in canvas units, colour, alignment, bold, word wrapping and,
/// optionally, shrinking until it fits. Lines are broken with <see cref="UiSystem.TextMeasurer"/> and kept
/// until the string, size or width changes. Texts do not stop the pointer unless
/// <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private long _number; // with _numberPending, what _value is to become when next read
    private bool _numberPending;
    private bool _valueIsNumber; // _value is (or is to become) the digits of _number
    private float _fontSize = 40f;
    private TextAlignment _alignment = TextAlignment.MiddleCenter;
    private bool _bold;
    private bool _wrap = true;
    private bool _shrinkToFit;
    private float _minFontSize = 16f;
    private float _lineSpacing = 1f;
    private bool _ellipsis;
    private bool _ellipsisAtStart;

    // Room for two lines from the start: a caption first shown mid-ride lays out without growing them.
    [NotCopied] private readonly List<string> _lines = new(2);
    [NotCopied] private readonly List<float> _widths = new(2);
    [NotCopied] private (string? Value, float Size, float Width, float Height, bool Bold, bool Wrap, bool Shrink, float Min, bool Ellipsis, bool AtStart, ITextMeasurer? M) _key;
    [NotCopied] private float _laidSize;
    // A number's digits, written in place when it changes: drawing a counter makes no string.
    [NotCopied] private readonly char[] _digits = new char[20];

    // Each try at a size that fits is this much smaller than the last.
    private const float ShrinkStep = 0.92f;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get
        {
            if (_numberPending)
            {
                _value = _number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _numberPending = false;
            }
            return _value;
        }
        set
        {
            _value = value ?? "";
            _numberPending = false;
            _valueIsNumber = false;
        }
    }

    /// <summary>
    /// Shows a whole number (invariant digits, no separators). Its string is made only when the text is read:
    /// a number that fits its rectangle on one line is drawn from digits kept by the text, so a counter changed
    /// every frame makes no string.
    /// </summary>
    public void SetNumber(long number)
    {
        if ((_numberPending || _valueIsNumber) && number == _number) return;
        _number = number;
        _numberPending = true;
        _valueIsNumber = true;
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The font size must be positive.");
    }

    public TextAlignment Alignment { get => _alignment; set => _alignment = value; }
    public bool Bold { get => _bold; set => _bold = value; }

    /// <summary>Breaks lines at spaces (or inside a word longer than the width) to stay within the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set => _wrap = value; }

    /// <summary>Lowers the size step by step, down to <see cref="MinFontSize"/>, until the text fits its rectangle.</summary>
    public bool ShrinkToFit { get => _shrinkToFit; set => _shrinkToFit = value; }

    public float MinFontSize { get => _minFontSize; set => _minFontSize = MathF.Max(1f, value); }

    /// <summary>Multiplier on the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set => _lineSpacing = MathF.Max(0.1f, value); }

    /// <summary>When the text still does not fit at its smallest size, shows the lines that fit and ends the last with "…".</summary>
    public bool Ellipsis { get => _ellipsis; set => _ellipsis = value; }

    /// <summary>With <see cref="Ellipsis"/>, a line too wide loses its start instead of its end ("…/Music/Albums"), for texts whose end matters most.</summary>
    public bool EllipsisAtStart { get => _ellipsisAtStart; set => _ellipsisAtStart = value; }

    /// <summary>The lines as last laid out (after a draw or <see cref="Layout"/>).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The size used after shrinking.</summary>
    public float LaidOutFontSize => _laidSize;

    /// <summary>Lays the text out for its current rectangle and returns the size of the block in canvas units.</summary>
    public Vector2 Layout()
    {
        var rt = GetComponent<RectTransform>();
        var rect = rt?.Rect ?? new UiRect(0, 0, float.MaxValue, float.MaxValue);
        var measurer = SceneObject.Runtime?.Ui.TextMeasurer ?? new ApproximateTextMeasurer();
        Relayout(rect, measurer);
        float w = 0;
        foreach (var x in _widths) w = MathF.Max(w, x);
        return new Vector2(w, _lines.Count * measurer.LineHeight(_laidSize) * _lineSpacing);
    }

    /// <summary>The block size the text would need on one line per paragraph (for sizing a rectangle to its text).</summary>
    public Vector2 PreferredSize()
    {
        var measurer = SceneObject.Runtime?.Ui.TextMeasurer ?? new ApproximateTextMeasurer();
        float w = 0;
        int lines = 0;
        foreach (var para in Value.Split('\n'))
        {
            w = MathF.Max(w, measurer.MeasureWidth(para, _fontSize, _bold));
            lines++;
        }
        return new Vector2(w, lines * measurer.LineHeight(_fontSize) * _lineSpacing);
    }

    private void Relayout(UiRect rect, ITextMeasurer measurer)
    {
        (string? Value, float Size, float Width, float Height, bool Bold, bool Wrap, bool Shrink, float Min, bool Ellipsis, bool AtStart, ITextMeasurer? M) key = (Value, _fontSize, rect.Width, rect.Height, _bold, _wrap, _shrinkToFit, _minFontSize, _ellipsis, _ellipsisAtStart, measurer);
        if (key.Equals(_key)) return;
        _key = key;
        float size = _fontSize;
        while (true)
        {
            BreakLines(measurer, size, _wrap ? rect.Width : float.PositiveInfinity);
            if (!_shrinkToFit || size <= _minFontSize || Fits(measurer, size, rect)) break;
            size = MathF.Max(_minFontSize, size * ShrinkStep);
        }
        _laidSize = size;
        if (_ellipsis && !Fits(measurer, size, rect)) Truncate(measurer, size, rect);
    }

    /// <summary>Keeps the lines that fit the rectangle's height and ends the last one with an ellipsis.</summary>
    private void Truncate(ITextMeasurer m, float size, UiRect rect)
    {
        int keep = Math.Max(1, (int)((rect.Height + 0.5f) / (m.LineHeight(size) * _lineSpacing)));
        if (keep >= _lines.Count && _widths.TrueForAll(w => w <= rect.Width + 0.5f)) return;
        bool cut = _lines.Count > keep;
        if (cut)
        {
            _lines.RemoveRange(keep, _lines.Count - keep);
            _widths.RemoveRange(keep, _widths.Count - keep);
        }
        for (int i = 0; i < _lines.Count; i++)
        {
            bool endsCut = cut && i == _lines.Count - 1;
            if (!endsCut && _widths[i] <= rect.Width + 0.5f) continue;
            string line = _lines[i];
            if (_ellipsisAtStart && !endsCut)
            {
                // Drop characters from the front until the ellipsis and the rest fit.
                while (line.Length > 0 && m.MeasureWidth("\u2026" + line, size, _bold) > rect.Width + 0.5f) line = line[1..];
                _lines[i] = "\u2026" + line;
                _widths[i] = m.MeasureWidth(_lines[i], size, _bold);
                continue;
            }
            // Drop characters (then a dangling space) until the line and its ellipsis fit.
            while (line.Length > 0 && m.MeasureWidth(line + "\u2026", size, _bold) > rect.Width + 0.5f) line = line[..^1];
            _lines[i] = line.TrimEnd(' ', ',', '.', ';', ':') + "\u2026";
            _widths[i] = m.MeasureWidth(_lines[i], size, _bold);
        }
    }

    private bool Fits(ITextMeasurer measurer, float size, UiRect rect)
    {
        if (_lines.Count * measurer.LineHeight(size) * _lineSpacing > rect.Height + 0.5f) return false;
        foreach (var w in _widths)
            if (w > rect.Width + 0.5f) return false;
        return true;
    }

    private void BreakLines(ITextMeasurer m, float size, float width)
    {
        _lines.Clear();
        _widths.Clear();
        var text = Value.AsSpan();
        while (true)
        {
            int nl = text.IndexOf('\n');
            var para = nl < 0 ? text : text[..nl];
            BreakParagraph(m, size, width, para);
            if (nl < 0) break;
            text = text[(nl + 1)..];
        }
    }

    private void BreakParagraph(ITextMeasurer m, float size, float width, ReadOnlySpan<char> para)
    {
        if (m.MeasureWidth(para, size, _bold) <= width || para.Length <= 1)
        {
            AddLine(m, size, para);
            return;
        }
        int lineStart = 0;
        while (lineStart < para.Length)
        {
            while (lineStart < para.Length && para[lineStart] == ' ') lineStart++;
            if (lineStart >= para.Length) break;
            int end = lineStart, lastFit = -1;
            // Grow word by word while the line fits.
            while (end < para.Length)
            {
                int next = para[end..].IndexOf(' ');
                int wordEnd = next < 0 ? para.Length : end + next;
                if (m.MeasureWidth(para[lineStart..wordEnd], size, _bold) > width) break;
                lastFit = wordEnd;
                end = wordEnd + 1;
                if (next < 0) break;
            }
            if (lastFit < 0)
            {
                // A word wider than the line: cut it where it stops fitting (at least one character).
                int cut = lineStart + 1;
                while (cut < para.Length && para[cut] != ' ' && m.MeasureWidth(para[lineStart..(cut + 1)], size, _bold) <= width) cut++;
                lastFit = cut;
            }
            AddLine(m, size, para[lineStart..lastFit].TrimEnd(' '));
            lineStart = lastFit;
        }
    }

    private void AddLine(ITextMeasurer m, float size, ReadOnlySpan<char> line)
    {
        _lines.Add(line.Length == Value.Length ? Value : line.ToString());
        _widths.Add(m.MeasureWidth(line, size, _bold));
    }

    internal override void Emit(in UiEmitter e, in UiFrame frame, float alpha)
    {
        if (!_valueIsNumber && _value.Length == 0) return;
        var color = FinalColor(alpha);
        if (color.A <= 0) return;
        var r = frame.Rect;
        var number = LayOutNumber(r, e.Measurer, out float numberWidth);
        if (number.IsEmpty) Relayout(r, e.Measurer);
        int count = number.IsEmpty ? _lines.Count : 1;
        float lineHeight = e.Measurer.LineHeight(_laidSize) * _lineSpacing;
        float total = count * lineHeight;
        int align = (int)_alignment;
        int column = align % 3, row = align / 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Y + r.Height * 0.5f + total * 0.5f,
            _ => r.Y + total,
        };
        float pixelSize = _laidSize * frame.VerticalScale;
        if (pixelSize < 0.5f) return;
        // Glyphs fill the font size; centre them in the (possibly taller) line slot.
        float inset = (lineHeight - _laidSize) * 0.5f;
        var m = frame.ToScreen;
        for (int i = 0; i < count; i++)
        {
            var line = number.IsEmpty ? _lines[i].AsMemory() : number;
            if (line.IsEmpty) continue;
            float w = number.IsEmpty ? _widths[i] : numberWidth;
            float x = column switch
            {
                0 => r.X,
                1 => r.X + (r.Width - w) * 0.5f,
                _ => r.XMax - w,
            };
            float y = top - i * lineHeight - inset;
            e.List.AddText(line, e.ToDown(m, new Vector2(x, y)), pixelSize, color, _bold);
        }
    }

    /// <summary>
    /// A number's digits laid out as <see cref="Relayout"/> would lay out its string when that gives one line
    /// (its size shrunk the same way); none when the string's layout is needed (its lines may wrap, or an
    /// ellipsis cuts them).
    /// </summary>
    private ReadOnlyMemory<char> LayOutNumber(UiRect rect, ITextMeasurer measurer, out float width)
    {
        width = 0;
        if (!_valueIsNumber || !_number.TryFormat(_digits, out int length, default, System.Globalization.CultureInfo.InvariantCulture))
            return default;
        var digits = _digits.AsSpan(0, length);
        float size = _fontSize;
        bool fits;
        while (true)
        {
            width = measurer.MeasureWidth(digits, size, _bold);
            float lineHeight = measurer.LineHeight(size) * _lineSpacing;
            if (width > (_wrap ? rect.Width : float.PositiveInfinity) && length > 1)
            {
                // The string breaks into lines here: they may fit (its layout is needed), or, when even two
                // lines are too tall, it shrinks on.
                if (!_shrinkToFit || size <= _minFontSize || 2 * lineHeight <= rect.Height + 0.5f) return default;
                size = MathF.Max(_minFontSize, size * ShrinkStep);
                continue;
            }
            fits = lineHeight <= rect.Height + 0.5f && width <= rect.Width + 0.5f;
            if (!_shrinkToFit || size <= _minFontSize || fits) break;
            size = MathF.Max(_minFontSize, size * ShrinkStep);
        }
        if (_ellipsis && !fits) return default;
        _laidSize = size;
        _key = default; // the string's layout, if needed later, is made afresh
        return _digits.AsMemory(0, length);
    }
}
