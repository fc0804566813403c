using System.Numerics;
using Floatline.Game.Audio;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Content.UI.SongList;

/// <summary>
/// Builds the menu's song list inside a parent rectangle: a masked vertical scroll view that fills the
/// parent, whose content holds the header (<see cref="SongController.topPanel"/>) and the rows'
/// container (<see cref="SongController.bottomPanel"/>). Drags anywhere on the list, the mouse wheel
/// and flings scroll it. Put it first among the menu panel's children, so the panel's own buttons are
/// drawn over it and take the pointer before the list does.
/// </summary>
public static class SongListBuilder
{
    /// <summary>Height of the header above the first row (content units): the content's fixed part less the rows' container's.</summary>
    public const float HeaderHeight = SongController.ContentBaseHeight - SongController.BottomPanelBaseHeight;

    /// <summary>Builds the list under <paramref name="parent"/> and hands it to <paramref name="ui"/> as its song controller.</summary>
    public static SongController Build(RectTransform parent, UIController ui)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(ui);
        var sprites = SongListSprites.Create();

        var root = new SceneObject("SongList", parent.Transform);
        // Wired while inactive, so the controller builds its rows only once all its parts are set.
        root.SetActive(false);
        var view = root.AddComponent<RectTransform>();
        view.FillParent();
        // Pivot at the top: the content's local height is then exactly how far the list has scrolled.
        view.Pivot = new Vector2(0.5f, 1f);
        var catcher = root.AddComponent<Image>();
        catcher.Color = Color.Clear; // invisible, but it takes drags and the wheel between the rows
        root.AddComponent<Mask>();
        var scroll = root.AddComponent<ScrollView>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        scroll.Movement = ScrollMovement.Elastic;
        scroll.Inertia = true;

        var content = TopStretched("Content", root);
        scroll.Content = content;

        var top = TopStretched("TopPanel", content.SceneObject);
        top.SizeDelta = new Vector2(0, HeaderHeight);
        BuildHeader(top.SceneObject, sprites);

        var bottom = new SceneObject("BottomPanel", content.Transform).AddComponent<RectTransform>();
        bottom.AnchorMin = new Vector2(0, 0);
        bottom.AnchorMax = new Vector2(1, 0);
        bottom.Pivot = new Vector2(0.5f, 0);

        var controller = root.AddComponent<SongController>();
        controller.songPrefab = SongRowTemplate.Build(sprites);
        BuildMyMusicHeader(bottom.SceneObject, sprites, controller);
        BuildProblemsPanel(root, controller);
        controller.content = content;
        controller.topPanel = top.SceneObject;
        controller.bottomPanel = bottom.SceneObject;
        scroll.ValueChanged += _ => controller.OnScrollMove();
        ui.songController = controller;

        root.SetActive(true);
        return controller;
    }

    /// <summary>The header's caption just above the first row; the rest of the header stays clear for the scene behind.</summary>
    private static void BuildHeader(SceneObject top, SongListSprites sprites)
    {
        SectionTag(top, sprites, Vector2.Zero, new Vector2(SongRowTemplate.SideMargin, 18), 300, "SONGS");
    }

    /// <summary>A section's tag: a dark pill with the note glyph and its caption.</summary>
    private static void SectionTag(SceneObject parent, SongListSprites sprites, Vector2 anchor, Vector2 position, float width, string caption)
    {
        var tag = SongRowTemplate.Element("Caption", parent, anchor, anchor, position, new Vector2(width, 84));
        var pill = tag.SceneObject.AddComponent<Image>();
        pill.Sprite = sprites.Pill;
        pill.Type = ImageType.Sliced;
        pill.Color = SongListSprites.Ink.WithAlpha(0.85f);
        pill.RaycastTarget = false;
        var glyph = SongRowTemplate.Element("Icon", tag.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(56));
        var icon = glyph.SceneObject.AddComponent<Image>();
        icon.Sprite = sprites.Note;
        icon.RaycastTarget = false;
        var label = SongRowTemplate.Stretched("Text", tag.SceneObject, 92, 24, 0, 84);
        var text = label.SceneObject.AddComponent<Text>();
        text.Value = caption;
        text.FontSize = 52;
        text.Bold = true;
        text.Wrap = false;
        text.Color = Color.White;
        text.Alignment = TextAlignment.MiddleCenter;
    }

    /// <summary>
    /// The "MY MUSIC" header: it takes the row slot after the last catalogue song (the controller places it),
    /// with a line about the player's songs, a rescan button and a button for the files that cannot be played.
    /// </summary>
    private static void BuildMyMusicHeader(SceneObject rows, SongListSprites sprites, SongController controller)
    {
        var header = new SceneObject("MyMusicHeader", rows.Transform);
        var rt = header.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-2 * SongRowTemplate.SideMargin, SongRowTemplate.Height);
        // Its tag, line and buttons sit on the card, as a song row's do.
        rt.ContentInside = true;
        var card = header.AddComponent<Image>();
        card.Sprite = sprites.Panel;
        card.Type = ImageType.Sliced;
        card.Color = SongListSprites.Ink.WithAlpha(0.72f);
        SectionTag(header, sprites, new Vector2(0, 1), new Vector2(20, -24), 420, "MY MUSIC");

        var info = UiKit.Label("Info", header.Transform, "", 40, Color.White, new Vector2(0, 0), new Vector2(36, 30), new Vector2(640, 70), TextAlignment.MiddleLeft, bold: true);
        info.Wrap = false;
        controller.myMusicInfo = info;
        UiKit.Button("RescanButton", header.Transform, new Vector2(1, 1), new Vector2(-24, -24), new Vector2(250, 84), Palette.Aqua, controller.Rescan, caption: "RESCAN", fontSize: 42);
        UiKit.Button("ProblemsButton", header.Transform, new Vector2(1, 0), new Vector2(-24, 24), new Vector2(250, 84), Palette.Coral, controller.ToggleProblems, caption: "PROBLEMS", fontSize: 42);
        controller.myMusicHeader = header;
        header.SetActive(false);
    }

    /// <summary>The small panel listing files that cannot be played, each with its reason; tapping it closes it.</summary>
    private static void BuildProblemsPanel(SceneObject root, SongController controller)
    {
        var panel = new SceneObject("Problems", root.Transform);
        panel.AddComponent<RectTransform>().FillParent();
        var card = UiKit.Card("ProblemsPanel", panel.Transform, UiKit.Center, new Vector2(0, 0), new Vector2(960, 1100));
        UiKit.Label("Title", card.Transform, "NOT PLAYABLE", 60, Palette.Ink, UiKit.Top, new Vector2(0, -70), new Vector2(860, 90));
        var list = UiKit.Label("List", card.Transform, "", 34, Palette.InkSoft, UiKit.Top, new Vector2(0, -150), new Vector2(880, 790), TextAlignment.UpperLeft, bold: false);
        list.Wrap = true;
        list.ShrinkToFit = true;
        UiKit.Button("CloseButton", card.Transform, UiKit.Bottom, new Vector2(0, 80), new Vector2(300, 100), Palette.Aqua, controller.ToggleProblems, caption: "CLOSE", fontSize: 46);
        controller.problemsPanel = panel;
        controller.problemsText = list;
        panel.SetActive(false);
    }

    /// <summary>A child pinned to the parent's top edge, stretched across its width, with its pivot on that edge.</summary>
    private static RectTransform TopStretched(string name, SceneObject parent)
    {
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }
}
