using Floatline.Platform.Rendering;

namespace Floatline.Game.Meta;

/// <summary>One goal: its name, icon, what it measures, the target and the coins it pays.</summary>
public sealed class AchievementInfo
{
    /// <summary>Equals the goal's position in the list; its claim is stored under "A_Achievement" + id.</summary>
    public int id;
    public string achievementName = "";
    public TypeAchievement type;
    public Sprite? typeSprite;
    public int target;
    public int coinsReward;
    /// <summary>The reward has been claimed (read from the store at each load).</summary>
    public bool isTake;
}
