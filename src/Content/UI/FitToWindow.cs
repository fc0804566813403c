using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Content.UI;

/// <summary>
/// Fits a card (and its shadow) to the window's shape every frame: it takes the parent's size less
/// <see cref="margin"/>, kept between its designed size (<see cref="min"/>) and <see cref="max"/>, so a
/// tall window shows more settings rows and a wide one more shop tiles instead of a small card in a
/// large empty frame. An axis whose <see cref="max"/> equals its <see cref="min"/> keeps its size.
/// </summary>
public sealed class FitToWindow : Component
{
    public RectTransform? card, shadow;
    public Vector2 min, max, margin;

    public static FitToWindow Attach(RectTransform card, Vector2 max, Vector2 margin)
    {
        var fit = card.SceneObject.AddComponent<FitToWindow>();
        fit.card = card;
        fit.shadow = UiKit.ShadowOf(card);
        fit.min = card.SizeDelta;
        fit.max = Vector2.Max(max, card.SizeDelta);
        fit.margin = margin;
        return fit;
    }

    protected override void LateUpdate()
    {
        if (card?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } parent) return;
        var size = Vector2.Clamp(parent.Size - margin, min, max);
        if (card.SizeDelta == size) return;
        card.SizeDelta = size;
        if (shadow is not null) shadow.SizeDelta = size;
    }
}

/// <summary>Keeps a stretched panel a centred column no wider than <see cref="maxWidth"/>, at least <see cref="inset"/> from each side.</summary>
public sealed class CentredColumn : Component
{
    public RectTransform? rect;
    public float maxWidth = MenuColumn.MaxWidth, inset;

    protected override void LateUpdate()
    {
        if (rect?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } parent) return;
        float side = MathF.Max(inset, (parent.Size.X - maxWidth) / 2);
        if (rect.OffsetMin.X == side && rect.OffsetMax.X == -side) return;
        rect.OffsetMin = new Vector2(side, rect.OffsetMin.Y);
        rect.OffsetMax = new Vector2(-side, rect.OffsetMax.Y);
    }
}
