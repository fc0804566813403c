/*
 * Builds interface pieces by stacking small steps: Rect creates and places an object, Image and
 * Label put a graphic on it, and Card and Button combine these. Each call creates new objects
 * under the given parent and returns the main component, so the caller can adjust it or keep it
 * for later updates. Names matter for cards, whose shadow is found again by name.
 */
using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;

namespace Floatline.Content.UI;

/// <summary>
/// Small builders for the interface's pieces, in canvas units (1080 × 1920 reference). Anchors are
/// fractions of the parent (0,0 bottom-left; 1,1 top-right); positions are from the anchor.
/// </summary>
public static class UiKit
{
    /// <summary>
    /// Y runs upwards, so a piece hung from the top takes a negative y offset, such as the shop
    /// title at (0, -50), and one standing on the bottom a positive one, such as the shop card at
    /// (0, 36).
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.Place(anchor, position, size);
        return rt;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.FillParent();
        return rt;
    }

    /// <summary>
    /// Ignores the pointer unless raycast is set, so decoration such as a button's icon does not
    /// take clicks meant for the face under it.
    /// </summary>
    public static Image Image(RectTransform rect, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycast;
        // One non-zero border side is enough to switch to slicing, which keeps rounded corners
        // from stretching with the size. A null or borderless sprite leaves the image type at its
        // default.
        if (sprite is { Border: var b } && (b.Left | b.Right | b.Top | b.Bottom) != 0) image.Type = ImageType.Sliced;
        return image;
    }

    public static Image Image(string name, Transform parent, Sprite? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size) =>
        Image(Rect(name, parent, anchor, position, size), sprite, color);

    /// <summary>A rounded card with a soft shadow under it.</summary>
    public static RectTransform Card(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        // The shadow is a sibling made before the card, so it is drawn beneath it, 12 units lower.
        // Since it is not a child, moving or hiding the card leaves it where it is; ShadowOf
        // fetches it by this exact name suffix, so change both together.
        var shadow = Rect(name + " Shadow", parent, anchor, position + new Vector2(0, -12), size);
        Image(shadow, UiSprites.Panel, Palette.Shadow);
        var card = Rect(name, parent, anchor, position, size);
        Image(card, UiSprites.Panel, color ?? Palette.Card, raycast: true);
        return card;
    }

    /// <summary>The shadow <see cref="Card"/> put beside <paramref name="card"/>, or none.</summary>
    public static RectTransform? ShadowOf(RectTransform card) =>
        card.Transform.Parent?.Find(card.SceneObject.Name + " Shadow")?.SceneObject.GetComponent<RectTransform>();

    public static Text Label(string name, Transform parent, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = true)
    {
        var label = Rect(name, parent, anchor, position, size).SceneObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        // Makes fontSize an upper limit: text too long for the given size is drawn smaller.
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>A pill- or card-shaped button with an optional icon and caption.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick,
        string? caption = null, UiIcon? icon = null, Sprite? shape = null, float fontSize = 52)
    {
        var rect = Rect(name, parent, anchor, position, size);
        var face = Image(rect, shape ?? UiSprites.Pill, color, raycast: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.AddClickListener(onClick);
        // The smaller side sets the icon's size: a 300 × 100 button gets 62 units, a round one of
        // 120 gets 74.4.
        float iconSize = MathF.Min(size.Y * 0.62f, size.X * 0.62f);
        if (icon is { } i)
        {
            var iconPos = caption is null ? Vector2.Zero : new Vector2(-size.X / 2 + size.Y * 0.55f, 0);
            Image(name + " Icon", rect.Transform, UiSprites.Icon(i), Color.White, Center, iconPos, new Vector2(iconSize));
        }
        if (caption is not null)
        {
            // With an icon the caption moves right and loses twice that shift in width, which
            // keeps it off the icon. On a 300 × 100 button it shifts by 35 and is 190 wide,
            // against 260 without an icon.
            var offset = icon is null ? 0 : size.Y * 0.35f;
            // One line that shrinks to fit: a caption must never break inside a word.
            Label(name + " Caption", rect.Transform, caption, fontSize, Color.White, Center, new Vector2(offset, 0), new Vector2(size.X - offset * 2 - 40, size.Y - 16)).Wrap = false;
        }
        return button;
    }

    /// <summary>A round icon button.</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, Color color, UiIcon icon, Action onClick) =>
        Button(name, parent, anchor, position, new Vector2(diameter), color, onClick, icon: icon, shape: UiSprites.Circle);
}
