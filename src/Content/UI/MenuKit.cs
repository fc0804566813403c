using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>Builders the menu-side panels add to <see cref="UiKit"/>: bands, insets, titles over the 3D view, progress bars.</summary>
internal static class MenuKit
{
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Color Dim = Color.FromHex("#0b1630").WithAlpha(0.62f);

    /// <summary>A full-window panel, away from view by <paramref name="away"/> until it slides in.</summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 away)
    {
        var panel = Fill(name, parent);
        panel.AnchoredPosition = away;
        panel.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>An element covering its parent, inset on each side.</summary>
    public static RectTransform Inset(string name, Transform parent, float left, float bottom, float right, float top)
    {
        var rect = Fill(name, parent);
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
        return rect;
    }

    /// <summary>A band across the parent's width at its top (or bottom), <paramref name="height"/> tall.</summary>
    public static RectTransform Band(string name, Transform parent, bool top, float height, float offset = 0)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, top ? 1 : 0);
        rect.AnchorMax = new Vector2(1, top ? 1 : 0);
        rect.Pivot = new Vector2(0.5f, top ? 1 : 0);
        rect.SizeDelta = new Vector2(0, height);
        rect.AnchoredPosition = new Vector2(0, top ? -offset : offset);
        return rect;
    }

    /// <summary>White bold text with a soft dark copy under it, readable over the sky and the sea.</summary>
    public static Text Title(string name, Transform parent, string value, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        Label(name + " Shadow", parent, value, size, Palette.Ink.WithAlpha(0.55f), anchor, position + new Vector2(0, -MathF.Max(3, size * 0.07f)), box);
        return Label(name, parent, value, size, Color.White, anchor, position, box);
    }

    /// <summary>A read-only bar: a track and a fill whose width follows the slider's value.</summary>
    public static Slider Bar(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var rect = Rect(name, parent, anchor, position, size);
        var track = Image(rect, UiSprites.Pill, Palette.CardEdge);
        var fillRect = Fill("Fill", rect.Transform);
        var fillImage = Image(fillRect, UiSprites.Pill, fill);
        // The pill's ends are half its picture; keep them round at this height.
        track.BorderScale = fillImage.BorderScale = size.Y / UiSprites.Pill.Height;
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.Interactable = false;
        return slider;
    }

    /// <summary>A round icon button with a caption under it.</summary>
    public static Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Color color, UiIcon icon, Action onClick, string caption)
    {
        var button = IconButton(name, parent, anchor, position, size, color, icon, onClick);
        Title(name + " Caption", button.Transform, caption, 36, Bottom, new Vector2(0, -48), new Vector2(220, 50));
        return button;
    }
}
