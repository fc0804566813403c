namespace Floatline.Platform.UI;

/// <summary>How a <see cref="CanvasScaler"/> turns the window size into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The whole reference rectangle always fits: scale by the smaller of width / reference width and
    /// height / reference height. A wider or taller window gains canvas units on the free axis.
    /// </summary>
    FitInside,

    /// <summary>Blend between matching the width (<see cref="CanvasScaler.Match"/> 0) and the height (1), on a log scale.</summary>
    MatchWidthOrHeight,

    /// <summary>One canvas unit is <see cref="CanvasScaler.PixelScale"/> window pixels, whatever the window.</summary>
    ConstantPixelSize,
}
