using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Game.UI;

/// <summary>One row of the <see cref="FolderBrowser"/>'s list: a folder's name, why it cannot be opened (if so), and the button that opens it.</summary>
public class FolderBrowserRow : Component
{
    public Text? nameText, noteText;
    public Button? button;
    /// <summary>The folder list's entry the row shows; -1 before it shows one.</summary>
    public int index = -1;

    /// <summary>How far the name moves up when a line under it says why the folder cannot be opened.</summary>
    public float nameLift = 18;

    /// <summary>Shows a folder <paramref name="y"/> units below the list's top.</summary>
    public void Show(string name, string? problem, float y)
    {
        if (nameText is not null)
        {
            nameText.Value = name;
            // The name moves up to make room for the line under it.
            if (nameText.GetComponent<RectTransform>() is { } nameRect) nameRect.AnchoredPosition = new Vector2(nameRect.AnchoredPosition.X, problem is null ? 0 : nameLift);
        }
        if (noteText is not null)
        {
            noteText.Value = problem ?? "";
            noteText.SceneObject.SetActive(problem is not null);
        }
        if (GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
    }
}
