using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Scenes;

namespace Floatline.Content.Scenes;

/// <summary>The game's scenes by index.</summary>
public static class SceneList
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(new SceneDefinition((int)SceneIndex.Intro, "Intro", IntroScene.Build));
        runtime.Scenes.Register(new SceneDefinition((int)SceneIndex.Menu, "Menu", MenuScene.Build, MenuScene.Prepare));
        runtime.Scenes.Register(new SceneDefinition((int)SceneIndex.Play, "Play", PlayScene.Build, PlayScene.Prepare));
        // The demo scene is the play scene under another index; nothing in the game loads it but GameManager.LoadMap.
        runtime.Scenes.Register(new SceneDefinition((int)SceneIndex.GamePlayDemo, "GamePlayDemo", PlayScene.Build, PlayScene.Prepare));
    }
}
