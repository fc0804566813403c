namespace Floatline.Content.Track;

/// <summary>What a road piece may carry: trap kinds with their chance and count, coins, clone pick-ups.</summary>
public sealed record PieceItems
{
    public int[] TrapKinds { get; init; } = Array.Empty<int>();
    /// <summary>The piece runs level (a straight): obstacles that turn in world space may go on it.</summary>
    public bool Level { get; init; }
    public int TrapChance { get; init; } = 50;
    public int MinTrap { get; init; } = 1;
    public int MaxTrap { get; init; } = 3;
    public bool Coins { get; init; } = true;
    public int CoinChance { get; init; } = 80;
    public bool RandomCoinPosition { get; init; } = true;
    public bool Clones { get; init; }
    public int MinClone { get; init; }
    public int MaxClone { get; init; } = 2;
    public bool RandomClonePosition { get; init; } = true;

    public static readonly PieceItems CoinsOnly = new() { RandomCoinPosition = false };
}
