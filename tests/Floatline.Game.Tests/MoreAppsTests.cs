/*
 * Checks the list of other apps from the service's JSON answer to the panels and the store page
 * that a button opens. Rig builds a small canvas around GetAppData, with scripted web requests and
 * a recording launcher in place of the network and the browser. Activating the component starts a
 * fetch, a tick delivers its result, and pictures take a further tick. Fetches and opened
 * addresses are counted, so retries and repeated loads show up. AppListParser is also called
 * directly for odd input.
 */
using System.Numerics;
using Floatline.Game.Services;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.Services.Web;
using Floatline.Platform.UI;

namespace Floatline.Game.Tests;

public class MoreAppsTests
{
    private const string Service = "https://apps.example/more.json";

    /// <summary>
    /// Notes each address in its absolute form rather than opening it, so a test can compare both
    /// the text and the number of launches.
    /// </summary>
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public readonly List<string> Opened = new();
        public void Open(Uri address) => Opened.Add(address.AbsoluteUri);
    }

    /// <summary>
    /// A string star is written in quotes and a number bare, so both forms the parser accepts can
    /// be produced; null gives 4.5. The extra field is there to be ignored.
    /// </summary>
    private static string App(string name, string link = "https://play.google.com/store/apps/details?id=com.studio.app", object? star = null, string logo = "https://apps.example/logo.png") =>
        $$"""{"star": {{(star is string s ? $"\"{s}\"" : star ?? 4.5)}}, "name": "{{name}}", "description": "About {{name}}", "link_download": "{{link}}", "image": "{{logo}}", "image_cover": "https://apps.example/banner.png", "extra": [1, 2]}""";

    /// <summary>
    /// Without arguments this gives an empty data array, which is a valid answer and not a failed
    /// one.
    /// </summary>
    private static string Answer(params string[] apps) => $$"""{"data": [{{string.Join(", ", apps)}}]}""";

    /// <summary>The more-apps component with a list panel (a content holding the inactive entry template) and the full-screen panel.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly Runtime Runtime;
        public readonly ScriptedWebRequests Web = new();
        public readonly RecordingLauncher Launcher = new();
        public readonly List<string> Log = new();
        public readonly GetAppData Apps;
        public readonly RectTransform Content;
        public readonly ObjectApp Template;
        public readonly Sprite[] Backgrounds = Enumerable.Range(0, 5).Select(i => new Sprite(new Texture(1, 1), "bg" + i)).ToArray();
        public readonly Texture Picture = new(400, 300) { Name = "picture" };

        /// <summary>
        /// A null answer leaves the service address with no scripted reply, so the first fetch
        /// fails as it would without a network.
        /// </summary>
        public Rig(string? answer = null, string ignoreName = "")
        {
            Runtime = new Runtime();
            Runtime.Services.Register<IWebRequests>(Web);
            Runtime.App.Launcher = Launcher;
            Runtime.Log.MessageLogged += (_, m) => Log.Add(m);
            if (answer is not null) Web.SetText(Service, answer);
            Web.SetPicture("https://apps.example/logo.png", Picture);
            Web.SetPicture("https://apps.example/banner.png", Picture);

            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            var list = new SceneObject("MoreApps", canvas.Transform);
            list.AddComponent<RectTransform>().FillParent();
            var moreApp = list.AddComponent<FrameBase>();
            list.SetActive(false);
            // Anchored to the parent's top edge with its pivot there too, so the content grows
            // downwards and rows get negative Y positions.
            Content = new SceneObject("Content", list.Transform).AddComponent<RectTransform>();
            Content.AnchorMin = new Vector2(0, 1);
            Content.AnchorMax = new Vector2(1, 1);
            Content.Pivot = new Vector2(0.5f, 1);
            var entry = new SceneObject("Entry", Content.Transform);
            var rect = entry.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1);
            // The height of 220 plus GetAppData.Spacing is the row step that the layout test
            // expects.
            rect.SizeDelta = new Vector2(900, 220);
            Template = entry.AddComponent<ObjectApp>();
            var logo = new SceneObject("Logo", entry.Transform);
            logo.AddComponent<RectTransform>();
            Template.logo = logo.AddComponent<Image>();
            // The logo's native size of 200 × 200 comes from this placeholder, which also stays
            // visible when a picture cannot be fetched.
            Template.logo.Sprite = new Sprite(new Texture(200, 200), "placeholder");
            Template.txtName = new SceneObject("Name", entry.Transform).AddComponent<Text>();
            Template.txtDes = new SceneObject("Des", entry.Transform).AddComponent<Text>();
            Template.btnInstall = new SceneObject("Install", entry.Transform).AddComponent<Button>();
            Template.adsAndroid = new SceneObject("Ad", entry.Transform);
            Template.adsAndroid.SetActive(false);
            Template.BG = entry.AddComponent<Image>();
            Template.listBG = Backgrounds.ToList();
            // The template is only a model for the entries and must stay hidden itself.
            entry.SetActive(false);

            var full = new SceneObject("MoreAppFull", canvas.Transform);
            full.SetActive(false);
            var host = new SceneObject("GetAppData");
            // Kept inactive while the fields are filled in, because activating the host starts the
            // fetch, which needs the address, the template and the panels.
            host.SetActive(false);
            Apps = host.AddComponent<GetAppData>();
            Apps.urlAndroid = Service;
            Apps.ignoreName = ignoreName;
            Apps.objAppTmp = Template;
            Apps.moreApp = moreApp;
            Apps.moreAppFull = full.AddComponent<FrameBase>();
            Apps.btnInstallAppFull = new SceneObject("InstallFull", full.Transform).AddComponent<Button>();
            Apps.bannerFull = new SceneObject("Banner", full.Transform).AddComponent<Image>();
            host.SetActive(true);
            // The first fetch ends in this frame, so every test starts with its answer already
            // handled.
            Frame();
        }

        /// <summary>
        /// Includes inactive objects because the entries sit under a closed panel, and leaves out
        /// the template, which shares their parent.
        /// </summary>
        public List<ObjectApp> Entries => Content.SceneObject.GetComponentsInChildren<ObjectApp>(includeInactive: true).Where(e => e != Template).ToList();

        /// <summary>Opens the list panel, so its entries run their first frame.</summary>
        public void OpenList()
        {
            Apps.ShowMoreListApp(null, null);
            Frame();
        }

        public void Frame() => Runtime.Tick(1 / 60f);

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void TheIgnoredAppIsLeftOutAndTheOthersKeepTheirPositionsAsIds()
    {
        using var rig = new Rig(Answer(App("Alpha"), App("Floatline"), App("Gamma", star: "3.5")), ignoreName: "Floatline");
        Assert.True(rig.Apps.isLoadedData);
        // An id is the app's position in the answer, counted before the ignored one is dropped, so
        // Gamma keeps 2. Its star arrives as the string "3.5" and is still read as a number.
        Assert.Equal([(0, "Alpha", 4.5f), (2, "Gamma", 3.5f)], rig.Apps.listApp.Select(a => (a.id, a.name, a.star)));
        var entries = rig.Entries;
        Assert.Equal([0, 2], entries.Select(e => e.ID));
        Assert.Equal(["Alpha", "Gamma"], entries.Select(e => e.txtName!.Value));
        Assert.Equal("About Gamma", entries[1].txtDes!.Value);
        // Only the two apps shown take up height, so Gamma sits one row down despite its id of 2.
        Assert.Equal(2 * (220 + GetAppData.Spacing), rig.Content.SizeDelta.Y);
        Assert.Equal(-(220 + GetAppData.Spacing), entries[1].GetComponent<RectTransform>()!.AnchoredPosition.Y);
        Assert.False(rig.Template.SceneObject.ActiveSelf);
        // Entries run their first frame only under an open panel, and that frame is needed before
        // their ad markers can be checked.
        rig.OpenList();
        Assert.All(entries, e => Assert.True(e.adsAndroid!.ActiveSelf));
    }

    [Fact]
    public void ALogoShowsTheBottomLeftRegionOfItsPictureOnceItArrives()
    {
        using var rig = new Rig(Answer(App("Alpha")));
        var logo = rig.Entries[0].logo!;
        Assert.Equal(new Vector2(200, 200), logo.GetComponent<RectTransform>()!.SizeDelta); // native size of the placeholder
        // Pictures are requested once the list has arrived, so they need a frame beyond the one in
        // the constructor.
        rig.Frame();
        var shown = logo.OverrideSprite!;
        Assert.Same(rig.Picture, shown.Texture);
        // Y counts from the top of the picture. A 200 × 200 region at the bottom left of a 400 ×
        // 300 picture therefore starts at 300 - 200 = 100.
        Assert.Equal((0, 100, 200, 200), (shown.X, shown.Y, shown.Width, shown.Height));
        // The banner's region is 320 × 156.
        var banner = rig.Apps.bannerFull!.OverrideSprite!;
        Assert.Equal((0, 300 - 156, 320, 156), (banner.X, banner.Y, banner.Width, banner.Height));
    }

    [Fact]
    public void APictureThatCannotBeHadLeavesItsImageAsItWas()
    {
        using var rig = new Rig(Answer(App("Alpha", logo: "https://apps.example/missing.png")));
        rig.Frame();
        Assert.Null(rig.Entries[0].logo!.OverrideSprite);
        // With no override set, the image falls back to its own sprite.
        Assert.Equal("placeholder", rig.Entries[0].logo!.ActiveSprite!.Name);
    }

    [Fact]
    public void AnEntryWithIdSevenWearsTheThirdDecoration()
    {
        var apps = Enumerable.Range(0, 8).Select(i => App("App" + i)).ToArray();
        using var rig = new Rig(Answer(apps));
        var seventh = rig.Entries.Single(e => e.ID == 7);
        // The index wraps around the five backgrounds: 7 % 5 = 2, the third one.
        Assert.Same(rig.Backgrounds[2], seventh.BG!.OverrideSprite);
    }

    /// <summary>
    /// A null second value means that nothing may open. In the com.a%26b case the escape stands for
    /// &amp;, which no identifier may contain, so decoding must not let it through.
    /// </summary>
    public static TheoryData<string, string?> Links() => new()
    {
        // A store link opens exactly itself.
        { "https://play.google.com/store/apps/details?id=com.studio.app", "https://play.google.com/store/apps/details?id=com.studio.app" },
        // Only the identifier of any other link is used, on the store's own host.
        { "https://evil.example/steal?x=1&id=com.studio.app", "https://play.google.com/store/apps/details?id=com.studio.app" },
        { "com.studio.other", "https://play.google.com/store/apps/details?id=com.studio.other" },
        // Without a valid identifier nothing opens.
        { "file:///etc/passwd", null },
        { "https://play.google.com/store/apps/details?id=com.a%26b", null },
        { "https://play.google.com/store/apps/details?id=..", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void TheInstallButtonOpensTheEntrysStorePageAndNothingElse(string link, string? opened)
    {
        // Another app comes first, so a button wired to the wrong entry would open
        // com.studio.first and fail the test.
        using var rig = new Rig(Answer(App("Other", link: "com.studio.first"), App("Alpha", link: link)));
        var entry = rig.Entries[1];
        rig.OpenList();
        entry.btnInstall!.Click();
        Assert.Equal(opened is null ? [] : [opened], rig.Launcher.Opened);
    }

    [Fact]
    public void TheFullScreenPanelsInstallOpensThePickedApp()
    {
        // With a single app in the answer, the pick for the full-screen panel can only be Alpha.
        using var rig = new Rig(Answer(App("Alpha", link: "com.studio.alpha")));
        rig.Apps.ShowMoreApp(true, null, null);
        Assert.True(rig.Apps.moreAppFull!.SceneObject.ActiveSelf);
        rig.Apps.btnInstallAppFull!.Click();
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.studio.alpha"], rig.Launcher.Opened);
        // Showing the panel must not add a second listener, or one press would open the store page
        // twice.
        Assert.Equal(1, rig.Apps.btnInstallAppFull.ClickListenerCount);
    }

    [Fact]
    public void WithoutNetworkTheErrorRunsAndOnceItIsBackTheSecondPressOpensTheList()
    {
        using var rig = new Rig(answer: null);
        int errors = 0;
        // The error callback runs during the call, since a press does not wait for the fetch it
        // starts.
        rig.Apps.ShowMoreListApp(() => errors++, null);
        Assert.Equal(1, errors);
        Assert.Contains("[Game_MoreApp] connect error", rig.Log);
        Assert.False(rig.Apps.moreApp!.SceneObject.ActiveSelf);
        rig.Frame(); // the retry that press started fails too

        rig.Web.SetText(Service, Answer(App("Alpha")));
        // The answer is available now but arrives only with the next frame, so this press still
        // reports an error.
        rig.Apps.ShowMoreListApp(() => errors++, null); // starts the fetch, still not loaded
        Assert.Equal(2, errors);
        rig.Frame();
        int closed = 0;
        rig.Apps.ShowMoreListApp(() => errors++, () => closed++);
        Assert.Equal(2, errors);
        Assert.True(rig.Apps.moreApp.SceneObject.ActiveSelf);
        // Hiding the panel is what runs the close callback passed to ShowMoreListApp.
        rig.Apps.moreApp.Hide();
        Assert.Equal(1, closed);
        Assert.Single(rig.Entries);
        // Loaded for good: later opens fetch nothing more.
        rig.Apps.ShowMoreListApp(null, null);
        // The three requests are the one on activation and one for each of the two presses made
        // before the list was loaded.
        Assert.Equal(3, rig.Web.Requested.Count(a => a == Service));
    }

    /// <summary>
    /// The cases are text that is not JSON, a missing data field, data that is an object, a root
    /// that is an array, and two strings whose escapes hold half a surrogate pair. The last two fit
    /// the JSON grammar but cannot become valid text.
    /// </summary>
    [Theory]
    [InlineData("<html>gateway error</html>")]
    [InlineData("{}")]
    [InlineData("{\"data\": {\"name\": \"x\"}}")]
    [InlineData("[1, 2]")]
    [InlineData("""{"data":[{"name":"Sneaky \ud800 app","link_download":"com.a.b"}]}""")]
    [InlineData("""{"data":[{"name":"x","description":"\udc00"}]}""")]
    public void AnAnswerThatCannotBeReadCountsAsNoConnectionAndIsFetchedAgain(string answer)
    {
        using var rig = new Rig(answer);
        Assert.False(rig.Apps.isLoadedData);
        Assert.Contains(rig.Log, l => l.StartsWith("[Game_MoreApp] unreadable answer", StringComparison.Ordinal));
        int errors = 0;
        rig.Apps.ShowMoreListApp(() => errors++, null);
        Assert.Equal(1, errors);
        // One request came from activation and one from the press, which shows that an unreadable
        // answer does not count as loaded.
        Assert.Equal(2, rig.Web.Requested.Count(a => a == Service));
        Assert.Empty(rig.Entries);
    }

    [Fact]
    public void EntriesThatAreNotObjectsAreSkippedAndOddFieldsReadSafely()
    {
        var json = """{"data": [7, {"name": "Beta\u0007", "star": "lots", "description": 12}, {"name": "Gamma", "star": 1e999}], "other": true}""";
        var apps = AppListParser.Parse(json);
        // The 7 is skipped but still takes position 0, so the ids are 1 and 2. The control
        // character is dropped from the name, "lots" and the overflowing 1e999 become 0, and the
        // numeric description becomes empty.
        Assert.Equal([(1, "Beta", 0f, ""), (2, "Gamma", 0f, "")], apps.Select(a => (a.id, a.name, a.star, a.description)));
    }

    [Fact]
    public void AnEmptyListBuildsAnEmptyPanelAndNoFullScreenPick()
    {
        using var rig = new Rig(Answer());
        Assert.True(rig.Apps.isLoadedData);
        Assert.Equal(0, rig.Content.SizeDelta.Y);
        // With no app to pick, the full-screen install button gets no listener, although the load
        // itself counts as done.
        Assert.Equal(0, rig.Apps.btnInstallAppFull!.ClickListenerCount);
    }

    [Fact]
    public void AClippedNameNeverEndsInHalfASurrogatePair()
    {
        // The emoji takes two UTF-16 units, so the name is one unit over the limit. A plain cut at
        // the limit would keep only the first half of the pair, so the whole emoji has to go.
        var name = new string('a', AppListParser.MaxNameLength - 1) + "\U0001F600";
        var app = Assert.Single(AppListParser.Parse(Answer(App(name))));
        Assert.Equal(AppListParser.MaxNameLength - 1, app.name.Length);
    }

    [Fact]
    public void AFetchThatFailsNeverBlocksTheNextOne()
    {
        using var rig = new Rig(answer: null); // its first fetch has failed
        int Fetches() => rig.Web.Requested.Count(a => a == Service);
        // Held requests stay pending until CompleteAll, which gives the test a time when a fetch
        // is surely on its way.
        rig.Web.Hold = true;
        rig.Apps.LoadData();
        rig.Apps.LoadData(); // one fetch is on its way: no second one
        Assert.Equal(2, Fetches());
        rig.Web.CompleteAll();
        rig.Frame();
        rig.Apps.LoadData();
        Assert.Equal(3, Fetches());
        // Even when the routine waiting for it is gone, a completed fetch lets the next one start.
        rig.Apps.SceneObject.SetActive(false);
        rig.Web.CompleteAll();
        rig.Apps.SceneObject.SetActive(true);
        rig.Apps.LoadData();
        // A lower bound is enough here, whether reactivating the object already starts a fetch or
        // only LoadData does.
        Assert.True(Fetches() >= 4);
    }
}
