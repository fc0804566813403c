using System.Numerics;
using Floatline.Desktop;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;

namespace Floatline.Tests;

/// <summary>
/// What the window keeps the 3D view from shading under the UI: only pixels an opaque shape covers whole,
/// so what shows never changes. Opaque areas of pictures hold no see-through texel, and a quad counts only
/// where its filtering reads nothing but opaque texels.
/// </summary>
public class UiOccluderTests
{
    private static byte[] Picture(int width, int height, Func<int, int, byte> alpha)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = alpha(x, y);
            }
        return rgba;
    }

    /// <summary>A rounded card: clear outside a circle of <paramref name="radius"/> in each corner.</summary>
    private static byte RoundedCard(int x, int y, int size, int radius)
    {
        float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
        float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
        return d <= radius - 1 ? (byte)255 : d >= radius ? (byte)0 : (byte)128;
    }

    private static bool AllOpaque(byte[] rgba, int width, PixelRect r)
    {
        for (int y = r.Y0; y < r.Y1; y++)
            for (int x = r.X0; x < r.X1; x++)
                if (rgba[(y * width + x) * 4 + 3] != 255) return false;
        return true;
    }

    [Fact]
    public void AnOpaqueAreaHoldsOnlyOpaqueTexelsAndIsLargeOnCommonShapes()
    {
        var cases = new (string Name, int Size, Func<int, int, byte> Alpha, int MinArea)[]
        {
            ("solid", 32, (_, _) => 255, 32 * 32),
            ("clear", 32, (_, _) => 0, 0),
            ("rounded card", 92, (x, y) => RoundedCard(x, y, 92, 44), 60 * 60),
            // A hole in the middle: the answer goes round it, to one side.
            ("frame", 40, (x, y) => x is >= 15 and < 25 && y is >= 15 and < 25 ? (byte)0 : (byte)255, 40 * 15),
            ("soft edge", 20, (x, y) => x == 0 || y == 19 ? (byte)200 : (byte)255, 19 * 19),
        };
        foreach (var (name, size, alpha, minArea) in cases)
        {
            var rgba = Picture(size, size, alpha);
            var found = OpaqueArea.Find(rgba, size, size, new PixelRect(0, 0, size, size));
            Assert.True(AllOpaque(rgba, size, found), $"{name}: {found} holds a see-through texel");
            Assert.True(found.IsEmpty ? minArea == 0 : found.Width * found.Height >= minArea, $"{name}: {found} is smaller than {minArea} texels");
        }

        // Random speckles, and an area asked for partly past the picture: never a see-through texel, never outside.
        var random = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            int w = random.Next(1, 24), h = random.Next(1, 24);
            var rgba = Picture(w, h, (_, _) => random.Next(12) == 0 ? (byte)random.Next(255) : (byte)255);
            var within = new PixelRect(random.Next(-4, w), random.Next(-4, h), random.Next(0, w + 4), random.Next(0, h + 4));
            var found = OpaqueArea.Find(rgba, w, h, within);
            if (found.IsEmpty) continue;
            Assert.True(found.Intersect(within) == found && found.Intersect(new PixelRect(0, 0, w, h)) == found, $"{found} leaves {within} of {w}x{h}");
            Assert.True(AllOpaque(rgba, w, found), $"{found} of {w}x{h} holds a see-through texel");
        }
    }

    [Fact]
    public void OnlyWholePixelsOfUntransformedOpaqueQuadsCountCutToTheClip()
    {
        var list = new UiDrawList();
        list.AddQuad(new Vector2(10.5f, 20.25f), new Vector2(100, 50), 0, Color.White);
        list.AddQuad(new Vector2(0, 0), new Vector2(300, 300), 0, new Color(1, 1, 1, 0.99f));
        list.AddQuad(new Vector2(0, 0), new Vector2(300, 300), 12, Color.White);
        list.AddQuad(new Vector2(300, 0), new Vector2(-100, 100), 0, Color.White);
        list.PushClip(new UiRect(0, 0, 60, 1000));
        list.AddQuad(new Vector2(40, 400), new Vector2(100, 30), 0, Color.White);
        list.PopClip();
        // Past the window's edge.
        list.AddQuad(new Vector2(500, 900), new Vector2(100, 100), 0, Color.White);
        var occluders = new UiOccluders();
        occluders.Gather(list, 540, 960);
        Assert.Equal(
            new[] { new PixelRect(11, 21, 110, 70), new PixelRect(40, 400, 60, 430), new PixelRect(500, 900, 540, 960) },
            occluders.Covered.ToArray());
    }

    [Fact]
    public void APictureCountsOnlyWhereFilteringReadsOpaqueTexels()
    {
        const int size = 92, radius = 44;
        var card = new Texture(size, size, Picture(size, size, (x, y) => RoundedCard(x, y, size, radius)));
        var list = new UiDrawList();
        // The card's middle, stretched (as a sliced picture draws it): opaque all over, with its margin.
        list.AddQuad(new Vector2(100, 100), new Vector2(400, 60), 0, Color.White, card, new UiRect(45, 45, 2, 2));
        // The whole card, drawn at half size: its clear corners and their filter reach are left out.
        list.AddQuad(new Vector2(0, 300), new Vector2(46, 46), 0, Color.White, card);
        // An unpainted picture is left to its own draw.
        list.AddQuad(new Vector2(0, 500), new Vector2(46, 46), 0, Color.White, new Texture(8, 8, () => new byte[8 * 8 * 4]), default);
        var occluders = new UiOccluders();
        occluders.Gather(list, 540, 960);
        var covered = occluders.Covered.ToArray();
        Assert.Equal(2, covered.Length);
        Assert.Equal(new PixelRect(100, 100, 500, 160), covered[0]);

        // Every covered pixel of the half-size card samples (at its centre, with the filter's reach at
        // that size) only opaque texels.
        var half = covered[1];
        Assert.False(half.IsEmpty);
        int reach = UiOccluders.FilterReach(2f);
        var pixels = card.Pixels;
        for (int y = half.Y0; y < half.Y1; y++)
            for (int x = half.X0; x < half.X1; x++)
            {
                float u = (x + 0.5f) * 2f, v = (y - 300 + 0.5f) * 2f;
                var read = new PixelRect((int)MathF.Floor(u) - reach, (int)MathF.Floor(v) - reach, (int)MathF.Ceiling(u) + reach, (int)MathF.Ceiling(v) + reach)
                    .Intersect(new PixelRect(0, 0, size, size));
                Assert.True(AllOpaque(pixels, size, read), $"pixel {x},{y} reads see-through texels around {u},{v}");
            }
        Assert.True(half.Width * half.Height >= 20 * 20, $"{half} covers too little of a 46-pixel card");
    }
}
