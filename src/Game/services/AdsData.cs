using System.Text.Json.Serialization;

namespace GameCommon.GameAdvertisment;

/// <summary>The Admob network's settings, loaded from the resource "AdmodData".</summary>
public sealed class AdsData
{
    public const string Resource = "AdmodData";

    /// <summary>Use the network's published test ids instead of the ids below.</summary>
    [JsonInclude] public bool isTest = true;
    /// <summary>The application id on the network (only logged).</summary>
    [JsonInclude] public string idAndroid = "";
    [JsonInclude] public string idIos = "";
    [JsonInclude] public AdsInfor banner = new();
    [JsonInclude] public AdsInfor interstitial = new();
    [JsonInclude] public bool limitVideoEnable;
    /// <summary>Rewarded videos a day the limit check allows.</summary>
    [JsonInclude] public int limitVideoReward;
    [JsonInclude] public AdsInfor videoReward = new();
}
