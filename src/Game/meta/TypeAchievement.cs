namespace Floatline.Game.Meta;

/// <summary>Which progress value an achievement measures.</summary>
public enum TypeAchievement
{
    Score = 0,
    ThreeStar = 1,
    UnlockSong = 2,
    UnlockSkin = 3,
    UnlockBouy = 4,
    Replay = 5,
    Revive = 6,
}
