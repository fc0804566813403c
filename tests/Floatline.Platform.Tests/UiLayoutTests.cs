using System.Numerics;
using Floatline.Platform.UI;

namespace Floatline.Platform.Tests;

public class UiLayoutTests
{
    [Theory]
    // Portrait at half the reference: 0.5 px per unit, canvas 1080 x 1920.
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    // Landscape: height limits, so the reference height fits and the canvas gains width.
    [InlineData(1920, 1080, 0.5625f, 3413.33f, 1920)]
    // A narrow phone-shaped window: width limits, extra height.
    [InlineData(540, 1200, 0.5f, 1080, 2400)]
    public void ScalerFitsTheReferenceInsideAnyWindow(float w, float h, float scale, float cw, float ch)
    {
        using var ui = new UiFixture(w, h);
        Assert.Equal(scale, ui.Canvas.Scale, 4);
        Assert.Equal(cw, ui.Canvas.Size.X, 1);
        Assert.Equal(ch, ui.Canvas.Size.Y, 1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void AnchorsPivotsAndOffsetsPlaceRectsThroughTheHierarchy(float w, float h)
    {
        using var ui = new UiFixture(w, h);
        var size = ui.Canvas.Size;
        float s = ui.Canvas.Scale;

        // A top bar stretched across the width, 200 units tall, pinned to the top edge.
        var bar = ui.Add("bar", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(-40, 200); // 20 units of margin left and right
        Assert.Equal(new Vector2(size.X - 40, 200), bar.Size);
        Assert.Equal(new Vector2(size.X / 2 * s, h), bar.Position);

        // A button at the bar's right end: anchored right-middle, pivot right, 30 units in.
        var btn = ui.Add("btn", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(120, 80), bar.Transform);
        Span<Vector2> c = stackalloc Vector2[4];
        btn.GetScreenCorners(c);
        float right = (size.X - 20 - 30) * s, midY = h - 100 * s;
        Assert.Equal(right, c[2].X, 2);
        Assert.Equal(right - 120 * s, c[0].X, 2);
        Assert.Equal(midY - 40 * s, c[0].Y, 2);
        Assert.Equal(midY + 40 * s, c[2].Y, 2);

        // Offsets: a panel filling the bar minus 10 units on each side.
        var inner = ui.Add("inner", Vector2.Zero, Vector2.Zero, Vector2.Zero, bar.Transform);
        inner.FillParent();
        inner.OffsetMin = new Vector2(10, 10);
        inner.OffsetMax = new Vector2(-10, -10);
        Assert.Equal(new Vector2(size.X - 60, 180), inner.Size);
        Assert.Equal(new Vector2(10, 10), inner.OffsetMin);
        Assert.Equal(new Vector2(-10, -10), inner.OffsetMax);
    }

    [Fact]
    public void ScaleAndRotationComeFromTheTransform()
    {
        using var ui = new UiFixture(1080, 1920);
        var box = ui.Add("box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Span<Vector2> c = stackalloc Vector2[4];
        box.GetScreenCorners(c);
        // 400 x 200 turned a quarter counter-clockwise about the centre: 200 wide, 400 tall on screen.
        var centre = new Vector2(540, 960);
        Assert.Equal(centre.X + 100, c[0].X, 2); // bottom-left corner went to the right
        Assert.Equal(centre.Y - 200, c[0].Y, 2);
        Assert.True(box.ContainsScreenPoint(centre + new Vector2(90, 190)));
        Assert.False(box.ContainsScreenPoint(centre + new Vector2(190, 90)));
    }

    [Fact]
    public void DrawListIsInHierarchyOrderWithCanvasesBySortOrderAndYDown()
    {
        using var ui = new UiFixture(540, 960);
        var back = ui.Add("back", new Vector2(0, 1), Vector2.Zero, new Vector2(100, 100));
        back.Pivot = new Vector2(0, 1);
        ui.Add("front", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var overlayObj = new SceneObject("Overlay");
        var overlay = overlayObj.AddComponent<Canvas>();
        overlay.SortOrder = 5;
        var top = new SceneObject("top", overlayObj.Transform).AddComponent<RectTransform>();
        top.SceneObject.AddComponent<Image>().Color = Color.Black;
        ui.Canvas.SortOrder = 0;
        // Created later but drawn first: a lower sort order.
        var underObj = new SceneObject("Under");
        underObj.AddComponent<Canvas>().SortOrder = -1;
        new SceneObject("under", underObj.Transform).AddComponent<RectTransform>().SceneObject.AddComponent<Image>().Color = new Color(1, 0, 0);

        var list = ui.Runtime.Ui.BuildDrawList();
        Assert.Equal(4, list.Count);
        Assert.Equal(new Color(1, 0, 0), list[0].Color);
        // The top-left element: its quad starts at the window's top-left, 50 px square at scale 0.5.
        Assert.Equal(Vector2.Zero, list[1].Position);
        Assert.Equal(new Vector2(50, 50), list[1].Size);
        Assert.Equal(new Vector2(270 - 25, 480 - 25), list[2].Position);
        Assert.Equal(Color.Black, list[3].Color);
    }
}
