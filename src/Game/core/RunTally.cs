namespace Floatline.Game.Core;

/// <summary>
/// The counts of the run in progress: coins picked up, score, hits (obstacles and falls) and stars.
/// Each value is counted here only; the in-run display, the result cards and the summary all read it.
/// Coins picked up are added to the saved coins when a run ends (<see cref="TakeUnbanked"/>), so a
/// revive and a second ending never pay the same coin twice.
/// </summary>
public sealed class RunTally
{
    /// <summary>True from the start of a run's HUD on; until then the summary leaves the run's values out.</summary>
    public bool Started { get; private set; }

    /// <summary>The saved coins when the run started.</summary>
    public int StartCoins { get; private set; }

    public int Coins { get; set; }
    public int Score { get; set; }
    public int Hits { get; set; }
    public int Stars { get; set; }

    private int _banked;

    /// <summary>The balance the HUD shows: the saved coins at the start plus this run's.</summary>
    public int Balance => StartCoins + Coins;

    public void Start(int storedCoins)
    {
        Started = true;
        StartCoins = storedCoins;
        Coins = Score = Hits = Stars = 0;
        _banked = 0;
    }

    /// <summary>The coins picked up since the last call, to be added to the saved coins.</summary>
    public int TakeUnbanked()
    {
        int fresh = Math.Max(0, Coins - _banked);
        _banked = Coins;
        return fresh;
    }
}
