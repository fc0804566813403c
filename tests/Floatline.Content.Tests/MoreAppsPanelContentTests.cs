/*
 * Opens the list of other apps against scripted web replies, so no network is used. The
 * constructor registers the script, installs the content and builds the interface; each test then
 * sets a reply, presses the button through GetApp and ticks to let the result appear. One test
 * follows the way from no reply to a filled list, the other checks the layout of long and short
 * entries.
 */
using System.Numerics;
using Floatline.Content.UI;
using Floatline.Content.UI.MoreApps;
using Floatline.Game.Core;
using Floatline.Game.Services;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Services.Web;

namespace Floatline.Content.Tests;

public sealed class MoreAppsPanelContentTests : IDisposable
{
    private readonly ScriptedWebRequests _web = new();
    private readonly Runtime _runtime;
    private readonly UIController _ui;

    public MoreAppsPanelContentTests()
    {
        _runtime = new Runtime();
        // Registered before the content is installed, so that requests made during start-up
        // already go to the script.
        _runtime.Services.Register<IWebRequests>(_web);
        _runtime.Input.ScreenSize = new Vector2(540, 960);
        GameContent.Install(_runtime);
        new SceneObject("SaveData").AddComponent<SaveData>();
        InterfaceRoot.Ensure(_runtime);
        _ui = UIController.instance!;
        _runtime.Tick(1 / 60f);
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Returns an empty list while there is no canvas frame, so callers can count without a null
    /// check. Callers that want only visible notices filter on ActiveSelf themselves.
    /// </summary>
    private List<PanelConfirm> Notices() =>
        FrameShow.canvasFrame?.GetComponentsInChildren<PanelConfirm>() ?? new List<PanelConfirm>();

    [Fact]
    public void OfflineTheMoreButtonShowsNoConnectionAndOnceOnlineTheListOpens()
    {
        // The address has been requested before the button is pressed: start-up and the first tick
        // are enough.
        Assert.Contains(MoreAppsPanel.ServiceAddress, _web.Requested);
        _ui.GetApp();
        _runtime.Tick(1 / 60f);
        var notice = Assert.Single(Notices());
        Assert.Equal(("NO CONECTION", ""), (notice.txtTitle!.Value, notice.txtContent!.Value));

        _web.SetText(MoreAppsPanel.ServiceAddress, """{"data": [{"name": "Sky Hopper", "description": "Hop the clouds", "star": 4.5, "link_download": "com.example.skyhopper", "image": "https://apps.example/a.png", "image_cover": "https://apps.example/b.png"}, {"name": "Floatline"}]}""");
        // The button is pressed twice, with a frame after each press, before the list is expected.
        // By the end two notices are active, the offline one and one more.
        _ui.GetApp();
        _runtime.Tick(1 / 60f);
        _ui.GetApp();
        _runtime.Tick(1 / 60f);
        var apps = _ui.getApp!;
        Assert.True(apps.moreApp!.SceneObject.ActiveSelf);
        // The reply holds two items but one entry is expected: the item with only a name gets
        // none.
        var entry = Assert.Single(apps.moreApp.SceneObject.GetComponentsInChildren<ObjectApp>());
        Assert.Equal("Sky Hopper", entry.txtName!.Value);
        Assert.Equal(2, Notices().Count(n => n.SceneObject.ActiveSelf));
    }

    [Fact]
    public void ALongEntryStaysReadableAndTheCardIsAsTallAsItsList()
    {
        const string longText = "Fly parcels between floating islands, dodge thunderheads and lightning, upgrade your little airship with sails, engines and paint, and race the clock through twelve weather systems in a long story mode.";
        // With two dollar signs a single brace is plain JSON text and only the doubled braces
        // insert the long description.
        _web.SetText(MoreAppsPanel.ServiceAddress, $$"""{"data": [{"name": "Cloud Courier: Deliveries Above the Storm", "description": "{{longText}}", "star": 4.8, "link_download": "b", "image": "", "image_cover": ""}, {"name": "Tiny Garden", "description": "Grow a garden in a teacup.", "star": 4.1, "link_download": "c", "image": "", "image_cover": ""}]}""");
        _ui.GetApp();
        _runtime.Tick(1 / 60f);
        _ui.GetApp();
        _runtime.Tick(1 / 60f);
        // One more frame than the other test takes before it looks, as this one reads sizes and
        // not just which objects exist.
        _runtime.Tick(1 / 60f);
        var frame = _ui.getApp!.moreApp!;
        var entries = frame.SceneObject.GetComponentsInChildren<ObjectApp>();
        Assert.Equal(2, entries.Count);
        var description = entries[0].txtDes!;
        // Layout returns the size of the text block, and is called before the font size and the
        // lines are read.
        var block = description.Layout();
        var box = description.GetComponent<Platform.UI.RectTransform>()!.Rect;
        // Together with the ellipsis below, this pins how overlong text is handled: it keeps a
        // readable size of at least 32 and is cut at the end, instead of shrinking until it all
        // fits.
        Assert.True(description.LaidOutFontSize >= 32, $"the description shrank to {description.LaidOutFontSize}");
        Assert.True(block.Y <= box.Height + 1 && block.X <= box.Width + 1, "the description spills out of its box");
        Assert.EndsWith("\u2026", description.Lines[^1]);
        entries[0].txtName!.Layout();
        Assert.True(entries[0].txtName!.LaidOutFontSize >= 38);

        // Two entries: the card wraps them instead of standing a full window tall.
        var card = frame.SceneObject.GetComponentsInChildren<Platform.UI.RectTransform>().First(r => r.SceneObject.Name == "MoreAppsPanelCard");
        var content = frame.SceneObject.GetComponentsInChildren<Platform.UI.RectTransform>().First(r => r.SceneObject.Name == "MoreAppsContent");
        // The card may be 150 to 300 units taller than its content. With content 600 high, a card
        // of 750 to 900 passes, while one stretched to the window's height would not.
        Assert.InRange(card.Size.Y, content.Size.Y + 150, content.Size.Y + 300);
    }
}
