using Floatline.Game.Core;
using Floatline.Platform.UI;

namespace Floatline.Game.UI;

/// <summary>
/// The confirm, notice and rate pop-up: a title, a body and yes / no buttons with their actions. Hiding
/// gives the panel back to the object pool, so the next request may reuse it with new texts and actions.
/// </summary>
public class PanelConfirm : FrameBase
{
    public Button? btnYes, btnNo;
    public Text? txtContent, txtTitle;
    public Action? actionYes, actionNo;

    protected override void Start()
    {
        base.Start();
        if (btnYes is not null)
        {
            btnYes.RemoveAllClickListeners();
            btnYes.AddClickListener(OnButtonYes);
        }
        if (btnNo is not null)
        {
            btnNo.RemoveAllClickListeners();
            btnNo.AddClickListener(OnButtonNo);
        }
    }

    /// <summary>Shows a question; a text that is not given keeps what the panel showed before.</summary>
    public void ShowConfirm(string? title, string? content, Action? YesAction, Action? NoAction)
    {
        actionYes = YesAction;
        actionNo = NoAction;
        if (content is not null && txtContent is not null) txtContent.Value = content;
        if (title is not null && txtTitle is not null) txtTitle.Value = title;
        Show(null);
    }

    /// <summary>Shows a notice; a text that is not given shows as empty.</summary>
    public void ShowNotice(string? title, string? content, Action? okAction)
    {
        actionYes = okAction;
        if (txtContent is not null) txtContent.Value = content ?? "";
        if (txtTitle is not null) txtTitle.Value = title ?? "";
        Show(null);
    }

    public void OnButtonYes()
    {
        UiClick.Play();
        actionYes?.Invoke();
        Hide();
    }

    public void OnButtonNo()
    {
        UiClick.Play();
        actionNo?.Invoke();
        Hide();
    }

    public override void Hide()
    {
        base.Hide();
        PoolManager.Recycle(SceneObject);
    }
}
