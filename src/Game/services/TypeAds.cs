namespace GameCommon.GameAdvertisment;

/// <summary>The ad networks a rewarded video can come from; the names also go into analytics event names.</summary>
public enum TypeAds
{
    Null = 0,
    Admob = 1,
    OrbisAds = 2,
}
