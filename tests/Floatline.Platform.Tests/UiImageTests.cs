/*
 * Checks the geometry that filled and sliced images put into the draw list. Each test sets up one
 * image on a canvas of scale 1, builds the list and inspects its commands, either directly or
 * through Area, which adds up the covered surface. Draw-list coordinates count y downwards.
 */
using System.Numerics;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;

namespace Floatline.Platform.Tests;

public class UiImageTests
{
    /// <summary>
    /// Clip commands add nothing, and overlapping shapes count twice, so a matching total speaks
    /// against both gaps and overlaps.
    /// </summary>
    private static float Area(UiDrawList list)
    {
        float area = 0;
        foreach (var c in list.Commands)
        {
            if (c.Kind == UiDrawKind.Quad) area += c.Size.X * c.Size.Y;
            if (c.Kind == UiDrawKind.Triangle)
            {
                // Twice the signed area. With y down, a negative result means counter-clockwise:
                // (0,0), (0,10), (10,10) gives 0 × 10 − 10 × 10 = −100, an area of 50.
                float cross = (c.P1.X - c.P0.X) * (c.P2.Y - c.P0.Y) - (c.P1.Y - c.P0.Y) * (c.P2.X - c.P0.X);
                Assert.True(cross <= 0, "triangles run counter-clockwise on screen");
                area += MathF.Abs(cross) / 2;
            }
        }
        return area;
    }

    [Theory]
    // At multiples of 45° a sector of the square covers exactly its share of the area.
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.125f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.625f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, false, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, true, 0.875f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 0.3f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 0.7f)]
    public void FilledImagesCoverTheirShare(FillMethod method, FillOrigin origin, bool clockwise, float fill)
    {
        using var ui = new UiFixture(1080, 1920);
        var img = ui.Add("ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)).GetComponent<Image>()!;
        img.Sprite = new Sprite(new Texture(8, 8));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = fill;
        // The sweep is measured in a square and stretched to the 200 x 100 rectangle. An eighth
        // from the top therefore ends at the corner: a triangle of 100 × 50 / 2 = 2500, which is
        // 20,000 × 0.125. A true 45° angle would cover only 1250.
        Assert.Equal(200 * 100 * fill, Area(ui.Runtime.Ui.BuildDrawList()), 0);
    }

    [Fact]
    public void RadialFillFromTopClockwiseStartsAtTheTopAndSweepsRight()
    {
        using var ui = new UiFixture(1080, 1920);
        var img = ui.Add("ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!;
        // Method, origin and direction are left unset, so this also pins their defaults: radial,
        // from the top, clockwise.
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        var list = ui.Runtime.Ui.BuildDrawList();
        // Everything drawn lies in the top-right quarter (screen y down: above the centre means smaller y).
        foreach (var c in list.Commands)
            foreach (var p in new[] { c.P0, c.P1, c.P2 })
            {
                Assert.InRange(p.X, 540 - 0.01f, 590.01f);
                Assert.InRange(p.Y, 910 - 0.01f, 960.01f);
            }
    }

    [Fact]
    public void SlicedImageKeepsBordersAndShrinksThemInSmallRects()
    {
        using var ui = new UiFixture(1080, 1920);
        var tex = new Texture(64, 64);
        var img = ui.Add("panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40)).GetComponent<Image>()!;
        img.Sprite = new Sprite(tex) { Border = (16, 16, 16, 16) };
        img.Type = ImageType.Sliced;
        var list = ui.Runtime.Ui.BuildDrawList();
        // The pieces come row by row from the top left, so index 0 is a corner and index 4 the
        // middle. Two 16-unit borders fit into the height of 40 and keep their full size.
        Assert.Equal(9, list.Count);
        Assert.Equal(new Vector2(16, 16), list[0].Size); // top-left corner at full size
        Assert.Equal(new UiRect(0, 0, 16, 16), list[0].Source);
        Assert.Equal(new Vector2(400 - 32, 8), list[4].Size); // middle: stretched, 40 − 32 tall
        Assert.Equal(400 * 40, Area(list), 1);
    }
}
