using System.Numerics;
using Floatline.Platform.Rendering;

namespace Floatline.Platform.UI;

/// <summary>
/// Paints pictures from signed-distance shapes (negative inside, in pixels) with one pixel of
/// anti-aliasing, layer over layer. Coordinates are pixels from the bottom-left corner, y up; the
/// static helpers give the distances of common shapes and how to combine them. The layers are recorded
/// and painted only when the picture's pixels are first asked for (a window draws it; a headless run never
/// does), so shape functions must not depend on variables changed after they are laid.
/// </summary>
public sealed class ShapePainter
{
    private readonly List<Layer> _layers = new();

    private readonly record struct Layer(Func<Vector2, float> Distance, Func<Vector2, Color>? Color);

    public ShapePainter(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
            throw new ArgumentOutOfRangeException(nameof(width), "Pictures are 1..4096 pixels on each side.");
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Lays a shape of one colour over what is painted already.</summary>
    public ShapePainter Fill(Func<Vector2, float> distance, Color color) =>
        Fill(distance, _ => color);

    /// <summary>Lays a shape over the picture with a colour that may vary by point (gradients, shading).</summary>
    public ShapePainter Fill(Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        _layers.Add(new Layer(distance, color));
        return this;
    }

    /// <summary>Removes a shape (makes it transparent), anti-aliased at its edge.</summary>
    public ShapePainter Erase(Func<Vector2, float> distance)
    {
        _layers.Add(new Layer(distance, null));
        return this;
    }

    /// <summary>The picture, painted on first use from the layers laid so far.</summary>
    public Texture ToTexture(string name)
    {
        var layers = _layers.ToArray();
        int width = Width, height = Height;
        return new Texture(width, height, () => Paint(width, height, layers)) { Name = name };
    }

    private static byte[] Paint(int width, int height, Layer[] layers)
    {
        var rgba = new float[width * height * 4];
        foreach (var layer in layers)
        {
            if (layer.Color is { } color) FillRows(rgba, width, height, layer.Distance, color);
            else EraseRows(rgba, width, height, layer.Distance);
        }
        var pixels = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i++)
            pixels[i] = (byte)Math.Clamp((int)MathF.Round(rgba[i] * 255f), 0, 255);
        return pixels;
    }

    private static void FillRows(float[] rgba, int width, int height, Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        // Rows are independent (each pixel blends only into itself), so large pictures paint in parallel;
        // the shape functions are pure.
        void Row(int row)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, height - row - 0.5f);
                float coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (coverage <= 0) continue;
                var c = color(p);
                Blend(rgba, (row * width + x) * 4, c, c.A * coverage);
            }
        }
        if (width * height < 64 * 64)
            for (int row = 0; row < height; row++) Row(row);
        else
            Parallel.For(0, height, Row);
    }

    private static void EraseRows(float[] rgba, int width, int height, Func<Vector2, float> distance)
    {
        for (int row = 0; row < height; row++)
        for (int x = 0; x < width; x++)
        {
            var p = new Vector2(x + 0.5f, height - row - 0.5f);
            float coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
            rgba[(row * width + x) * 4 + 3] *= 1 - coverage;
        }
    }

    private static void Blend(float[] rgba, int i, Color c, float a)
    {
        float da = rgba[i + 3];
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        rgba[i] = (c.R * a + rgba[i] * da * (1 - a)) / oa;
        rgba[i + 1] = (c.G * a + rgba[i + 1] * da * (1 - a)) / oa;
        rgba[i + 2] = (c.B * a + rgba[i + 2] * da * (1 - a)) / oa;
        rgba[i + 3] = oa;
    }

    /// <summary>The picture as a sprite, optionally with nine-slice borders in pixels.</summary>
    public Sprite ToSprite(string name, int border = 0) =>
        new(ToTexture(name), name) { Border = (border, border, border, border) };

    // Signed distances (pixels; negative inside).

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A box of half-size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius = 0)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>A stroke from a to b with round ends, <paramref name="thickness"/> wide.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var ab = b - a;
        float t = ab.LengthSquared() <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - thickness * 0.5f;
    }

    public static float Ring(Vector2 p, Vector2 centre, float radius, float thickness) =>
        MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness * 0.5f;

    /// <summary>A closed polygon (any winding, convex or not).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> points)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var e = b - a;
            float t = e.LengthSquared() <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + e * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    }

    /// <summary>Corner points of a star with its first point straight up.</summary>
    public static Vector2[] StarPoints(Vector2 centre, float outer, float inner, int points = 5)
    {
        var list = new Vector2[points * 2];
        for (int i = 0; i < list.Length; i++)
        {
            float angle = MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            list[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return list;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);
}
