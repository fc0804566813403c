/*
 * Checks the pop-ups that the static FrameShow puts on one shared canvas. World registers a canvas
 * template and three panel templates as resources under the names FrameShow loads; a test then
 * shows pop-ups, ticks a frame and reads the panels back through Shown. A closed panel is hidden
 * and used again, so several tests look at what carries over from one showing to the next. The
 * canvas is held in a static field, which has to cope with its object being destroyed.
 */
using System.Numerics;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Game.Tests;

public class FrameShowTests
{
    /// <summary>
    /// Keeps the addresses in a list, so a test can read them and no browser opens.
    /// </summary>
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public readonly List<Uri> Opened = new();
        public void Open(Uri address) => Opened.Add(address);
    }

    /// <summary>A pop-up template like the content's: a panel with a title, a body and two buttons.</summary>
    private static SceneObject PopupTemplate(string name, bool withNo = true)
    {
        var root = SceneObject.CreateTemplate(name);
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero; // stretched over its parent, as authored
        rect.AnchorMax = Vector2.One;
        // Makes the panel 40 narrower and 10 taller than its parent, so the size check in the
        // notice test passes only if showing the panel resets these margins.
        rect.SizeDelta = new Vector2(-40, 10);
        var panel = root.AddComponent<PanelConfirm>();
        panel.txtTitle = new SceneObject("title", root.Transform).AddComponent<Text>();
        panel.txtContent = new SceneObject("content", root.Transform).AddComponent<Text>();
        panel.btnYes = new SceneObject("yes", root.Transform).AddComponent<Button>();
        // Without this button btnNo stays null, as on the notice panel, and closing has to fall
        // back on btnYes.
        if (withNo) panel.btnNo = new SceneObject("no", root.Transform).AddComponent<Button>();
        return root;
    }

    private static Runtime World(RecordingLauncher? launcher = null)
    {
        var runtime = TestWorld.Create();
        if (launcher is not null) runtime.App.Launcher = launcher;
        var canvas = SceneObject.CreateTemplate("CanvasFrame");
        canvas.AddComponent<Canvas>().SortOrder = 100;
        runtime.Resources.Register("CanvasFrame", canvas);
        foreach (var name in new[] { "PanelConfirm", "PanelRate", "PanelNotice" })
            runtime.Resources.Register(name, PopupTemplate(name, withNo: name != "PanelNotice"));
        return runtime;
    }

    /// <summary>
    /// Call only after a pop-up was shown, since showing one is what makes the canvas.
    /// </summary>
    private static List<PanelConfirm> Shown(Runtime rt) =>
        FrameShow.canvasFrame!.GetComponentsInChildren<PanelConfirm>();

    [Fact]
    public void NoticesAreReusedFromThePoolEachWithItsOwnTexts()
    {
        using var rt = World();
        FrameShow.ShowNotice("REWARD VIDEO", "IS NOT AVAILABLE", null);
        // A notice given no body shows an empty one, whereas a confirm pop-up keeps the text it
        // had.
        FrameShow.ShowNotice("NO CONECTION", null, null);
        rt.Tick(1 / 60f);
        var both = Shown(rt);
        Assert.Equal(2, both.Count);
        Assert.Equal(("REWARD VIDEO", "IS NOT AVAILABLE"), (both[0].txtTitle!.Value, both[0].txtContent!.Value));
        Assert.Equal(("NO CONECTION", ""), (both[1].txtTitle!.Value, both[1].txtContent!.Value));
        // The panel fills the shared canvas.
        Assert.Equal(FrameShow.canvasFrame!.Size, both[0].GetComponent<RectTransform>()!.Size);

        var first = both[0].SceneObject;
        // The action is null here, so the click does nothing but hide the panel, which frees it
        // for the next notice.
        both[0].btnYes!.Click();
        Assert.False(first.ActiveSelf);
        FrameShow.ShowNotice("THIRD", "again", null);
        rt.Tick(1 / 60f);
        var again = Shown(rt);
        // Looks for the same object with new texts, without relying on its place among the
        // canvas's children.
        Assert.Contains(again, p => ReferenceEquals(p.SceneObject, first) && p.txtTitle!.Value == "THIRD" && p.txtContent!.Value == "again");
    }

    [Fact]
    public void ConfirmKeepsEarlierTextsWhenNoneAreGivenAndRunsTheChosenAction()
    {
        using var rt = World();
        var calls = new List<string>();
        FrameShow.ShowConfirm("BUY?", "It costs 300", () => calls.Add("yes"), () => calls.Add("no"));
        rt.Tick(1 / 60f);
        var panel = Shown(rt).Single();
        panel.btnNo!.Click();
        Assert.Equal(new[] { "no" }, calls);
        // The texts of the first showing stay but its actions must not: the click on Yes below
        // would otherwise add "yes" to the calls.
        FrameShow.ShowConfirm(null, null, null, null);
        rt.Tick(1 / 60f);
        var reused = Shown(rt).Single();
        Assert.Same(panel, reused);
        Assert.Equal(("BUY?", "It costs 300"), (reused.txtTitle!.Value, reused.txtContent!.Value));
        reused.btnYes!.Click(); // no action given: it still hides
        Assert.False(reused.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "no" }, calls);
    }

    [Fact]
    public void RatePopupOpensTheStorePageOfThisAppThenRunsTheRateAction()
    {
        var launcher = new RecordingLauncher();
        using var rt = World(launcher);
        rt.App.PackageIdentifier = "com.floatline.game";
        bool rated = false, later = false;
        FrameShow.ShowRatePopup(() => rated = true, () => later = true);
        rt.Tick(1 / 60f);
        var panel = Shown(rt).Single();
        Assert.Equal("ENJOYING GAME?", panel.txtTitle!.Value);
        Assert.Equal("TELL US WHAT YOU THINK!", panel.txtContent!.Value);
        panel.btnYes!.Click();
        // The address is checked piece by piece, and the identifier set above must turn up as the
        // id in its query.
        var page = Assert.Single(launcher.Opened);
        Assert.Equal("https", page.Scheme);
        Assert.Equal("/store/apps/details", page.AbsolutePath);
        Assert.Equal("?id=com.floatline.game", page.Query);
        Assert.True(rated);
        Assert.False(later);
        Assert.False(panel.SceneObject.ActiveSelf);

        // An identifier with query characters cannot add parameters to the address.
        rt.App.PackageIdentifier = "a&b=c";
        Assert.EndsWith("?id=a%26b%3Dc", FrameShow.StorePage());
    }

    [Fact]
    public void TheCanvasIsMadeAgainAfterItsSceneIsGone()
    {
        using var rt = World();
        FrameShow.ShowNotice("A", "B", null);
        var canvas = FrameShow.canvasFrame!;
        // The static field still refers to the destroyed canvas after this, so the next showing
        // must notice that and build another from the template.
        canvas.SceneObject.Destroy();
        rt.Tick(1 / 60f);
        FrameShow.ShowNotice("C", "D", null);
        Assert.NotSame(canvas, FrameShow.canvasFrame);
        Assert.Equal(Vector3.One, FrameShow.canvasFrame!.Transform.LocalScale);
    }

    [Fact]
    public void EscapeClosesTheNewestPopupAsItsNoOrOkButtonWould()
    {
        using var rt = World();
        var calls = new List<string>();
        FrameShow.ShowNotice("FIRST", null, () => calls.Add("ok"));
        FrameShow.ShowConfirm("SECOND", null, () => calls.Add("yes"), () => calls.Add("no"));
        rt.Tick(1 / 60f);
        // The confirm pop-up is newer and goes first, through its No button; the notice has only
        // its OK button, so that action runs. The third call finds nothing open and returns false.
        Assert.True(FrameShow.CloseTop());
        Assert.True(FrameShow.CloseTop());
        Assert.False(FrameShow.CloseTop());
        Assert.Equal(new[] { "no", "ok" }, calls);
    }
}
