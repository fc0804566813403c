using System.Numerics;
using Floatline.Content.UI;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Content.Scenes;

/// <summary>The first scene: a loading bar while the menu loads in the background.</summary>
public static class IntroScene
{
    public static void Build(Runtime runtime)
    {
        PersistentObjects.Build(runtime);
        InterfaceRoot.Ensure(runtime);
        new SceneObject("CrashReporting").AddComponent<Game.Services.CrashReportingStartup>();

        // The intro's own canvas sits above the persistent interface while the menu loads.
        var canvasObject = new SceneObject("IntroCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 100;
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var (_, bar) = LoadingScreen.Build(canvasObject.Transform);

        var intro = new SceneObject("Intro");
        intro.SetActive(false);
        intro.AddComponent<Intro>().loadingSlider = bar.SceneObject;
        intro.SetActive(true);
    }
}
