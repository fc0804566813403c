using Floatline.Platform;
using Floatline.Platform.Scenes;

namespace Floatline.Content.Scenes;

/// <summary>The menu: the character on its podium, the song list and the menu panels.</summary>
public static class MenuScene
{
    public static IScenePreparation? Prepare(Runtime runtime) => null;

    public static void Build(Runtime runtime)
    {
        PersistentObjects.Build(runtime);
        UI.InterfaceRoot.Ensure(runtime);
        Characters.MenuStage.Build(runtime);
        // The menu switches the daily-reward calendar on once it is up.
        if (runtime.FindFirst<Game.UI.Menu>() is { } menu) menu.dailyReward = UI.DailyRewardPanel.Build();
    }
}
