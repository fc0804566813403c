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
        _runtime.Services.Register<IWebRequests>(_web);
        _runtime.Input.ScreenSize = new Vector2(540, 960);
        GameContent.Install(_runtime);
        new SceneObject("SaveData").AddComponent<SaveData>();
        InterfaceRoot.Ensure(_runtime);
        _ui = UIController.instance!;
        _runtime.Tick(1 / 60f);
    }

    public void Dispose() => _runtime.Dispose();

    private List<PanelConfirm> Notices() =>
        FrameShow.canvasFrame?.GetComponentsInChildren<PanelConfirm>() ?? new List<PanelConfirm>();

    [Fact]
    public void OfflineTheMoreButtonShowsNoConnectionAndOnceOnlineTheListOpens()
    {
        Assert.Contains(MoreAppsPanel.ServiceAddress, _web.Requested);
        _ui.GetApp();
        _runtime.Tick(1 / 60f);
        var notice = Assert.Single(Notices());
        Assert.Equal(("NO CONECTION", ""), (notice.txtTitle!.Value, notice.txtContent!.Value));

        _web.SetText(MoreAppsPanel.ServiceAddress, """{"data": [{"name": "Sky Hopper", "description": "Hop the clouds", "star": 4.5, "link_download": "com.example.skyhopper", "image": "https://apps.example/a.png", "image_cover": "https://apps.example/b.png"}, {"name": "Floatline"}]}""");
        _ui.GetApp();
        _runtime.Tick(1 / 60f);
        _ui.GetApp();
        _runtime.Tick(1 / 60f);
        var apps = _ui.getApp!;
        Assert.True(apps.moreApp!.SceneObject.ActiveSelf);
        var entry = Assert.Single(apps.moreApp.SceneObject.GetComponentsInChildren<ObjectApp>());
        Assert.Equal("Sky Hopper", entry.txtName!.Value);
        Assert.Equal(2, Notices().Count(n => n.SceneObject.ActiveSelf));
    }
}
