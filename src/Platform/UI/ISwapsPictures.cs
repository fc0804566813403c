using Floatline.Platform.Rendering;

namespace Floatline.Platform.UI;

/// <summary>
/// A component that puts pictures on show later (a star filled, a switch flipped) names them, so a window
/// can have them painted ahead instead of inside the frame that first shows them.
/// </summary>
public interface ISwapsPictures
{
    /// <summary>Adds the sprites this component may show later to <paramref name="into"/> (nulls are skipped).</summary>
    void ListPictures(List<Sprite?> into);
}
