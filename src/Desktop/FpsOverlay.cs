using System.Numerics;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>The F3 corner readout: frames per second, frame time, triangles and draw calls. Formats into a stack buffer, allocating nothing.</summary>
internal sealed class FpsOverlay
{
    private double _smoothedMs = 16.7;

    public bool Visible { get; set; }

    public void Draw(FontAtlas font, float frameSeconds, int triangles, int drawCalls)
    {
        double ms = frameSeconds * 1000.0;
        if (ms > 0) _smoothedMs += (ms - _smoothedMs) * 0.1;
        if (!Visible) return;
        Span<char> text = stackalloc char[96];
        int n = 0;
        Append(text, ref n, "fps ");
        Number(text, ref n, _smoothedMs > 0 ? 1000.0 / _smoothedMs : 0, 0);
        Append(text, ref n, "  ");
        Number(text, ref n, _smoothedMs, 1);
        Append(text, ref n, " ms  tris ");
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
        s.AsSpan().CopyTo(buffer[n..]);
        n += s.Length;
    }

    private static void Number(Span<char> buffer, ref int n, double value, int decimals)
    {
        if (value.TryFormat(buffer[n..], out int written, decimals == 0 ? "F0" : "F1", System.Globalization.CultureInfo.InvariantCulture))
            n += written;
    }
}
