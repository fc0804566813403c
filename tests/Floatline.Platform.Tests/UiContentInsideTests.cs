using System.Numerics;
using Floatline.Platform.UI;

namespace Floatline.Platform.Tests;

/// <summary>
/// An element that says its content stays inside its rectangle is left out of the draw list, children and
/// all, only when that rectangle lies wholly outside the clip in force.
/// </summary>
public class UiContentInsideTests
{
    [Theory]
    // Rows of a masked 800-unit-tall list, by distance of their centre below its top edge.
    [InlineData(100f, true, true)]
    [InlineData(750f, true, true)] // half out of the list: still drawn
    [InlineData(1300f, true, false)] // scrolled out: the branch is left out
    [InlineData(1300f, false, true)] // without the promise it is drawn (the painter skips it)
    public void ARowOutsideTheClipIsLeftOutOnlyWhenItsContentStaysInside(float below, bool contentInside, bool listed)
    {
        using var ui = new UiFixture(1080, 1920);
        var viewport = ui.Add("view", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 800));
        viewport.SceneObject.AddComponent<Mask>();
        var content = ui.Add("content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(600, 3000), viewport.Transform, image: false);
        var row = ui.Add("row", new Vector2(0.5f, 1), new Vector2(0, -below), new Vector2(600, 200), content.Transform);
        row.ContentInside = contentInside;
        var rowColor = new Color(1, 0, 0, 1);
        row.SceneObject.GetComponent<Image>()!.Color = rowColor;
        var badge = ui.Add("badge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), row.Transform);
        var badgeColor = new Color(0, 0, 1, 1);
        badge.SceneObject.GetComponent<Image>()!.Color = badgeColor;

        var list = ui.Runtime.Ui.BuildDrawList();
        int rowQuads = 0, badgeQuads = 0;
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Kind != UiDrawKind.Quad) continue;
            if (c.Color == rowColor) rowQuads++;
            if (c.Color == badgeColor) badgeQuads++;
        }
        Assert.Equal(listed ? 1 : 0, rowQuads);
        Assert.Equal(listed ? 1 : 0, badgeQuads);
    }
}
