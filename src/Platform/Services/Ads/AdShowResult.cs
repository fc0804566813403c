namespace Floatline.Platform.Services.Ads;

/// <summary>How a placement network's show ended.</summary>
public enum AdShowResult
{
    /// <summary>Nothing was shown (not started, not ready, or the presenter failed).</summary>
    Failed,
    /// <summary>Closed before the end.</summary>
    Skipped,
    /// <summary>Played to the end.</summary>
    Finished,
}
