using Floatline.Game.Level;

namespace Floatline.Game.Meta;

/// <summary>The goals in display order, loaded once by the name "AchievementData" and shared.</summary>
public sealed class AchievementData
{
    public List<AchievementInfo> achievements = new();

    public static AchievementData? Instance => CatalogueCache.Get<AchievementData>("AchievementData");
}
