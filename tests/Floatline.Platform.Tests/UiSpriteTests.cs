/*
 * Checks generated sprites by reading their pixels, and checks that painting is put off until the
 * pixels are needed. Pixels are stored row by row with four bytes each, alpha last, so pixel (x,
 * y) starts at (y × width + x) × 4.
 */
using Floatline.Platform.UI;

namespace Floatline.Platform.Tests;

public class UiSpriteTests
{
    [Fact]
    public void CirclesAreOpaqueInsideClearOutsideAndSoftAtTheEdge()
    {
        var tex = IconSprites.Circle(64, Color.White).Texture;
        byte Alpha(int x, int y) => tex.Pixels[(y * 64 + x) * 4 + 3];
        Assert.Equal(255, Alpha(32, 32));
        Assert.Equal(0, Alpha(0, 0));
        // Along a row through the centre the edge takes at least one partly covered pixel.
        Assert.Contains(Enumerable.Range(0, 8).Select(x => Alpha(x, 32)), a => a is > 0 and < 255);
    }

    [Fact]
    public void AStarCoversItsMiddleAndLeavesItsCornersClear()
    {
        var tex = IconSprites.Star(48, Color.White).Texture;
        int covered = 0;
        for (int i = 3; i < tex.Pixels.Length; i += 4) if (tex.Pixels[i] > 128) covered++;
        // Loose bounds, 288 to 1152 of 2304 pixels, let the outline change slightly but catch an
        // empty or a full picture.
        Assert.InRange(covered, 48 * 48 / 8, 48 * 48 / 2);
        Assert.Equal(255, tex.Pixels[(24 * 48 + 24) * 4 + 3]);
        Assert.Equal(0, tex.Pixels[3]);
    }

    [Fact]
    public void RoundedRectIsNineSlicedAtItsRadius()
    {
        var sprite = IconSprites.RoundedRect(20, Color.White);
        // Each border is the radius plus one pixel, and two pixels remain in the middle to
        // stretch: 21 + 2 + 21 = 44.
        Assert.Equal((21, 21, 21, 21), sprite.Border);
        Assert.Equal(44, sprite.Width);
    }

    [Fact]
    public void PicturesPaintOnFirstUseFromTheLayersLaidBeforeThen()
    {
        int evaluated = 0;
        var painter = new ShapePainter(8, 8).Fill(p => { evaluated++; return ShapePainter.Circle(p, new(4, 4), 3); }, Color.White);
        var tex = painter.ToTexture("lazy");
        // A layer laid after the picture was taken is not part of it.
        painter.Fill(_ => -1, Color.Black);
        Assert.False(tex.IsPainted);
        Assert.Equal(0, evaluated);
        // Reading Pixels is what triggers the painting, so the two checks above must come first. A
        // first channel of 255 shows white; the later black layer would give 0.
        Assert.Equal(255, tex.Pixels[(4 * 8 + 4) * 4]);
        Assert.True(tex.IsPainted);
        int once = evaluated;
        _ = tex.Pixels;
        Assert.Equal(once, evaluated);
    }
}
