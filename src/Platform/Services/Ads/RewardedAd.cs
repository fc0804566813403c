namespace Floatline.Platform.Services.Ads;

/// <summary>A rewarded video: watched to its end it reports <see cref="EarnedReward"/>, then closed.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(UnitAdNetwork network, string unitId) : base(network, unitId, AdFormat.Rewarded) { }

    public event Action<AdReward>? EarnedReward;

    private protected override void OnWatched() =>
        EarnedReward?.Invoke(new AdReward(Network.Settings.RewardType, Network.Settings.RewardAmount));
}
