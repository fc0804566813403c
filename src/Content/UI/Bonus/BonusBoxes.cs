/*
 * Lays out the bonus card and connects it to a BonusController added to the panel. Build creates
 * the controller first, because the boxes and two of the buttons are bound to it, then fills in
 * its sprites, key images, light and buttons. Box makes one grid cell with its closed, coin and
 * prize pictures, its click and its entrance animation. What a box holds and which button shows
 * are not decided here.
 */
using System.Numerics;
using Floatline.Game.Level;
using Floatline.Game.Meta;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Animation;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI.Bonus;

/// <summary>
/// Fills the bonus panel's card: the three keys under the title, a light spinning behind nine boxes in
/// a grid, and the way on (a video for three more keys with "no thanks" beside it, or "close" once the
/// nine are open). The controller sits on the panel, so each opening draws its prize afresh.
/// </summary>
public static class BonusBoxes
{
    private const int Columns = 3;
    private static readonly Vector2 BoxSize = new(240, 190);
    private static readonly Vector2 Gap = new(30, 24);

    public static BonusController Build(Runtime runtime, UIController ui, SceneObject panel, Transform card)
    {
        var bonus = panel.AddComponent<BonusController>();
        // A missing resource becomes an empty array, so the outfit lists are not null.
        bonus.skinOutfits = runtime.Resources.Load<SkinOutfit[]>(Data.OutfitCatalogue.SkinsResource) ?? Array.Empty<SkinOutfit>();
        bonus.buoyOutfits = runtime.Resources.Load<BuoyOutfit[]>(Data.OutfitCatalogue.BuoysResource) ?? Array.Empty<BuoyOutfit>();
        bonus.yellowKey = UiSprites.Icon(UiIcon.Key, 128, Palette.Gold);
        bonus.grayKey = UiSprites.Icon(UiIcon.Key, 128, Palette.CardEdge);
        bonus.bigCoins = BonusSprites.CoinHeap;

        // The keys stand at x -130, 0 and 130 and start grey; the controller holds both sprites,
        // so it can swap them.
        bonus.keyImage = new Image[3];
        for (int i = 0; i < 3; i++)
            bonus.keyImage[i] = Image($"BonusKey{i}", card, bonus.grayKey, Color.White, Top, new Vector2((i - 1) * 130, -235), new Vector2(100));

        var area = Rect("BonusBoxes", card, Center, new Vector2(0, -60), new Vector2(820, 640));
        // Created before the boxes so that it is drawn behind them.
        var light = Image("BonusLight", area.Transform, BonusSprites.LightBurst, Palette.Gold.WithAlpha(0.55f), Center, Vector2.Zero, new Vector2(900));
        bonus.lightBonus = light.SceneObject;
        for (int i = 0; i < BonusController.MaxBoxes; i++) Box(bonus, area.Transform, i);

        // This button spans x -410 to 10 and "no thanks" 40 to 400. "Close" is centred over the
        // same strip, so it must not be shown together with them.
        bonus.moreKeyButton = Button("BonusMoreKeys", card, Bottom, new Vector2(-200, 40), new Vector2(420, 130), Palette.Grass, bonus.MoreKey, "+3 KEYS", UiIcon.Video, fontSize: 54).SceneObject;
        bonus.noThanksButton = Button("BonusNoThanks", card, Bottom, new Vector2(220, 40), new Vector2(360, 130), Palette.Slate, bonus.NoThanks, "NO THANKS", fontSize: 50).SceneObject;
        bonus.closeButton = Button("BonusClose", card, Bottom, new Vector2(0, 40), new Vector2(460, 130), Palette.Aqua, ui.CloseBonusPanel, "CLOSE", fontSize: 54).SceneObject;
        // All three start hidden, so none shows until it is switched on.
        foreach (var b in new[] { bonus.moreKeyButton, bonus.noThanksButton, bonus.closeButton }) b.SetActive(false);
        return bonus;
    }

    private static void Box(BonusController bonus, Transform area, int index)
    {
        int col = index % Columns, row = index / Columns;
        // Offsets are counted from the middle cell, which sits at the area's centre. Box 0 lands
        // at (-270, 214) and box 5, column 2 of row 1, at (270, 0). The (1 - row) term centres
        // exactly three rows, so a different box count or column count needs a new formula.
        var at = new Vector2((col - 1) * (BoxSize.X + Gap.X), (1 - row) * (BoxSize.Y + Gap.Y));
        var rect = Rect($"BonusBox{index}", area, Center, at, BoxSize);
        var face = Image(rect, UiSprites.Panel, Palette.CardEdge, raycast: true);
        var box = rect.SceneObject.AddComponent<BonusButton>();
        box.bonusController = bonus;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.AddClickListener(box.Press);

        var t = rect.Transform;
        box.boxImage = Image("Closed", t, UiSprites.Icon(UiIcon.Gift, 128, Palette.Coral), Color.White, Center, Vector2.Zero, new Vector2(150)).SceneObject;
        box.coinImage = Image("Coin", t, UiSprites.Icon(UiIcon.Coin, 128, Palette.Gold), Color.White, Center, new Vector2(0, 30), new Vector2(96)).SceneObject;
        var reward = Image("Reward", t, UiSprites.Ring, Palette.Gold, Center, Vector2.Zero, new Vector2(180));
        box.rewardImage = reward.SceneObject;
        // Has no sprite until a prize is set; keeping the aspect stops pictures of other shapes
        // from being stretched into the square.
        box.image = Image("Prize", reward.Transform, null, Color.White, Center, Vector2.Zero, new Vector2(140));
        box.image.PreserveAspect = true;
        box.coinText = Label("CoinText", t, "0", 52, Palette.Ink, Bottom, new Vector2(0, 8), new Vector2(200, 56));

        // The boxes pop in one after another each time the panel opens.
        var animator = rect.SceneObject.AddComponent<Animator>();
        // BoxPopIn holds the box at scale zero until the animator's "start" is on, so a box whose
        // "start" is never set stays invisible.
        rect.SceneObject.AddComponent<BoxPopIn>();
        var pop = rect.SceneObject.AddComponent<BonusButtonAnimation>();
        pop.animator = animator;
        // The value grows with the index, from 0 for the first box to 0.64 for the ninth, which
        // staggers the entrances in reading order.
        pop.time = 0.08f * index;
    }
}
