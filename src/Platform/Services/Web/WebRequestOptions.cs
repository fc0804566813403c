namespace Floatline.Platform.Services.Web;

/// <summary>Limits of <see cref="HttpWebRequests"/>: every request is bounded in time and size.</summary>
public sealed class WebRequestOptions
{
    /// <summary>Whole-request time limit, connection to last byte, across every redirect.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The clock the time limit runs on (tests pass one they move by hand).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Redirects followed before the request fails.</summary>
    public int MaxRedirects { get; init; } = 5;

    /// <summary>Largest text body kept; a larger response fails.</summary>
    public int MaxTextBytes { get; init; } = 1 << 20;

    /// <summary>Largest picture file accepted; a larger response fails.</summary>
    public int MaxPictureBytes { get; init; } = 4 << 20;

    /// <summary>Largest picture side in pixels; a picture claiming more fails before it is decoded.</summary>
    public int MaxPictureSide { get; init; } = 2048;
}
