using System.Numerics;
using Floatline.Content.UI;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Content.Tests;

/// <summary>
/// Every caption, label and number on every panel fits its box at the three window shapes players use,
/// measured with the real font's advance widths (read from the same file the window draws with), not the
/// approximate table: headless widths were a few percent off, which hid captions cut at the screen's edge.
/// </summary>
public class TextLayoutTests
{
    public static readonly TheoryData<int, int> Shapes = new() { { 540, 960 }, { 540, 1200 }, { 1280, 720 } };

    private static ITextMeasurer RealFont()
    {
        static string Find(string pattern, string fallback)
        {
            try
            {
                var start = new System.Diagnostics.ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
                start.ArgumentList.Add("-f");
                start.ArgumentList.Add("%{file}");
                start.ArgumentList.Add(pattern);
                using var p = System.Diagnostics.Process.Start(start)!;
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (File.Exists(file)) return file;
            }
            catch (System.ComponentModel.Win32Exception) { }
            return fallback;
        }
        var regular = TrueTypeMetrics.TryLoad(Find("sans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"), out var error)
            ?? throw new InvalidOperationException("the system sans font cannot be read: " + error);
        var bold = TrueTypeMetrics.TryLoad(Find("sans:bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"), out _);
        return new TrueTypeTextMeasurer(regular, bold);
    }

    /// <summary>Texts on show under <paramref name="root"/> that do not fit their box, or shrank to an unreadable size.</summary>
    private static IEnumerable<string> Problems(SceneObject root, string panel, Action seen)
    {
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            if (!text.SceneObject.ActiveInHierarchy || text.Value.Length == 0) continue;
            seen();
            var rect = text.GetComponent<RectTransform>()!.Rect;
            var block = text.Layout();
            if (block.X > rect.Width + 1 || block.Y > rect.Height + 1)
                yield return $"{panel}: '{text.Value}' ({text.SceneObject.Name}) needs {block.X:0}x{block.Y:0}, has {rect.Width:0}x{rect.Height:0}";
            else if (text.LaidOutFontSize < MathF.Min(text.FontSize, 30f) - 0.01f)
                yield return $"{panel}: '{text.Value}' ({text.SceneObject.Name}) shrank to {text.LaidOutFontSize:0} units";
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void NoTextOnAnyPanelIsClippedOrUnreadable(int width, int height)
    {
        using var rt = new Runtime();
        GameContent.Install(rt);
        rt.Input.ScreenSize = new Vector2(width, height);
        rt.Ui.TextMeasurer = RealFont();
        new SceneObject("gm").AddComponent<GameManager>();
        InterfaceRoot.Ensure(rt);
        rt.Tick(1 / 60f);
        var ui = UIController.Instance!;
        var panels = new (string Name, SceneObject? Panel)[]
        {
            ("menu", ui.menuPanel), ("settings", ui.settingPanel), ("shop", ui.shopPanel), ("achievements", ui.achievementPanel),
            ("play", ui.playPanel), ("pause", ui.pausePanel), ("revive", ui.saveMePanel), ("game over", ui.gameOverPanel),
            ("win", ui.winPanel), ("bonus", ui.bonusPanel), ("not enough coins", ui.notEnoughPanel?.SceneObject),
        };
        var problems = new List<string>();
        int texts = 0;
        foreach (var (name, panel) in panels)
        {
            Assert.NotNull(panel);
            panel!.SetActive(true);
            if (panel.GetComponent<RectTransform>() is { } r) r.AnchoredPosition = Vector2.Zero;
            rt.Tick(1 / 60f);
            problems.AddRange(Problems(panel, name, () => texts++));
            panel.SetActive(false);
        }
        Assert.True(texts > 60, $"only {texts} texts were looked at");
        Assert.True(problems.Count == 0, $"{width}x{height}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void TheFontFilesWidthsMatchTheGlyphsKnownShape()
    {
        var m = RealFont();
        // Capitals are wider than lower case, 'i' is narrow, 'W' wide; bold is wider than regular.
        Assert.True(m.MeasureWidth("W", 100, false) > m.MeasureWidth("i", 100, false) * 2.5f);
        Assert.True(m.MeasureWidth("EXCELLENT!", 100, true) > m.MeasureWidth("EXCELLENT!", 100, false));
        Assert.Equal(2 * m.MeasureWidth("ab", 50, false), m.MeasureWidth("ab", 100, false), 3);
    }
}
