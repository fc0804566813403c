using System.Numerics;
using Floatline.Platform.Rendering;

namespace Floatline.Platform.UI;

/// <summary>Turns element-local shapes into draw-list primitives (window pixels, y down).</summary>
internal readonly struct UiEmitter(UiDrawList list, float screenHeight, ITextMeasurer measurer)
{
    public UiDrawList List { get; } = list;
    public float ScreenHeight { get; } = screenHeight;
    public ITextMeasurer Measurer { get; } = measurer;

    public Vector2 ToDown(in Matrix3x2 m, Vector2 local)
    {
        var p = Vector2.Transform(local, m);
        return new Vector2(p.X, ScreenHeight - p.Y);
    }

    /// <summary>A local rectangle as a rotated quad; <paramref name="source"/> is the texture region (pixels, row 0 on top).</summary>
    public void Quad(in Matrix3x2 m, UiRect r, Color color, Texture? texture, UiRect source)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0) return;
        var tl = ToDown(m, new Vector2(r.X, r.YMax));
        var tr = ToDown(m, new Vector2(r.XMax, r.YMax));
        var bl = ToDown(m, new Vector2(r.X, r.Y));
        var ex = tr - tl;
        var ey = bl - tl;
        float w = ex.Length(), h = ey.Length();
        if (w < 1e-4f || h < 1e-4f) return;
        bool mirrored = ex.X * ey.Y - ex.Y * ey.X < 0;
        var origin = tl;
        if (mirrored)
        {
            // A mirrored element: start from the other top corner and read the texture right to left.
            origin = tr;
            ex = -ex;
            source = source with { Width = -source.Width };
        }
        float rotation = MathF.Atan2(ex.Y, ex.X) * MathUtil.Rad2Deg;
        if (MathF.Abs(rotation) < 1e-3f) rotation = 0;
        List.AddQuad(origin, new Vector2(w, h), rotation, color, texture, source);
    }

    /// <summary>A triangle of normalised points inside a local rectangle, textured from <paramref name="source"/>.</summary>
    public void Triangle(in Matrix3x2 m, UiRect r, Vector2 a, Vector2 b, Vector2 c, Color color, Texture? texture, UiRect source)
    {
        List.AddTriangle(ToDown(m, r.PointAt(a)), ToDown(m, r.PointAt(b)), ToDown(m, r.PointAt(c)),
            Uv(a, texture, source), Uv(b, texture, source), Uv(c, texture, source), color, texture);
    }

    private static Vector2 Uv(Vector2 n, Texture? texture, UiRect source)
    {
        if (texture is null) return n;
        return new Vector2((source.X + n.X * source.Width) / texture.Width, (source.Y + (1 - n.Y) * source.Height) / texture.Height);
    }

    public static Color Multiply(Color a, Color b, float alpha) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A * alpha);
}
