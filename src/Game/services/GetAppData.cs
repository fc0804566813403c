using System.Collections;
using System.Numerics;
using System.Text.Json;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.Services.Web;
using Floatline.Platform.UI;

namespace Floatline.Game.Services;

/// <summary>
/// The more-apps promotion: fetches the list of promoted apps from the service at <see cref="urlAndroid"/>
/// when created, and builds the list panel (one <see cref="ObjectApp"/> per app) and a full-screen panel
/// for one app picked at random. A failed fetch (or an answer it cannot read) leaves it unloaded: the
/// next request to open a panel fetches again and, for now, reports no connection.
/// </summary>
public class GetAppData : Component
{
    /// <summary>Spacing between list entries, in canvas units.</summary>
    public const float Spacing = 30f;

    public string urlAndroid = "";
    public string urlIOS = "";
    /// <summary>The parsed answer; kept for inspection.</summary>
    public JsonElement jsonResult;
    /// <summary>The same answer as read into the app records' source (one reader serves both).</summary>
    public JsonElement appData;
    public List<AppData> listApp = new();
    public ObjectApp? objAppTmp;
    public List<ObjectApp> listObjApp = new();
    public FrameBase? moreApp;
    public FrameBase? moreAppFull;
    public Button? btnInstallAppFull;
    public Image? bannerFull;
    public string ignoreName = "";
    public bool isLoadedData;

    // The fetch on its way, if any. Every fetch completes, so a lost or failed one never blocks the next.
    private WebFetch? _request;

    protected override void Awake() => StartRoutine(GetData());

    /// <summary>Starts a fetch unless the list is loaded (or a fetch is already on its way).</summary>
    public void LoadData()
    {
        if (!isLoadedData && _request is not { IsComplete: false }) StartRoutine(GetData());
    }

    /// <summary>Opens the list panel, or runs <paramref name="error"/> while the list is not loaded.</summary>
    public void ShowMoreListApp(Action? error, Action? closeMoreApp)
    {
        LoadData();
        if (isLoadedData && moreApp is not null) moreApp.Show(closeMoreApp);
        else ConnectError(error);
    }

    /// <summary>Opens the full-screen panel; with <paramref name="moreTime"/>, for a newly picked app.</summary>
    public void ShowMoreApp(bool moreTime, Action? error, Action? closeMoreApp)
    {
        LoadData();
        if (isLoadedData && moreAppFull is not null)
        {
            if (moreTime) BuildFullPanel();
            moreAppFull.Show(closeMoreApp);
        }
        else ConnectError(error);
    }

    private void ConnectError(Action? error)
    {
        error?.Invoke();
        Runtime.Log.Error("[Game_MoreApp] connect error");
    }

    private IEnumerator GetData()
    {
        var request = _request = Runtime.Web().Get(urlAndroid);
        yield return request;
        if (!request.Succeeded)
        {
            isLoadedData = false;
            Runtime.Log.Info("[Game_MoreApp] fetch failed: " + request.Error);
            yield break;
        }
        List<AppData> apps;
        try { apps = AppListParser.Parse(request.Text, ignoreName, out jsonResult); }
        catch (FormatException ex)
        {
            // An answer that cannot be read is no better than none: stay unloaded so a later open retries.
            isLoadedData = false;
            Runtime.Log.Error("[Game_MoreApp] unreadable answer: " + ex.Message);
            yield break;
        }
        appData = jsonResult;
        isLoadedData = true;
        listApp = apps;
        BuildListPanel();
        BuildFullPanel();
    }

    private void BuildListPanel()
    {
        if (objAppTmp?.GetComponent<RectTransform>() is not { } template || template.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } content)
            return;
        float h = template.Size.Y;
        content.SizeDelta = new Vector2(0, (h + Spacing) * listApp.Count);
        var first = template.AnchoredPosition;
        for (int i = 0; i < listApp.Count; i++)
        {
            var app = listApp[i];
            var obj = Runtime.Instantiate(objAppTmp.SceneObject, content.Transform);
            obj.SetActive(true);
            // The content has no layout of its own: entries stack down from the template's place.
            if (obj.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = first - new Vector2(0, i * (h + Spacing));
            var entry = obj.GetComponent<ObjectApp>()!;
            entry.LoadData(app.name, app.description, app.linkDownload, app.id);
            if (entry.logo is { } logo)
            {
                StartRoutine(LoadPicture(app.linkLogo, logo, 200, 200));
                logo.SetNativeSize();
            }
            entry.ChangeSprite();
        }
    }

    private void BuildFullPanel()
    {
        if (listApp.Count == 0) return;
        var app = listApp[Runtime.CosmeticRandom.Range(0, listApp.Count)];
        if (bannerFull is not null)
        {
            StartRoutine(LoadPicture(app.linkBanner, bannerFull, 320, 156));
            bannerFull.SetNativeSize();
        }
        if (btnInstallAppFull is null) return;
        btnInstallAppFull.RemoveAllClickListeners();
        btnInstallAppFull.AddClickListener(() =>
        {
            if (AppStoreLink.PageFor(app.linkDownload) is { } page) Runtime.App.OpenUrl(page);
        });
    }

    /// <summary>
    /// Downloads a picture into <paramref name="image"/> as its override: the region of
    /// <paramref name="width"/> × <paramref name="height"/> pixels from its bottom-left corner (less when
    /// the picture is smaller). A failed download leaves the image as it was.
    /// </summary>
    private IEnumerator LoadPicture(string address, Image image, int width, int height)
    {
        var request = Runtime.Web().GetPicture(address);
        yield return request;
        if (!request.Succeeded || request.Texture is not { } texture || image.IsDestroyed) yield break;
        int w = Math.Min(width, texture.Width), h = Math.Min(height, texture.Height);
        image.OverrideSprite = new Sprite(texture, "app picture") { X = 0, Y = texture.Height - h, Width = w, Height = h };
    }
}
