namespace Floatline.Platform.UI;

/// <summary>Told of mouse-wheel movement while the pointer is over its object or a child.</summary>
public interface IPointerWheelHandler
{
    void OnWheel(PointerEvent e);
}
