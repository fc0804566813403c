namespace Floatline.Platform.Services.Ads;

/// <summary>How a shown ad ended.</summary>
public enum AdPresentationOutcome
{
    /// <summary>Played to its end, then closed.</summary>
    Watched,
    /// <summary>Closed before its end: no reward.</summary>
    ClosedEarly,
    /// <summary>Could not be put on screen.</summary>
    Failed,
}
