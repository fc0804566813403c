using System.Numerics;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;
using static Floatline.Content.UI.MenuKit;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>
/// The not-enough-coins panel: a card saying so, what was asked for and what it costs, with one video offer shown for what was asked (song,
/// skin or ring) and a close button. The song offer asks its row for the unlocking video; the skin and
/// ring offers are bound by the shop to its video unlocks.
/// </summary>
internal static class NotEnoughPanel
{
    public static NotEnoughCoin Build(UIController ui, Transform canvas)
    {
        var panel = Fill("NotEnoughPanel", canvas);
        Image(panel, UiSprites.White, Dim, raycast: true);
        var notEnough = panel.SceneObject.AddComponent<NotEnoughCoin>();
        var card = Card("NotEnoughCard", panel.Transform, Center, new Vector2(0, 40), new Vector2(860, 760));
        var c = card.Transform;
        IconButton("NotEnoughClose", c, TopRight, new Vector2(30, 30), 110, Palette.Coral, UiIcon.Close, ui.CloseNotEnoughPanel);
        notEnough.coinSprite = UiSprites.Icon(UiIcon.Coin, 128, Palette.Gold);
        notEnough.picture = Image("NotEnoughCoin", c, notEnough.coinSprite, Color.White, Top, new Vector2(0, -40), new Vector2(190));
        notEnough.picture.PreserveAspect = true;
        Label("NotEnoughTitle", c, "NOT ENOUGH COINS", 70, Palette.Ink, Top, new Vector2(0, -250), new Vector2(780, 100));
        notEnough.detailText = Label("NotEnoughDetail", c, "", 50, Palette.Ink, Top, new Vector2(0, -350), new Vector2(760, 110), bold: false);
        Label("NotEnoughText", c, "Watch a video to unlock it for free!", 44, Palette.InkSoft, Top, new Vector2(0, -470), new Vector2(760, 70), bold: false);
        notEnough.songBtn = Offer("SongOffer", c, notEnough.WatchVideoForSong);
        notEnough.skinBtn = Offer("SkinOffer", c, null);
        notEnough.buoyBtn = Offer("BuoyOffer", c, null);
        panel.SceneObject.SetActive(false);
        return notEnough;
    }

    private static SceneObject Offer(string name, Transform card, Action? onClick)
    {
        var rect = Rect(name, card, Bottom, new Vector2(0, 70), new Vector2(560, 140));
        var face = Image(rect, UiSprites.Pill, Palette.Grass, raycast: true);
        face.BorderScale = 140f / UiSprites.Pill.Height;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        if (onClick is not null) button.AddClickListener(onClick);
        Image(name + "Icon", rect.Transform, UiSprites.Icon(UiIcon.Video), Color.White, Left, new Vector2(40, 0), new Vector2(84));
        Label(name + "Caption", rect.Transform, "WATCH VIDEO", 54, Color.White, Center, new Vector2(40, 0), new Vector2(400, 110));
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }
}
