/*
 * Lays out text in fixed boxes and checks what happens when it does not fit. Make builds a label
 * that may shrink from size 40 to 32; each test then calls Layout, which returns the block's size
 * and fills Lines and LaidOutFontSize, so those are read afterwards.
 */
using System.Numerics;
using Floatline.Platform.UI;

namespace Floatline.Platform.Tests;

public class TextEllipsisTests
{
    private static Text Make(Runtime rt, string value, float width, float height, bool ellipsis)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rect = new SceneObject("Label", canvas.Transform).AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(width, height));
        var text = rect.SceneObject.AddComponent<Text>();
        (text.Value, text.FontSize, text.ShrinkToFit, text.MinFontSize, text.Ellipsis) = (value, 40, true, 32, ellipsis);
        return text;
    }

    [Theory]
    [InlineData("Short words fit.", false)]
    [InlineData("A long line of words that runs on and on well past the three lines this box can hold at its smallest size, and more.", true)]
    public void TextThatCannotFitAtItsSmallestSizeEndsInAnEllipsisInsideItsBox(string value, bool cut)
    {
        using var rt = new Runtime();
        var text = Make(rt, value, 400, 130, ellipsis: true);
        var block = text.Layout();
        // Half a unit of slack allows for rounding in the measured size.
        Assert.True(block.Y <= 130.5f && block.X <= 400.5f, $"{block} spills out");
        Assert.Equal(cut, text.Lines[^1].EndsWith('\u2026'));
        Assert.True(text.LaidOutFontSize >= 32);
        // Wrapping breaks at the spaces, so joining the lines with spaces must give back the whole
        // text.
        if (!cut) Assert.Equal(value, string.Join(" ", text.Lines));
    }

    [Fact]
    public void WithoutEllipsisTheTextKeepsEveryLine()
    {
        using var rt = new Runtime();
        var text = Make(rt, "A long line of words that runs on and on well past the three lines this box can hold at its smallest size, and more.", 400, 130, ellipsis: false);
        var block = text.Layout();
        // The same text and box as the cut case, now expected to run past the bottom edge.
        Assert.True(block.Y > 130);
    }

    /// <summary>A path too long for its line keeps its end, the folder the player is in.</summary>
    [Fact]
    public void AnEllipsisAtTheStartKeepsTheEndOfTheLine()
    {
        using var rt = new Runtime();
        string path = "/home/player/Music/Collections/Albums by year/1998/The Long Folder Name At The End";
        var text = Make(rt, path, 400, 60, ellipsis: true);
        (text.Wrap, text.EllipsisAtStart) = (false, true);
        var block = text.Layout();
        Assert.True(block.X <= 400.5f, $"{block} spills out");
        string line = Assert.Single(text.Lines);
        Assert.StartsWith("\u2026", line);
        Assert.EndsWith("At The End", line);
        // Without its first character, the ellipsis, the line must be an unbroken tail of the
        // path.
        Assert.EndsWith(line[1..], path);
    }
}
