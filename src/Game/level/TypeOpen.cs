namespace Floatline.Game.Level;

/// <summary>How a song, skin or buoy is unlocked.</summary>
public enum TypeOpen
{
    Video = 0,
    Coins = 1,
}
