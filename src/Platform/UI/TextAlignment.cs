namespace Floatline.Platform.UI;

/// <summary>Where the lines of a <see cref="Text"/> sit inside its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
