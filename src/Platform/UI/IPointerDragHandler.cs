namespace Floatline.Platform.UI;

/// <summary>
/// Takes a drag that starts on its object or a child. A drag begins once the pointer has moved the
/// system's drag threshold from where it went down (at once when <see cref="DragsAtOnce"/>); the press
/// then no longer counts as a click.
/// </summary>
public interface IPointerDragHandler
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);

    /// <summary>True for controls that follow the pointer from the first pixel (sliders).</summary>
    bool DragsAtOnce => false;

    /// <summary>False lets the drag pass to a handler further up (a read-only slider inside a scroll list).</summary>
    bool AcceptsDrag => true;
}
