using System.Numerics;
using Floatline.Game.Services;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI.MoreApps;

/// <summary>
/// The more-apps promotion's two frames on the interface: a list of promoted apps (a masked vertical
/// scroll view whose content holds the inactive entry template) and a full-screen card for one app with
/// its banner. <see cref="GetAppData"/> fetches the list from <see cref="ServiceAddress"/> when the
/// interface comes alive; the menu's "MORE" button opens the list, or the no-connection notice.
/// </summary>
public static class MoreAppsPanel
{
    /// <summary>Environment variable that replaces the service's address (a staging server, a local file server).</summary>
    public const string AddressVariable = "FLOATLINE_MORE_APPS_URL";

    /// <summary>The app-list service answering with the JSON list of promoted apps.</summary>
    public const string DefaultAddress = "https://apps.floatline.game/v1/more-apps.json";

    /// <summary>This game's own name, left out of its own promotion.</summary>
    public const string OwnName = "Floatline";

    private const float EntryHeight = 300;
    /// <summary>The list card's part above the entries: its title and close button.</summary>
    private const float ListHead = 180;

    public static string ServiceAddress =>
        Environment.GetEnvironmentVariable(AddressVariable) is { Length: > 0 } address ? address : DefaultAddress;

    public static GetAppData Build(UIController ui, Transform canvas)
    {
        var host = new SceneObject("MoreAppsData", canvas);
        host.SetActive(false); // the fetch starts when it comes alive, with every field set
        var apps = host.AddComponent<GetAppData>();
        apps.urlAndroid = ServiceAddress;
        apps.ignoreName = OwnName;
        apps.moreApp = ListFrame(canvas, out apps.objAppTmp);
        apps.moreAppFull = FullFrame(canvas, out apps.btnInstallAppFull, out apps.bannerFull);
        ui.getApp = apps;
        host.SetActive(true);
        return apps;
    }

    private static FrameBase Frame(string name, Transform canvas, Vector2 cardSize, string title, out RectTransform card)
    {
        var panel = Fill(name, canvas);
        Image(panel, UiSprites.White, MenuKit.Dim, raycast: true);
        var frame = panel.SceneObject.AddComponent<FrameBase>();
        card = Card(name + "Card", panel.Transform, Center, Vector2.Zero, cardSize);
        Label(name + "Title", card.Transform, title, 84, Palette.Ink, Top, new Vector2(0, -60), new Vector2(cardSize.X - 260, 110));
        frame.btnClose = IconButton(name + "Close", card.Transform, TopRight, new Vector2(-70, -60), 110, Palette.Coral, UiIcon.Close, () => { });
        panel.SceneObject.SetActive(false);
        return frame;
    }

    private static FrameBase ListFrame(Transform canvas, out ObjectApp template)
    {
        var frame = Frame("MoreAppsPanel", canvas, new Vector2(1000, 1500), "MORE GAMES", out var card);
        var view = Fill("MoreAppsView", card.Transform);
        // Pivot first: offsets are kept relative to it.
        view.Pivot = new Vector2(0.5f, 1f);
        view.OffsetMin = new Vector2(30, 30);
        view.OffsetMax = new Vector2(-30, -ListHead);
        Image(view, UiSprites.White, Color.Clear, raycast: true); // takes drags between the entries
        view.SceneObject.AddComponent<Mask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        var content = new SceneObject("MoreAppsContent", view.Transform).AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;
        template = Entry(content.Transform);
        // The card is as tall as its entries (up to what the window holds), not a mostly empty sheet.
        var fit = frame.SceneObject.AddComponent<FitCardToList>();
        fit.card = card;
        fit.shadow = ShadowOf(card);
        fit.content = content;
        fit.chrome = ListHead + 30 + 15;
        return frame;
    }

    /// <summary>The entry template: background, logo, name, description, rating pictures, an "AD" mark and the install button.</summary>
    private static ObjectApp Entry(Transform content)
    {
        var rect = new SceneObject("AppEntry", content).AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(-20, EntryHeight);
        rect.AnchoredPosition = new Vector2(0, -15);
        var entry = rect.SceneObject.AddComponent<ObjectApp>();
        var t = rect.Transform;
        entry.BG = Image(rect, MoreAppsSprites.Backgrounds[0], Color.White);
        entry.BG.BorderScale = 1f;
        entry.listBG = MoreAppsSprites.Backgrounds.ToList();
        entry.listReview = MoreAppsSprites.Stars.ToList();
        entry.listReview1 = MoreAppsSprites.Stars.Reverse().ToList();

        var left = new Vector2(0, 0.5f);
        entry.logo = Image("Logo", t, MoreAppsSprites.Placeholder, Color.White, left, new Vector2(30, 0), new Vector2(200));
        // A long name or description keeps a readable size and ends in "…" rather than shrinking to a smudge.
        entry.txtName = Label("Name", t, "", 50, Palette.Ink, TopLeft, new Vector2(260, -26), new Vector2(520, 66), TextAlignment.MiddleLeft);
        entry.txtName.Wrap = false;
        entry.txtName.MinFontSize = 38;
        entry.txtName.Ellipsis = true;
        entry.txtDes = Label("Description", t, "", 36, Palette.InkSoft, TopLeft, new Vector2(260, -96), new Vector2(420, 138), TextAlignment.UpperLeft, bold: false);
        entry.txtDes.Wrap = true;
        entry.txtDes.MinFontSize = 32;
        entry.txtDes.Ellipsis = true;
        entry.review = Image("Review", t, MoreAppsSprites.Stars[0], Color.White, TopLeft, new Vector2(260, -244), new Vector2(200, 40));
        entry.review1 = Image("Review1", t, MoreAppsSprites.Stars[0], Palette.Card.WithAlpha(0.7f), TopLeft, new Vector2(475, -249), new Vector2(150, 30));
        var ad = Image("AdMark", t, UiSprites.Pill, Palette.GoldDeep, TopRight, new Vector2(-30, -24), new Vector2(80, 44));
        Label("AdMarkText", ad.Transform, "AD", 30, Color.White, Center, Vector2.Zero, new Vector2(70, 40));
        entry.adsAndroid = ad.SceneObject;
        entry.adsAndroid.SetActive(false);
        // The entry adds its own click handler on its first frame (click listeners are not copied).
        entry.btnInstall = Button("Install", t, new Vector2(1, 0), new Vector2(-30, 40), new Vector2(200, 100), Palette.Grass, () => { }, "GET", fontSize: 50);
        entry.btnInstall.RemoveAllClickListeners();
        rect.SceneObject.SetActive(false);
        return entry;
    }

    private static FrameBase FullFrame(Transform canvas, out Button install, out Image banner)
    {
        var frame = Frame("MoreAppFull", canvas, new Vector2(1000, 1100), "TRY THIS GAME", out var card);
        banner = Image("Banner", card.Transform, MoreAppsSprites.BannerPlaceholder, Color.White, Center, new Vector2(0, 60), new Vector2(320, 156));
        banner.PreserveAspect = true;
        install = Button("InstallFull", card.Transform, Bottom, new Vector2(0, 110), new Vector2(520, 150), Palette.Grass, () => { }, "GET IT", fontSize: 60);
        install.RemoveAllClickListeners();
        return frame;
    }
}
