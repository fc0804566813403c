using Floatline.Platform;
using Floatline.Platform.Scenes;

namespace Floatline.Content.Scenes;

/// <summary>A run: the track root, the finish, the rider, the cameras, the pool and the scenery.</summary>
public static class PlayScene
{
    public static IScenePreparation? Prepare(Runtime runtime) => null;

    public static void Build(Runtime runtime)
    {
        PersistentObjects.Build(runtime);
        UI.InterfaceRoot.Ensure(runtime);
        // Last: enabling the track builder makes the track and hands it to the rider.
        Track.TrackScene.Build(runtime);
    }
}
