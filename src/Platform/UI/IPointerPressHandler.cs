namespace Floatline.Platform.UI;

/// <summary>
/// Told when the pointer goes down on the component's object (or a child without a press handler of its
/// own) and when that press ends, wherever the pointer is then.
/// </summary>
public interface IPointerPressHandler
{
    void OnPointerDown(PointerEvent e);
    void OnPointerUp(PointerEvent e);
}
