using System.Numerics;
using Floatline.Content.UI.Run;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Content.UI;

/// <summary>
/// The persistent interface: one canvas holding every panel of the menu and of a run, driven by the
/// <see cref="UIController"/> on it. It is built once, by the first scene that needs it, and kept
/// across scene loads.
/// </summary>
public static class InterfaceRoot
{
    /// <summary>Builds the interface unless a controller already lives.</summary>
    public static void Ensure(Runtime runtime)
    {
        if (UIController.instance is { IsDestroyed: false }) return;
        var root = new SceneObject("Interface");
        // Built inactive, so the controller's creation step sees every field filled in.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        var ui = root.AddComponent<UIController>();
        var t = root.Transform;
        ui.musicMixer = Music.GameAudio.MusicMixer(runtime);
        ui.soundMixer = Music.GameAudio.SoundMixer(runtime);

        var (menu, badge) = MenuPanel.Build(ui, t);
        ui.menuPanel = menu;
        ui.shopPanel = ShopPanel.Build(ui, t);
        ui.achievementPanel = AchievementPanel.Build(runtime, ui, t, badge);
        ui.notEnoughPanel = NotEnoughPanel.Build(ui, t);
        Shop.ShopPages.Build(runtime, ui);
        RunPanels.Build(ui, t);
        SettingsPanel.Build(ui, t);
        CalibrationPanel.Build(ui, t);
        FolderBrowserPanel.Build(ui, t);
        MoreApps.MoreAppsPanel.Build(ui, t);
        var (loading, bar) = LoadingScreen.Build(t);
        loading.SetActive(false);
        ui.loadingPanel = loading;
        ui.loadingSlider = bar;
        root.SetActive(true);
    }
}
