using Floatline.Game.Core;
using Floatline.Platform;

namespace Floatline.Content.Scenes;

/// <summary>The first scene: a loading bar while the menu loads in the background.</summary>
public static class IntroScene
{
    public static void Build(Runtime runtime)
    {
        PersistentObjects.Build(runtime);
        new SceneObject("CrashReporting").AddComponent<Game.Services.CrashReportingStartup>();
        var intro = new SceneObject("Intro").AddComponent<Intro>();
        _ = intro;
    }
}
