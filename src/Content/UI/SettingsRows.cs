using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>
/// The settings card's list: a masked vertical scroll view between the card's title and its bottom
/// button, whose content grows by one row per call, top to bottom. Rows span the card's width less
/// <see cref="Margin"/> each side; a custom row gets an empty rectangle of its height to fill.
/// </summary>
public sealed class SettingsRows
{
    public const float Margin = 70, SwitchHeight = 130, SliderHeight = 160;
    private readonly RectTransform _content;
    private readonly List<RectTransform> _rows = new();
    private float _height;

    /// <summary>A list inside <paramref name="card"/>, <paramref name="top"/> units below its top edge and <paramref name="bottom"/> above its bottom.</summary>
    public SettingsRows(Transform card, float top, float bottom)
    {
        var view = MenuKit.Inset("SettingRows", card, 0, bottom, 0, top);
        Image(view, UiSprites.White, Color.Clear, raycast: true); // takes drags and the wheel between rows
        view.SceneObject.AddComponent<Mask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        _content = new SceneObject("Content", view.Transform).AddComponent<RectTransform>();
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = Vector2.Zero;
        scroll.Content = _content;
        Scroll = scroll;
    }

    public ScrollView Scroll { get; }

    /// <summary>Total height of the rows so far.</summary>
    public float Height => _height;

    /// <summary>An empty row of <paramref name="height"/> units, spanning the list's width inside the margins.</summary>
    public RectTransform Row(string name, float height)
    {
        var row = new SceneObject(name + "Row", _content.Transform).AddComponent<RectTransform>();
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(-2 * Margin, height);
        row.AnchoredPosition = new Vector2(0, -_height);
        _height += height;
        _content.SizeDelta = new Vector2(0, _height);
        _rows.Add(row);
        return row;
    }

    /// <summary>Gives <paramref name="row"/> (one of this list's) a new height; the rows under it move with it.</summary>
    public void Resize(RectTransform row, float height)
    {
        row.SizeDelta = new Vector2(row.SizeDelta.X, height);
        _height = 0;
        foreach (var r in _rows)
        {
            r.AnchoredPosition = new Vector2(0, -_height);
            _height += r.SizeDelta.Y;
        }
        _content.SizeDelta = new Vector2(0, _height);
    }

    /// <summary>An icon, a caption and an on/off switch; returns the switch's button.</summary>
    public Button Switch(string title, UiIcon icon, Action toggle, bool on)
    {
        var t = Row(title, SwitchHeight).Transform;
        var left = MenuKit.Left;
        Image(title + "Icon", t, UiSprites.Icon(icon), Palette.AquaDeep, left, Vector2.Zero, new Vector2(90));
        // The caption ends before the switch, a little clear of it.
        Label(title + "Label", t, title, 58, Palette.Ink, left, new Vector2(120, 0), new Vector2(CardInnerWidth - 120 - 200 - 24, 100), TextAlignment.MiddleLeft);
        var rect = Rect(title + "Switch", t, MenuKit.Right, Vector2.Zero, new Vector2(200, 100));
        var face = Image(rect, on ? SettingsPanel.SwitchOn : SettingsPanel.SwitchOff, Color.White, raycast: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.AddClickListener(toggle);
        return button;
    }

    /// <summary>An icon, a caption and a button showing the current choice; a tap moves to the next choice, which <paramref name="next"/> returns.</summary>
    public Button Choice(string title, UiIcon icon, string current, Func<string> next)
    {
        var t = Row(title, SwitchHeight).Transform;
        var left = MenuKit.Left;
        Image(title + "Icon", t, UiSprites.Icon(icon), Palette.AquaDeep, left, Vector2.Zero, new Vector2(90));
        // The caption stops short of the choice button, so a long one shrinks instead of running under it.
        Label(title + "Label", t, title, 58, Palette.Ink, left, new Vector2(120, 0), new Vector2(370, 100), TextAlignment.MiddleLeft);
        Text? shown = null;
        var button = Button(title + "Choice", t, MenuKit.Right, Vector2.Zero, new Vector2(220, 100), Palette.Aqua, () => shown!.Value = next(), current, fontSize: 44);
        shown = button.GetComponentInChildren<Text>();
        return button;
    }

    /// <summary>A caption over a full-width slider with a round handle, starting full.</summary>
    public Slider Slider(string name, string caption)
    {
        var t = Row(name, SliderHeight).Transform;
        Label(name + "Label", t, caption, 40, Palette.InkSoft, TopLeft, new Vector2(0, -10), new Vector2(560, 60), TextAlignment.MiddleLeft, bold: false);
        var rect = Rect(name, t, Bottom, new Vector2(0, 40), new Vector2(CardInnerWidth - 80, 40));
        Image(rect, UiSprites.Pill, Palette.CardEdge, raycast: true);
        var fill = Fill("Fill", rect.Transform);
        Image(fill, UiSprites.Pill, Palette.Aqua);
        var handle = Rect("Handle", rect.Transform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(76, 76));
        Image(handle, UiSprites.Circle, Palette.AquaDeep);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Value = 1;
        return slider;
    }

    private const float CardInnerWidth = SettingsPanel.CardWidth - 2 * Margin;
}
