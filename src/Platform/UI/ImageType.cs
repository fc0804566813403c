namespace Floatline.Platform.UI;

/// <summary>How an <see cref="Image"/> lays its picture into its rectangle.</summary>
public enum ImageType
{
    /// <summary>Stretched (or fitted, with preserve aspect) over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of the picture shows, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
