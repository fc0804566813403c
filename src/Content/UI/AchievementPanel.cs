/*
 * Builds the achievements screen once, in code, and hands its moving parts to the
 * AchievementController placed on the panel. Build lays out the dimmed backdrop, the sheet, the
 * title and a masked scroll view, then gives the controller the content, header, rows anchor and
 * badge it works with. RowTemplate makes the pattern for one row and wires its widgets to an
 * Achievement component, with TakeButton supplying the claim button. Text and pictures that depend
 * on a goal stay blank here.
 */
using System.Numerics;
using Floatline.Game.Meta;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;
using static Floatline.Content.UI.MenuKit;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>
/// The achievements panel: a header with the close button and a scrolling, clipped list whose rows the
/// <see cref="AchievementController"/> on the panel creates from the row template.
/// </summary>
internal static class AchievementPanel
{
    public static SceneObject Build(Runtime runtime, UIController ui, Transform canvas, SceneObject badge)
    {
        var panel = Panel("AchievementPanel", canvas, new Vector2(0, -2000));
        var t = panel.Transform;
        var list = panel.SceneObject.AddComponent<AchievementController>();
        list.unClaimImage = badge;
        // The search includes inactive objects, so the text is found even if the badge is switched
        // off at this point.
        list.unClaimText = badge.GetComponentInChildren<Text>(includeInactive: true);
        // A missing resource becomes an empty array, so the controller's outfit lists are not
        // null.
        list.skins = runtime.Resources.Load<Game.Level.SkinOutfit[]>(Data.OutfitCatalogue.SkinsResource) ?? Array.Empty<Game.Level.SkinOutfit>();
        list.buoys = runtime.Resources.Load<Game.Level.BuoyOutfit[]>(Data.OutfitCatalogue.BuoysResource) ?? Array.Empty<Game.Level.BuoyOutfit>();

        Image(panel, UiSprites.White, Dim, raycast: true);
        // The 200 at the top keeps the sheet clear of the title and close button, which hang on
        // the panel itself and so do not scroll.
        var sheet = Inset("Sheet", t, 24, 24, 24, 200);
        // The column rewrites the sheet's left and right offsets as the window changes, with 24 as
        // the smallest side gap; the top and bottom insets stay as set above.
        var column = sheet.SceneObject.AddComponent<CentredColumn>();
        (column.rect, column.inset) = (sheet, 24);
        Image(sheet, UiSprites.Panel, Palette.CardEdge, raycast: true);
        Title("AchievementTitle", t, "ACHIEVEMENTS", 96, Top, new Vector2(0, -50), new Vector2(760, 120));
        IconButton("AchievementClose", t, TopRight, new Vector2(-36, -44), 116, Palette.Coral, UiIcon.Close, ui.PressCloseAchievement);

        // The viewport's pivot is its top, so the content's local height is how far it has scrolled.
        var viewport = Inset("Viewport", sheet.Transform, 16, 16, 16, 16);
        viewport.Pivot = new Vector2(0.5f, 1);
        // Invisible, but it takes raycasts, so a drag that starts between rows still reaches the
        // scroll view.
        Image(viewport, null, Color.Clear, raycast: true);
        viewport.SceneObject.AddComponent<Mask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();

        // The starting 620 is made up of a 20 gap, the 560 header, another 20 gap and the 20 high
        // rows band at the bottom.
        var content = Band("Content", viewport.Transform, top: true, height: 620);
        scroll.Content = content;
        scroll.ValueChanged += _ => list.OnScrollMove();
        list.contentRect = content;

        var header = Band("Top", content.Transform, top: true, height: 560, offset: 20);
        var trophy = Image("Trophy", header.Transform, UiSprites.Circle, Palette.Gold, Top, new Vector2(0, -30), new Vector2(300));
        Image("TrophyIcon", trophy.Transform, UiSprites.Icon(UiIcon.Trophy), Color.White, Center, Vector2.Zero, new Vector2(180));
        var hint = Label("Hint", header.Transform, "Reach a goal, then take its coins!", 50, Palette.Ink, Top, new Vector2(0, -380), new Vector2(900, 140));
        hint.Wrap = true;
        list.top = header.SceneObject;

        // Anchored to the content's bottom edge, so it moves down when the content grows taller.
        list.bottom = Band("Rows", content.Transform, top: false, height: 20);
        list.achievementPrefab = RowTemplate();
        return panel.SceneObject;
    }

    /// <summary>One row: icon, name, progress bar with its figures, the coin reward and the take button.</summary>
    private static SceneObject RowTemplate()
    {
        // Created as a template with no parent in the panel; the controller makes the visible rows
        // from it.
        var row = SceneObject.CreateTemplate("AchievementRow");
        var rect = row.AddComponent<RectTransform>();
        rect.Place(Top, Vector2.Zero, new Vector2(960, 226));
        rect.Pivot = Center;
        Image(rect, UiSprites.Panel, Palette.Card);
        var t = row.Transform;
        var a = row.AddComponent<Achievement>();

        var iconBack = Image("IconBack", t, UiSprites.Circle, Palette.Aqua, Left, new Vector2(28, 0), new Vector2(150));
        a.typeImage = Image("Icon", iconBack.Transform, null, Color.White, Center, Vector2.Zero, new Vector2(96));
        a.typeImage.PreserveAspect = true;

        // Measured down the 226 high row, the name takes 26 to 96, the count 100 to 150 and the
        // bar 156 to 196, so growing one means moving the others.
        a.nameText = Label("Name", t, "", 46, Palette.Ink, TopLeft, new Vector2(200, -26), new Vector2(500, 70), TextAlignment.MiddleLeft);
        // Name, then the count, then its bar, each in its own band of the row.
        a.slider = Bar("Progress", t, Vector2.Zero, new Vector2(200, 30), new Vector2(470, 40), Palette.Grass);
        a.progressText = Label("ProgressText", t, "", 38, Palette.InkSoft, TopLeft, new Vector2(200, -100), new Vector2(470, 50), TextAlignment.MiddleLeft, bold: false);

        var reward = Rect("Reward", t, Right, new Vector2(-24, 0), new Vector2(240, 190));
        Image("Coin", reward.Transform, UiSprites.Icon(UiIcon.Coin, 128, Palette.Gold), Color.White, Top, new Vector2(-56, -16), new Vector2(72));
        a.coinText = Label("Coins", reward.Transform, "", 46, Palette.Ink, Top, new Vector2(50, -16), new Vector2(120, 72), TextAlignment.MiddleLeft);
        a.takeButton = TakeButton(reward.Transform);
        return row;
    }

    /// <summary>The green "TAKE" pill; the row binds its click when it is created.</summary>
    private static SceneObject TakeButton(Transform parent)
    {
        var rect = Rect("Take", parent, Bottom, new Vector2(0, 8), new Vector2(220, 86));
        var face = Image(rect, UiSprites.Pill, Palette.Grass, raycast: true);
        // Scales the pill's border to the button's height so its round ends fit; the 86 has to
        // match the height given to the rectangle above.
        face.BorderScale = 86f / UiSprites.Pill.Height;
        rect.SceneObject.AddComponent<Button>().TargetGraphic = face;
        Label("TakeCaption", rect.Transform, "TAKE", 46, Color.White, Center, Vector2.Zero, new Vector2(200, 76));
        // Off in the template, so a new row starts without its button until it is switched on.
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }
}
