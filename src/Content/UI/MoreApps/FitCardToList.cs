using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Content.UI.MoreApps;

/// <summary>Keeps the more-apps card as tall as its list needs (its title and margins plus the entries),
/// between a short card for one entry and the window's height less a margin; a longer list scrolls.</summary>
public sealed class FitCardToList : Component
{
    public RectTransform? card, shadow, content;
    /// <summary>The card's height around the list: title, margins.</summary>
    public float chrome;
    public float minHeight = 640f;
    /// <summary>Canvas units kept clear above and below the card.</summary>
    public float margin = 120f;

    protected override void LateUpdate()
    {
        if (card is null || content is null || card.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } panel) return;
        float most = MathF.Max(minHeight, panel.Size.Y - 2 * margin);
        float height = Math.Clamp(chrome + content.SizeDelta.Y, minHeight, most);
        if (card.SizeDelta.Y == height) return;
        card.SizeDelta = new Vector2(card.SizeDelta.X, height);
        if (shadow is not null) shadow.SizeDelta = card.SizeDelta;
    }
}
