using Floatline.Platform;
using Floatline.Platform.Scenes;

namespace Floatline.Content.Scenes;

/// <summary>A run: the track root, the finish, the rider, the cameras, the pool and the scenery.</summary>
public static class PlayScene
{
    /// <summary>The run's song is rendered (or read from the cache) while the loading bar shows.</summary>
    public static IScenePreparation? Prepare(Runtime runtime) =>
        Game.Core.GameManager.instance?.curMap?.audioClip is { } clip ? new Platform.Audio.AudioClipPreparation(clip) : null;

    public static void Build(Runtime runtime)
    {
        PersistentObjects.Build(runtime);
        UI.InterfaceRoot.Ensure(runtime);
        Rider.RiderBuilder.Build(runtime);
        // Last: enabling the track builder makes the track and hands it to the rider.
        var map = Track.TrackScene.Build(runtime);
        BuildInitialization(UI.Run.ReviveCamera.Build(), map.target?.Find("Pool")?.SceneObject);
    }

    /// <summary>Hands the persistent interface this scene's revive camera and pool, and re-registers it and the audio.</summary>
    private static void BuildInitialization(SceneObject? saveMeCamera, SceneObject? swimmingPool)
    {
        var obj = new SceneObject("Initialization");
        obj.SetActive(false);
        var init = obj.AddComponent<Game.Core.Initialization>();
        init.saveMeCamera = saveMeCamera;
        init.swimmingPool = swimmingPool;
        obj.SetActive(true);
    }
}
