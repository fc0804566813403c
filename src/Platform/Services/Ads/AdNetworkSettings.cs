namespace Floatline.Platform.Services.Ads;

/// <summary>How a simulated ad network behaves. Times are seconds on the networks' <see cref="AdClock"/>.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>Share of loads that find an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>How long a load takes before it reports loaded or failed.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>How long the network's start-up takes.</summary>
    public double InitializeSeconds { get; init; } = 0.25;

    /// <summary>How long the placement network waits after a load found no ad before it tries again.</summary>
    public double RetrySeconds { get; init; } = 5.0;

    /// <summary>Length of a shown video; the presenter counts it down.</summary>
    public double VideoSeconds { get; init; } = 5.0;

    /// <summary>Whether the viewer may close a video before its end (and so get no reward).</summary>
    public bool AllowEarlyClose { get; init; } = true;

    /// <summary>Seed of the draws that decide whether a load finds an ad.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>What an earned reward names (the unit network reports it with the reward).</summary>
    public string RewardType { get; init; } = "reward";

    public int RewardAmount { get; init; } = 1;

    /// <summary>Placements the placement network loads as soon as it has started.</summary>
    public IReadOnlyList<string> Placements { get; init; } = Array.Empty<string>();

    internal void Validate()
    {
        if (!(FillRate >= 0 && FillRate <= 1)) throw new ArgumentOutOfRangeException(nameof(FillRate), FillRate, "The fill rate is a share from 0 to 1.");
        CheckDuration(LoadSeconds, nameof(LoadSeconds));
        CheckDuration(InitializeSeconds, nameof(InitializeSeconds));
        CheckDuration(RetrySeconds, nameof(RetrySeconds));
        if (!(VideoSeconds > 0) || double.IsInfinity(VideoSeconds)) throw new ArgumentOutOfRangeException(nameof(VideoSeconds), VideoSeconds, "A video lasts a positive, finite number of seconds.");
        if (RewardAmount < 0) throw new ArgumentOutOfRangeException(nameof(RewardAmount), RewardAmount, "A reward amount cannot be negative.");
        ArgumentNullException.ThrowIfNull(RewardType, nameof(RewardType));
        ArgumentNullException.ThrowIfNull(Placements, nameof(Placements));
        foreach (var p in Placements) ArgumentException.ThrowIfNullOrWhiteSpace(p, nameof(Placements));
    }

    private static void CheckDuration(double seconds, string name)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(name, seconds, "A duration is a finite number of seconds, 0 or more.");
    }
}
