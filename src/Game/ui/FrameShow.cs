using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Game.UI;

/// <summary>
/// Shows the pop-ups (confirm, notice, rate) on one shared canvas, spawning them from their templates
/// through the object pool. Its state is class-wide: the canvas is made again whenever it is gone (it
/// dies with its scene), the templates are loaded once.
/// </summary>
public class FrameShow : Component
{
    /// <summary>Host of the app store whose page the rate pop-up opens.</summary>
    public static string storeHost
    {
        get => Runtime.Current.Statics.Get<string>(typeof(FrameShow), nameof(storeHost)) ?? "play.google.com";
        set => Runtime.Current.Statics.Set(typeof(FrameShow), value, nameof(storeHost));
    }

    public static Canvas? canvasFrame
    {
        get => Get<Canvas>(nameof(canvasFrame));
        set => Set(nameof(canvasFrame), value);
    }

    public static PanelConfirm? panelConfirm
    {
        get => Get<PanelConfirm>(nameof(panelConfirm));
        set => Set(nameof(panelConfirm), value);
    }

    public static PanelConfirm? panelRate
    {
        get => Get<PanelConfirm>(nameof(panelRate));
        set => Set(nameof(panelRate), value);
    }

    public static PanelConfirm? panelNotice
    {
        get => Get<PanelConfirm>(nameof(panelNotice));
        set => Set(nameof(panelNotice), value);
    }

    private static T? Get<T>(string name) where T : class => Runtime.Current.Statics.Get<T>(typeof(FrameShow), name);

    private static void Set(string name, object? value) => Runtime.Current.Statics.Set(typeof(FrameShow), value, name);

    /// <summary>Makes the shared canvas if it no longer exists and loads the templates not yet loaded.</summary>
    public static void CheckRefr()
    {
        var canvas = canvasFrame;
        if (canvas is null || canvas.IsDestroyed || canvas.SceneObject.IsDestroyed)
        {
            var template = Runtime.Current.Resources.Load<SceneObject>("CanvasFrame");
            if (template is not null)
            {
                var obj = PoolManager.Spawn(template);
                obj.Transform.LocalScale = System.Numerics.Vector3.One;
                canvasFrame = obj.GetComponent<Canvas>();
            }
        }
        panelConfirm ??= LoadTemplate("PanelConfirm");
        panelRate ??= LoadTemplate("PanelRate");
        panelNotice ??= LoadTemplate("PanelNotice");
    }

    private static PanelConfirm? LoadTemplate(string name)
    {
        var template = Runtime.Current.Resources.Load<SceneObject>(name);
        if (template is null) return null;
        // Hidden pop-ups go back to this pool and the next request reuses them.
        PoolManager.CreatePool(template, 0);
        return template.GetComponent<PanelConfirm>();
    }

    public static void ShowConfirm(string? title, string? content, Action? YesAction, Action? NoAction) =>
        Spawn(() => panelConfirm, p => p.ShowConfirm(title, content, YesAction, NoAction));

    public static void ShowNotice(string? title, string? content, Action? okAction) =>
        Spawn(() => panelNotice, p => p.ShowNotice(title, content, okAction));

    /// <summary>Asks for a rating; yes opens the app's page in the store, then runs <paramref name="rateAction"/>.</summary>
    public static void ShowRatePopup(Action? rateAction, Action? latterAction) =>
        Spawn(() => panelRate, p => p.ShowConfirm("ENJOYING GAME?", "TELL US WHAT YOU THINK!", () =>
        {
            Runtime.Current.App.OpenUrl(StorePage());
            rateAction?.Invoke();
        }, latterAction));

    /// <summary>The store page of this app: the store host, the details path and the escaped package identifier.</summary>
    public static string StorePage()
    {
        var page = new UriBuilder(Uri.UriSchemeHttps, storeHost)
        {
            Path = "/store/apps/details",
            Query = "id=" + Uri.EscapeDataString(Runtime.Current.App.PackageIdentifier),
        };
        return page.Uri.AbsoluteUri;
    }

    /// <summary>
    /// Closes the newest pop-up on show as its own buttons would (close, else no, else the single OK);
    /// false when none is open. The desktop's Escape key uses it.
    /// </summary>
    public static bool CloseTop()
    {
        if (canvasFrame is not { IsDestroyed: false } canvas) return false;
        var children = canvas.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveInHierarchy || obj.GetComponent<FrameBase>() is not { } frame) continue;
            if (frame.btnClose is not null) frame.OnButtonClose();
            else if (frame is PanelConfirm { btnNo: not null } confirm) confirm.OnButtonNo();
            else if (frame is PanelConfirm notice) notice.OnButtonYes();
            else frame.Hide();
            return true;
        }
        return false;
    }

    /// <summary>True while a pop-up is on show over the game.</summary>
    public static bool AnyOpen
    {
        get
        {
            if (canvasFrame is not { IsDestroyed: false } canvas) return false;
            foreach (var child in canvas.Transform.Children)
                if (child.SceneObject.ActiveInHierarchy && child.SceneObject.GetComponent<FrameBase>() is not null) return true;
            return false;
        }
    }

    private static void Spawn(Func<PanelConfirm?> which, Action<PanelConfirm> show)
    {
        CheckRefr();
        // Read the template after CheckRefr, which may just have loaded it.
        var template = which();
        if (template is null || canvasFrame is not { } canvas) return;
        var obj = PoolManager.Spawn(template.SceneObject, canvas.Transform, System.Numerics.Vector3.Zero);
        obj.SetActive(false);
        if (obj.GetComponent<RectTransform>() is { } rect)
        {
            rect.OffsetMin = System.Numerics.Vector2.Zero;
            rect.OffsetMax = System.Numerics.Vector2.Zero;
        }
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        if (obj.GetComponent<PanelConfirm>() is { } panel) show(panel);
    }
}
