namespace Floatline.Game.Core;

/// <summary>Physics layer numbers the code tests directly.</summary>
public enum LayerIngame
{
    Player = 8,
    Obs = 9,
    Coins = 10,
    CheckHitTrap = 19,
}
