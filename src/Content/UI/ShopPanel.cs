using System.Numerics;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;
using static Floatline.Content.UI.MenuKit;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>
/// The shop panel: a header with the way back and the coin balance, and a card at the bottom that holds
/// the skin and ring pages (the rectangle named <see cref="Pages"/>); the character stays in view above
/// it through the shop camera.
/// </summary>
internal static class ShopPanel
{
    public const string Pages = "ShopPages";

    public static SceneObject Build(UIController ui, Transform canvas)
    {
        var panel = Panel("ShopPanel", canvas, new Vector2(2000, 0));
        var t = panel.Transform;
        IconButton("ShopBack", t, TopLeft, new Vector2(36, -44), 120, Palette.Aqua, UiIcon.ArrowLeft, ui.PressCloseShop);
        Title("ShopTitle", t, "SHOP", 110, Top, new Vector2(0, -50), new Vector2(600, 130));
        ui.shopCoinText = CoinBalance(t);
        var card = Card("ShopCard", t, Bottom, new Vector2(0, 36), new Vector2(1010, 760));
        Inset(Pages, card.Transform, 24, 24, 24, 28);
        // A wide window shows more tiles per row instead of a narrow card in a wide frame.
        FitToWindow.Attach(card, new Vector2(2000, 760), new Vector2(72, 0));
        return panel.SceneObject;
    }

    /// <summary>The balance at the top right, so the prices below read against what the player has.</summary>
    private static Text CoinBalance(Transform panel)
    {
        var coins = Rect("ShopCoins", panel, TopRight, new Vector2(-36, -48), new Vector2(300, 112));
        Image(coins, UiSprites.Pill, Color.White.WithAlpha(0.94f)).BorderScale = 112f / UiSprites.Pill.Height;
        Image("ShopCoinIcon", coins.Transform, UiSprites.Icon(UiIcon.Coin, 128, Palette.Gold), Color.White, Left, new Vector2(10, 0), new Vector2(92));
        return Label("ShopCoinAmount", coins.Transform, "0", 58, Palette.Ink, Left, new Vector2(116, 0), new Vector2(170, 92), TextAlignment.MiddleLeft);
    }
}
