using Floatline.Game.Core;

namespace Floatline.Content.Track;

/// <summary>
/// Physics layers of the track's volumes. The rider's masks name these: each kind of volume has its
/// own layer so that one contact means one thing.
/// </summary>
public static class TrackLayers
{
    public const int Player = (int)LayerIngame.Player;
    public const int Obs = (int)LayerIngame.Obs;
    public const int Coins = (int)LayerIngame.Coins;
    /// <summary>Every road piece's bounds, for the scenery that hides under the track.</summary>
    public const int Road = 11;
    public const int Clone = 12;
    public const int Key = 13;
    public const int FadeObs = 14;
    public const int MissBox = 15;
    public const int Pipe = 16;
    public const int StraightRoll = 17;
    public const int OneRoll = 18;
    public const int CheckHitTrap = (int)LayerIngame.CheckHitTrap;
    public const int DownRoll = 20;
    public const int UpRoll = 21;
    public const int TurnBackIn = 22;
    public const int TurnBackOut = 23;
    public const int UpDown = 24;
    public const int Fly = 25;
    /// <summary>The volumes ahead of clone pick-ups that set them sliding.</summary>
    public const int CloneStart = 26;
    /// <summary>Road surface volumes that splash when an obstacle part drops in.</summary>
    public const int Splash = 27;
    /// <summary>The islands around the track; a road piece shown over one hides it.</summary>
    public const int Scenery = 28;
}
