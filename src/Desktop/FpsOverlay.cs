/*
 * Draw folds each call's timings into running averages before it checks Visible, so the figures
 * are already settled when the readout is switched on. Append and Number then fill one buffer in
 * turn, sharing the count n of characters written, and the font measures that text to size the box
 * behind it.
 */
using System.Numerics;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// The F3 corner readout: frames per second, frame time with the game's tick and the drawing apart,
/// triangles and draw calls, smoothed over a few frames. Formats into a stack buffer, allocating nothing.
/// </summary>
internal sealed class FpsOverlay
{
    private double _smoothedMs = 16.7;
    private double _tickMs, _drawMs;

    public bool Visible { get; set; }

    public void Draw(FontAtlas font, float frameSeconds, double tickMs, double drawMs, int triangles, int drawCalls)
    {
        // A negative time leaves the average as it was.
        if (tickMs >= 0) _tickMs += (tickMs - _tickMs) * 0.1;
        if (drawMs >= 0) _drawMs += (drawMs - _drawMs) * 0.1;
        double ms = frameSeconds * 1000.0;
        // Each frame closes a tenth of the gap: from 16.7, a 26.7 ms frame gives 17.7.
        if (ms > 0) _smoothedMs += (ms - _smoothedMs) * 0.1;
        if (!Visible) return;
        Span<char> text = stackalloc char[128];
        int n = 0;
        Append(text, ref n, "fps ");
        // The rate comes from the smoothed time, so both figures agree: 20 ms reads as 50.
        Number(text, ref n, _smoothedMs > 0 ? 1000.0 / _smoothedMs : 0, 0);
        Append(text, ref n, "  ");
        Number(text, ref n, _smoothedMs, 1);
        Append(text, ref n, " ms (tick ");
        Number(text, ref n, _tickMs, 1);
        Append(text, ref n, ", draw ");
        Number(text, ref n, _drawMs, 1);
        Append(text, ref n, ")  tris ");
        Number(text, ref n, triangles, 0);
        Append(text, ref n, "  draws ");
        Number(text, ref n, drawCalls, 0);
        const float size = 18f;
        float width = font.Measure(text[..n], size);
        Raylib.DrawRectangle(6, 6, (int)width + 12, (int)size + 8, new Raylib_cs.Color(0, 0, 0, 150));
        font.Draw(text[..n], new Vector2(12, 10), size, Raylib_cs.Color.White);
    }

    private static void Append(Span<char> buffer, ref int n, string s)
    {
        // Throws if the label does not fit, whereas Number leaves its value out and n unchanged.
        s.AsSpan().CopyTo(buffer[n..]);
        n += s.Length;
    }

    private static void Number(Span<char> buffer, ref int n, double value, int decimals)
    {
        if (value.TryFormat(buffer[n..], out int written, decimals == 0 ? "F0" : "F1", System.Globalization.CultureInfo.InvariantCulture))
            n += written;
    }
}
