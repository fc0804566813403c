namespace Floatline.Platform.Services.Ads;

public enum AdErrorCode
{
    /// <summary>The network had no ad to give.</summary>
    NoFill,
    /// <summary>The unit id or game id is not in the network's id form.</summary>
    InvalidId,
    /// <summary>Show was asked of an ad that is not loaded.</summary>
    NotReady,
    /// <summary>The ad object was already shown; ad objects are used once.</summary>
    AlreadyUsed,
    /// <summary>Another ad of this network is on screen.</summary>
    ShowInProgress,
    /// <summary>The presenter could not put the ad on screen.</summary>
    PresenterFailed,
}
