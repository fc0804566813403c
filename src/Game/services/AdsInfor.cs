using System.Text.Json.Serialization;

namespace GameCommon.GameAdvertisment;

/// <summary>One ad kind of the Admob network: whether to request it at start-up and its unit id.</summary>
public sealed class AdsInfor
{
    /// <summary>Request this kind when the driver starts (read for interstitial and rewarded video).</summary>
    [JsonInclude] public bool enble;
    [JsonInclude] public string idAndroid = "";
    /// <summary>Kept for the authored data; not read.</summary>
    [JsonInclude] public string idIos = "";
}
