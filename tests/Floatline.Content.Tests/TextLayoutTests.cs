using System.Numerics;
using Floatline.Content.UI;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Content.Tests;

/// <summary>
/// Every caption, label and number on every panel fits its box, and overlaps no other text of its panel,
/// at the three window shapes players use,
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

    /// <summary>Where the text's laid-out lines land on screen (window pixels, y up), trimmed to the masks
    /// above it; none when a mask hides it. The lines' slots are trimmed by a sixth of the font size top and
    /// bottom, the room a line keeps above and below its letters.</summary>
    internal static UiRect? Ink(Text text)
    {
        var rt = text.GetComponent<RectTransform>()!;
        var r = rt.Rect;
        var block = text.Layout();
        int align = (int)text.Alignment;
        float x = (align % 3) switch { 0 => r.X, 1 => r.X + (r.Width - block.X) / 2, _ => r.XMax - block.X };
        float top = (align / 3) switch { 0 => r.YMax, 1 => r.Y + r.Height / 2 + block.Y / 2, _ => r.Y + block.Y };
        float trim = MathF.Min(text.LaidOutFontSize / 6, block.Y / 4);
        var a = Vector2.Transform(new Vector2(x, top - block.Y + trim), rt.LocalToScreen);
        var b = Vector2.Transform(new Vector2(x + block.X, top - trim), rt.LocalToScreen);
        var ink = UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        for (var t = rt.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Mask>() is not null && t.SceneObject.GetComponent<RectTransform>() is { } clip)
            {
                var c = MenuLayoutTests.OnScreen(clip);
                var min = Vector2.Max(ink.Min, c.Min);
                var max = Vector2.Min(ink.Max, c.Max);
                if (max.X <= min.X || max.Y <= min.Y) return null;
                ink = UiRect.FromMinMax(min, max);
            }
        return ink;
    }

    /// <summary>Texts on show under <paramref name="root"/> cut by the window's edge, and pairs whose letters overlap (a title's own drop shadow aside).</summary>
    private static IEnumerable<string> Overlaps(SceneObject root, string panel)
    {
        var screen = root.Runtime!.Input.ScreenSize;
        var inks = new List<(Text Text, UiRect Ink)>();
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            if (!text.SceneObject.ActiveInHierarchy || text.Value.Length == 0 || text.Color.A <= 0.01f) continue;
            if (text.SceneObject.Name.EndsWith(" Shadow", StringComparison.Ordinal)) continue;
            if (Ink(text) is not { } ink) continue;
            inks.Add((text, ink));
            if (ink.X < -1 || ink.Y < -1 || ink.XMax > screen.X + 1 || ink.YMax > screen.Y + 1)
                yield return $"{panel}: '{text.Value}' ({text.SceneObject.Name}) runs off the window: {ink}";
        }
        for (int i = 0; i < inks.Count; i++)
            for (int j = i + 1; j < inks.Count; j++)
            {
                var (a, b) = (inks[i].Ink, inks[j].Ink);
                float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                if (w > 1 && h > 1)
                    yield return $"{panel}: '{inks[i].Text.Value}' ({inks[i].Text.SceneObject.Name}) overlaps '{inks[j].Text.Value}' ({inks[j].Text.SceneObject.Name}) by {w:0}x{h:0} px";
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
        // The more-apps service answers, with one short and one long entry.
        var web = new Platform.Services.Web.ScriptedWebRequests();
        web.SetText(UI.MoreApps.MoreAppsPanel.ServiceAddress, """{"data": [{"name": "Pebble Hop", "description": "Hop across a river.", "star": 4.5, "link_download": "a", "image": "", "image_cover": ""}, {"name": "Cloud Courier: Deliveries Above the Storm", "description": "Fly parcels between floating islands, dodge thunderheads and lightning, upgrade your little airship with sails, engines and paint, and race the clock through twelve weather systems.", "star": 4.8, "link_download": "b", "image": "", "image_cover": ""}]}""");
        rt.Services.Register<Platform.Services.Web.IWebRequests>(web);
        new SceneObject("gm").AddComponent<GameManager>();
        // The settings list a saved music folder with a long path; the folder browser opens on a folder with
        // a long-named subfolder and a link back up (a row with its reason), and on one that is gone.
        using var tree = new BrowsedTree();
        var library = new Game.Audio.OwnMusicLibrary(rt.Store, tree.Cache, [], null, _ => { });
        library.AddFolder(Path.Combine(tree.Root, "Music by year", "Nineteen ninety-eight", "The long drive home (remastered)"));
        rt.Resources.Register(Game.Audio.OwnMusicLibrary.Resource, library);
        InterfaceRoot.Ensure(rt);
        var daily = DailyRewardPanel.Build();
        rt.Tick(1 / 60f);
        var ui = UIController.Instance!;
        // Each panel as a player meets it, with long figures where the game writes numbers.
        var card = (Text? coins, RunResult r) => { if (coins is not null) coins.Value = r.Balance.ToString("N0", System.Globalization.CultureInfo.InvariantCulture); };
        var big = new RunResult(1_234_567, 1_250_000, false, 0.63f, 1_234, 123_456);
        var panels = new (string Name, SceneObject? Panel, Action? Prepare)[]
        {
            ("menu", ui.menuPanel, () => ui.menuCoinText!.Value = "123,456"),
            ("settings in the menu", ui.settingPanel, () => { ui.isInPlay = false; ui.PressSetting(); }),
            ("settings in a run", ui.settingPanel, () => { ui.isInPlay = true; ui.PressSetting(); }),
            ("shop", ui.shopPanel, () => ui.shopCoinText!.Value = "123,456"),
            ("achievements", ui.achievementPanel, null),
            ("play", ui.playPanel, null), ("pause", ui.pausePanel, null), ("revive", ui.saveMePanel, null),
            ("game over", ui.gameOverPanel, () => { ui.gameOverPanel!.GetComponentInChildren<ResultCard>()!.Show(big); card(ui.gameOverCoinText, big); }),
            ("game over, new best", ui.gameOverPanel, () => ui.gameOverPanel!.GetComponentInChildren<ResultCard>()!.Show(big with { NewBest = true })),
            ("win", ui.winPanel, () => { ui.winPanel!.GetComponentInChildren<ResultCard>()!.Show(big with { Progress = 1 }); card(ui.winCoinText, big); }),
            ("bonus", ui.bonusPanel, null),
            ("practice", ui.practicePanel, null),
            ("more apps", ui.getApp?.moreApp?.SceneObject, () => Assert.Equal(2, ui.getApp!.moreApp!.SceneObject.GetComponentsInChildren<Game.Services.ObjectApp>().Count(o => o.SceneObject.ActiveSelf))),
            ("one more app", ui.getApp?.moreAppFull?.SceneObject, null),
            ("daily reward", daily.panel, () => daily.prizeText!.Value = "+1,000 COINS"),
            ("audio calibration", ui.audioCalibration?.SceneObject, () =>
            {
                ui.audioCalibration!.countText!.Value = "12 TAPS";
                ui.audioCalibration.offsetText!.Value = "OFFSET +135 MS";
            }),
            ("songs that cannot play", ui.songController?.problemsPanel, () =>
            {
                // The list's panel lives in the menu; a scan with many bad files fills it.
                ui.menuPanel!.SetActive(true);
                ui.menuPanel.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
                ui.songController!.problemsText!.Value = string.Join("\n",
                    Enumerable.Range(1, 10).Select(i => $"Summer Holiday Mix {i:00} (Extended).flac: not a FLAC file").Append("... and 4 more"));
            }),
            ("add folder", ui.folderBrowser?.SceneObject, () => BrowseTo(rt, ui.folderBrowser!, tree.Deep, "12 music files here")),
            ("add folder, gone", ui.folderBrowser?.SceneObject, () => BrowseTo(rt, ui.folderBrowser!, Path.Combine(tree.Root, "gone"), "This folder is gone")),
            ("not enough coins", ui.notEnoughPanel?.SceneObject, () => ui.notEnoughPanel!.ChangeType(0, ui.songController!.songs.First(s => s.curMap!.songName.Length > 10))),
        };
        var problems = new List<string>();
        int texts = 0;
        foreach (var (name, panel, prepare) in panels)
        {
            Assert.NotNull(panel);
            panel!.SetActive(true);
            prepare?.Invoke();
            rt.Tick(1 / 60f);
            if (panel.GetComponent<RectTransform>() is { } r) r.AnchoredPosition = Vector2.Zero;
            rt.Advance(1f); // slides and pop-ins settle
            if (panel.GetComponent<RectTransform>() is { } r2) r2.AnchoredPosition = Vector2.Zero;
            rt.Tick(1 / 60f);
            Assert.True(panel.ActiveInHierarchy, $"{name} is not on show");
            problems.AddRange(Problems(panel, name, () => texts++));
            problems.AddRange(Overlaps(panel, name));
            panel.SetActive(false);
        }
        Assert.True(texts > 60, $"only {texts} texts were looked at");
        Assert.True(problems.Count == 0, $"{width}x{height}:\n" + string.Join("\n", problems));
    }

    /// <summary>Opens the browser on <paramref name="folder"/> and lets its reads finish, as a headless frame does.</summary>
    private static void BrowseTo(Runtime rt, FolderBrowser browser, string folder, string shows)
    {
        browser.Open(folder);
        for (int i = 0; i < 2; i++)
        {
            rt.Tick(1 / 60f);
            Assert.True(rt.Work.WaitAll(TimeSpan.FromMinutes(1)));
        }
        rt.Tick(1 / 60f);
        Assert.False(browser.IsReading);
        Assert.Contains(browser.SceneObject.GetComponentsInChildren<Text>(), t => t.SceneObject.ActiveInHierarchy && t.Value.StartsWith(shows, StringComparison.Ordinal));
    }

    /// <summary>A deep folder with music, a subfolder whose name fills a row and more, and a link back to the top.</summary>
    private sealed class BrowsedTree : IDisposable
    {
        public BrowsedTree()
        {
            Deep = Directory.CreateDirectory(Path.Combine(Root, "Collections", "Albums by year", "1998", "The summer we spent by the harbour listening to the radio")).FullName;
            Directory.CreateDirectory(Path.Combine(Deep, "Disc one: the long instrumental versions recorded live at the old lighthouse, with a bonus"));
            Directory.CreateDirectory(Path.Combine(Deep, "Disc two"));
            Directory.CreateSymbolicLink(Path.Combine(Deep, "All the way back to the start of it all"), Root);
            for (int i = 0; i < 12; i++) File.WriteAllText(Path.Combine(Deep, $"track {i}.mp3"), "");
        }

        public string Root { get; } = Directory.CreateTempSubdirectory("floatline-layout-").FullName;
        public string Cache { get; } = Directory.CreateTempSubdirectory("floatline-layout-cache-").FullName;
        public string Deep { get; }

        public void Dispose()
        {
            Directory.Delete(Root, true);
            Directory.Delete(Cache, true);
        }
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
