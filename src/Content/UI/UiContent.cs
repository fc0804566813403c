using Floatline.Platform;

namespace Floatline.Content.UI;

/// <summary>Registers the interface's assets: the pop-up canvas and templates and the achievement goals.</summary>
public static class UiContent
{
    public const string AchievementsResource = AchievementCatalogue.Resource;

    public static void Register(Runtime runtime)
    {
        PopupTemplates.Register(runtime);
        runtime.Resources.Register(AchievementCatalogue.Resource, () => AchievementCatalogue.Build());
    }
}
