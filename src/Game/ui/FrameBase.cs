using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Game.UI;

/// <summary>
/// Base of the pop-up frames: shown with an optional action to run when it hides, hidden by its close
/// button (if it has one). Subclasses that override <see cref="Start"/> must call the base to keep the
/// close button wired.
/// </summary>
public class FrameBase : Component
{
    public Button? btnClose;
    public Action? actionHide;

    /// <summary>First-frame set-up: the close button calls <see cref="OnButtonClose"/> and nothing else.</summary>
    protected override void Start()
    {
        if (btnClose is null) return;
        btnClose.RemoveAllClickListeners();
        btnClose.AddClickListener(OnButtonClose);
    }

    public virtual void OnButtonClose() => Hide();

    public virtual void Hide()
    {
        actionHide?.Invoke();
        SceneObject.SetActive(false);
    }

    public virtual void Show(Action? actionClose)
    {
        actionHide = actionClose;
        SceneObject.SetActive(true);
    }
}
