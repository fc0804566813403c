namespace Floatline.Platform.UI;

/// <summary>The shape in which a filled <see cref="Image"/> reveals its picture.</summary>
public enum FillMethod
{
    /// <summary>A strip growing from the left (or, with <see cref="FillOrigin.Right"/>, from the right).</summary>
    Horizontal,
    /// <summary>A strip growing from the bottom (or, with <see cref="FillOrigin.Top"/>, from the top).</summary>
    Vertical,
    /// <summary>A sector sweeping around the centre, starting at <see cref="Image.FillOrigin"/>.</summary>
    Radial360,
}
