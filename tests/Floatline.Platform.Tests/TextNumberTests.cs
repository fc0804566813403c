using System.Numerics;
using Floatline.Platform.UI;

namespace Floatline.Platform.Tests;

public class TextNumberTests
{
    private static Text Label(UiFixture ui, float width, float height)
    {
        var rect = ui.Add("Label", new Vector2(0.5f), Vector2.Zero, new Vector2(width, height), image: false);
        var text = rect.SceneObject.AddComponent<Text>();
        (text.FontSize, text.ShrinkToFit, text.MinFontSize) = (96, true, 40);
        return text;
    }

    private static List<(string Chars, Vector2 Position, float Size)> Lines(UiFixture ui)
    {
        var lines = new List<(string, Vector2, float)>();
        foreach (var c in ui.Runtime.Ui.BuildDrawList().Commands)
            if (c.Kind == UiDrawKind.Text) lines.Add((c.Chars.ToString(), c.Position, c.FontSize));
        return lines;
    }

    [Theory]
    [InlineData(7, 340, 130)]
    [InlineData(12345, 340, 130)]
    [InlineData(123456789, 340, 60)]           // shrunk until it fits on one line
    [InlineData(123456789012, 340, 130)]       // two lines fit before one does: wrapped like its string
    [InlineData(123456789012345678, 120, 300)] // too wide even at the smallest size
    [InlineData(-42, 60, 40)]                  // too low: the smallest size
    public void ANumberIsLaidOutAsItsString(long number, float width, float height)
    {
        using var asNumber = new UiFixture();
        Label(asNumber, width, height).SetNumber(number);
        using var asString = new UiFixture();
        Label(asString, width, height).Value = number.ToString(System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(Lines(asString), Lines(asNumber));
    }

    // A whole-suite run on a busy machine has shown a few KB on the test thread now and then (the runtime's
    // own work, never seen alone): up to three counts of 200 changes, and one must allocate nothing. A
    // string made per change shows in every count.
    [Fact]
    public void ADrawnCounterMakesNoString()
    {
        using var ui = new UiFixture();
        var text = Label(ui, 340, 130);
        text.SetNumber(0);
        ui.Runtime.Ui.BuildDrawList();
        var tallies = new List<long>();
        for (int count = 0; count < 3 && (tallies.Count == 0 || tallies[^1] > 0); count++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 1; i <= 200; i++)
            {
                text.SetNumber(count * 1000 + i * 5);
                ui.Runtime.Ui.BuildDrawList();
            }
            tallies.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(tallies[^1] == 0, "every count allocated: " + string.Join(", ", tallies));
        Assert.Equal(((tallies.Count - 1) * 1000 + 1000).ToString(System.Globalization.CultureInfo.InvariantCulture), Assert.Single(Lines(ui)).Chars);
    }
}
