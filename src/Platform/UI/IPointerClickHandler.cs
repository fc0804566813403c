namespace Floatline.Platform.UI;

/// <summary>Told of a click: a press and release on the same handler with no drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
