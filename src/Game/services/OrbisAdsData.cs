using System.Text.Json.Serialization;

namespace GameCommon.GameAdvertisment;

/// <summary>The Orbis network's settings, loaded from the resource "OrbisAdsData".</summary>
public sealed class OrbisAdsData
{
    public const string Resource = "OrbisAdsData";

    /// <summary>The game id the network is started with.</summary>
    [JsonInclude] public string idAndroid = "";
    [JsonInclude] public string idIos = "";
    [JsonInclude] public string placementBanner = "myBanner";
    /// <summary>Placement used for interstitials.</summary>
    [JsonInclude] public string placementVideo = "video";
    /// <summary>Placement used for rewarded videos.</summary>
    [JsonInclude] public string placementVideoReward = "rewardedVideo";
}
