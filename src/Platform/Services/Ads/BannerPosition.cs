namespace Floatline.Platform.Services.Ads;

/// <summary>Where on the screen a banner sits.</summary>
public enum BannerPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }
