namespace Floatline.Platform.Services.Ads;

/// <summary>A full-screen ad between two screens; it only reports being closed.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(UnitAdNetwork network, string unitId) : base(network, unitId, AdFormat.Interstitial) { }
}
