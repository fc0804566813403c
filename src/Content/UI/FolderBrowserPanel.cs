using System.Numerics;
using Floatline.Game.Audio;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>
/// The settings' "ADD FOLDER" screen over everything: a card with the folder shown (its path, its music
/// count), UP, a scrolling list of its subfolders (a tap opens one), a line saying what is wrong when
/// something is, and "ADD THIS FOLDER". Its <see cref="FolderBrowser"/> reads the folders and fills it in.
/// </summary>
public static class FolderBrowserPanel
{
    public const float CardWidth = SettingsPanel.CardWidth, CardHeight = SettingsPanel.CardHeight;
    public const float RowPitch = 130, RowHeight = 118;

    /// <summary>Rows the list reuses as it scrolls: more than the tallest card shows at once.</summary>
    public const int Rows = 16;

    private const float ListTop = 360, ListBottom = 330, ListSide = 40, ViewInset = 12;
    private const float RowWidth = CardWidth - 2 * (ListSide + ViewInset);

    public static void Build(UIController ui, Transform canvas)
    {
        var panel = Fill("FolderBrowserPanel", canvas);
        Image(panel, UiSprites.White, MenuKit.Dim, raycast: true);
        var card = Card("FolderBrowserCard", panel.Transform, Center, new Vector2(0, 40), new Vector2(CardWidth, CardHeight));
        FitToWindow.Attach(card, new Vector2(CardWidth, 2000), new Vector2(0, 1920 - CardHeight));
        var t = card.Transform;
        var browser = panel.SceneObject.AddComponent<FolderBrowser>();

        Label("FolderBrowserTitle", t, "ADD FOLDER", 84, Palette.Ink, Top, new Vector2(0, -70), new Vector2(560, 130));
        IconButton("FolderBrowserClose", t, TopRight, new Vector2(-30, -30), 110, Palette.Coral, UiIcon.Close, () =>
        {
            AudioManager.instance?.SoundPlayOneShot(0);
            browser.Close();
        });

        // The path keeps its end in view: the folder the player is in matters more than where it starts.
        var path = Label("FolderBrowserPath", t, "", 36, Palette.InkSoft, Top, new Vector2(0, -185), new Vector2(CardWidth - 2 * ListSide, 56), TextAlignment.MiddleLeft, bold: false);
        (path.Wrap, path.ShrinkToFit, path.Ellipsis, path.EllipsisAtStart) = (false, false, true, true);
        browser.titlePath = path;

        browser.upButton = Button("FolderBrowserUp", t, TopLeft, new Vector2(ListSide, -250), new Vector2(200, 90), Palette.AquaDeep, () =>
        {
            AudioManager.instance?.SoundPlayOneShot(0);
            browser.Up();
        }, "UP", UiIcon.ArrowLeft, fontSize: 44);
        var count = Label("FolderBrowserCount", t, "", 36, Palette.Ink, TopLeft, new Vector2(ListSide + 220, -250), new Vector2(CardWidth - 2 * ListSide - 220, 90), TextAlignment.MiddleLeft, bold: false);
        count.MinFontSize = 30;
        browser.countText = count;

        var sheet = MenuKit.Inset("FolderBrowserList", t, ListSide, ListBottom, ListSide, ListTop);
        Image(sheet, UiSprites.Panel, Palette.CardEdge);
        var viewport = MenuKit.Inset("Viewport", sheet.Transform, ViewInset, ViewInset, ViewInset, ViewInset);
        viewport.Pivot = new Vector2(0.5f, 1);
        Image(viewport, UiSprites.White, Color.Clear, raycast: true); // takes drags and the wheel between rows
        viewport.SceneObject.AddComponent<Mask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.WheelStep = RowPitch;
        var content = MenuKit.Band("Content", viewport.Transform, top: true, height: 0);
        scroll.Content = content;
        browser.list = scroll;
        browser.listContent = content;
        browser.rowPitch = RowPitch;
        for (int i = 0; i < Rows; i++) browser.rows.Add(Row(content.Transform, i));

        var status = Label("FolderBrowserStatus", sheet.Transform, "", 40, Palette.InkSoft, Center, Vector2.Zero, new Vector2(RowWidth - 40, 300), bold: false);
        status.Wrap = true;
        browser.statusText = status;

        var note = Label("FolderBrowserNote", t, "", 36, Palette.Coral, Bottom, new Vector2(0, 240), new Vector2(CardWidth - 2 * ListSide, 80), bold: false);
        (note.Wrap, note.MinFontSize, note.Ellipsis) = (true, 30, true);
        browser.noteText = note;
        browser.addButton = Button("FolderBrowserAdd", t, Bottom, new Vector2(0, 90), new Vector2(600, 140), Palette.Grass, () =>
        {
            AudioManager.instance?.SoundPlayOneShot(0);
            browser.Add();
        }, "ADD THIS FOLDER", UiIcon.Plus, fontSize: 56);

        ui.folderBrowser = browser;
        panel.SceneObject.SetActive(false);
    }

    /// <summary>One folder row: a white card with a folder icon and the name, a smaller line under it when it cannot be opened.</summary>
    private static FolderBrowserRow Row(Transform content, int i)
    {
        var rect = Rect("FolderRow" + i, content, Top, new Vector2(0, -i * RowPitch), new Vector2(RowWidth, RowHeight));
        rect.Pivot = Top;
        var face = Image(rect, UiSprites.Panel, Palette.Card, raycast: true);
        var row = rect.SceneObject.AddComponent<FolderBrowserRow>();
        row.button = rect.SceneObject.AddComponent<Button>();
        row.button.TargetGraphic = face;
        var t = rect.Transform;
        Image("Icon", t, UiSprites.Icon(UiIcon.Folder), Palette.Gold, MenuKit.Left, new Vector2(24, 0), new Vector2(80));
        var name = Label("Name", t, "", 44, Palette.Ink, MenuKit.Left, new Vector2(128, 0), new Vector2(RowWidth - 128 - 28, 62), TextAlignment.MiddleLeft, bold: false);
        (name.Wrap, name.ShrinkToFit, name.Ellipsis) = (false, false, true);
        var problem = Label("Problem", t, "", 30, Palette.Coral, MenuKit.Left, new Vector2(128, -32), new Vector2(RowWidth - 128 - 28, 42), TextAlignment.MiddleLeft, bold: false);
        (problem.Wrap, problem.ShrinkToFit, problem.Ellipsis) = (false, false, true);
        row.nameText = name;
        row.noteText = problem;
        rect.SceneObject.SetActive(false);
        return row;
    }
}
