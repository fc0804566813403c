/*
 * Registers, under fixed resource names, the factories for the pop-up canvas and its three panels.
 * One builder makes each panel from its captions and a star flag, and stores the texts and buttons
 * on a PanelConfirm component, so the code that shows a panel fills it the same way whichever
 * template it came from. Title and content start empty, and the buttons get no click handler here.
 */
using System.Numerics;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;
using static Floatline.Content.UI.MenuKit;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>
/// The pop-ups' shared canvas and their three templates, as <see cref="FrameShow"/> loads them by name:
/// "CanvasFrame", "PanelConfirm" (yes / no), "PanelNotice" (one OK), "PanelRate" (stars, rate / later).
/// Each panel stretches over the canvas and dims what is behind it.
/// </summary>
internal static class PopupTemplates
{
    public const int CanvasOrder = 50;

    public static void Register(Runtime runtime)
    {
        var resources = runtime.Resources;
        resources.Register("CanvasFrame", () =>
        {
            var canvas = SceneObject.CreateTemplate("CanvasFrame");
            canvas.AddComponent<Canvas>().SortOrder = CanvasOrder;
            canvas.AddComponent<CanvasScaler>();
            return canvas;
        });
        resources.Register("PanelConfirm", () => Popup("PanelConfirm", "YES", "NO", stars: false));
        resources.Register("PanelNotice", () => Popup("PanelNotice", "OK", null, stars: false));
        resources.Register("PanelRate", () => Popup("PanelRate", "RATE NOW", "LATER", stars: true));
    }

    private static SceneObject Popup(string name, string yes, string? no, bool stars)
    {
        var root = SceneObject.CreateTemplate(name);
        var rect = root.AddComponent<RectTransform>();
        rect.FillParent();
        Image(rect, UiSprites.White, Dim, raycast: true);
        var panel = root.AddComponent<PanelConfirm>();

        // The extra height makes room for the stars, which lie 380 to 492 below the card's top.
        // The buttons reach 184 above its bottom: 636 below the top of an 820 card, but 476 on a
        // 660 card, where they would cut into the stars.
        float height = stars ? 820 : 660;
        var card = Card("Card", root.Transform, Center, new Vector2(0, 40), new Vector2(880, height));
        var c = card.Transform;
        panel.txtTitle = Label("Title", c, "", 70, Palette.Ink, Top, new Vector2(0, -50), new Vector2(780, 100));
        panel.txtContent = Label("Content", c, "", 50, Palette.InkSoft, Top, new Vector2(0, -170), new Vector2(760, 170), bold: false);
        panel.txtContent.Wrap = true;
        if (stars)
            for (int i = 0; i < 5; i++)
                Image("Star" + i, c, UiSprites.Icon(UiIcon.Star), Palette.Gold, Top, new Vector2((i - 2) * 130, -380), new Vector2(112));

        // Without a second caption btnNo stays unset and the one button is centred. With two, each
        // 370 wide at 205 either side, they span 20 to 390 from the middle and leave a gap of 40.
        if (no is null)
            panel.btnYes = PopupButton("Yes", c, yes, Palette.Grass, new Vector2(0, 60), 420);
        else
        {
            panel.btnNo = PopupButton("No", c, no, Palette.Slate, new Vector2(-205, 60), 370);
            panel.btnYes = PopupButton("Yes", c, yes, Palette.Grass, new Vector2(205, 60), 370);
        }
        // Handed over switched off, so whoever shows the panel has to switch it on.
        root.SetActive(false);
        return root;
    }

    /// <summary>A pill with a caption; the panel binds its click on its first frame.</summary>
    private static Button PopupButton(string name, Transform card, string caption, Color color, Vector2 position, float width)
    {
        var rect = Rect(name, card, Bottom, position, new Vector2(width, 124));
        var face = Image(rect, UiSprites.Pill, color, raycast: true);
        // The 124 is the height given to the rectangle above; change both together.
        face.BorderScale = 124f / UiSprites.Pill.Height;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Label(name + "Caption", rect.Transform, caption, 54, Color.White, Center, Vector2.Zero, new Vector2(width - 40, 108));
        return button;
    }
}
