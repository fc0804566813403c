namespace Floatline.Platform.Services.Ads;

/// <summary>A banner's size in screen points.</summary>
public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>The network's standard banner.</summary>
    public static BannerSize Standard => new(320, 50);
}
