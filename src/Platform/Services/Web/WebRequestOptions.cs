namespace Floatline.Platform.Services.Web;

/// <summary>Limits of <see cref="HttpWebRequests"/>: every request is bounded in time and size.</summary>
public sealed class WebRequestOptions
{
    /// <summary>Whole-request time limit, connection to last byte.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest text body kept; a larger response fails.</summary>
    public int MaxTextBytes { get; init; } = 1 << 20;

    /// <summary>Largest picture file accepted; a larger response fails.</summary>
    public int MaxPictureBytes { get; init; } = 4 << 20;

    /// <summary>Largest picture side in pixels; a picture claiming more fails before it is decoded.</summary>
    public int MaxPictureSide { get; init; } = 2048;
}
