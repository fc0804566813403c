using System.Numerics;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;
using static Floatline.Content.UI.MenuKit;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>
/// The shop panel: a header with the way back, and a card at the bottom that holds the skin and ring
/// pages (the rectangle named <see cref="Pages"/>); the character stays in view above it through the
/// shop camera.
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
        var card = Card("ShopCard", t, Bottom, new Vector2(0, 36), new Vector2(1010, 760));
        Label("ShopCaption", card.Transform, "CHOOSE YOUR LOOK", 52, Palette.Ink, Top, new Vector2(0, -24), new Vector2(900, 80));
        Inset(Pages, card.Transform, 24, 24, 24, 120);
        return panel.SceneObject;
    }
}
