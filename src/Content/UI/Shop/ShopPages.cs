using System.Numerics;
using Floatline.Game.Level;
using Floatline.Game.Meta;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI.Shop;

/// <summary>
/// Fills the shop panel's pages area: a skin page and a ring page, each a sideways-scrolling grid of
/// two rows of items with a caption, the tab to the other page, and the two purchase buttons (coins
/// with the price, or a video) under the grid. The controller sits on the shop panel, so the first
/// opening shows skins. The not-enough-coins panel's skin and ring offers unlock by video here.
/// </summary>
public static class ShopPages
{
    private const float Item = 176;
    private const float ItemGap = 18;
    private const int Rows = 2;

    public static ShopController Build(Runtime runtime, UIController ui)
    {
        var panel = ui.shopPanel ?? throw new InvalidOperationException("The shop pages need the shop panel.");
        var area = FindRect(panel.Transform, ShopPanel.Pages) ?? panel.GetComponent<RectTransform>()!;
        var skins = runtime.Resources.Load<SkinOutfit[]>(Data.OutfitCatalogue.SkinsResource) ?? Array.Empty<SkinOutfit>();
        var buoys = runtime.Resources.Load<BuoyOutfit[]>(Data.OutfitCatalogue.BuoysResource) ?? Array.Empty<BuoyOutfit>();

        var shop = panel.AddComponent<ShopController>();
        var t = area.Transform;
        var skinPage = Page("SkinPage", t, "SKINS", skins.Length, out var skinContent);
        var buoyPage = Page("BuoyPage", t, "RINGS", buoys.Length, out var buoyContent);
        shop.skinScrollSnapRext = skinPage;
        shop.buoyScrollSnapRect = buoyPage;
        shop.buoyButton = Button("ToRings", t, TopRight, new Vector2(-120, -40), new Vector2(240, 80), Palette.Violet, shop.PressBuoyRect, "RINGS", fontSize: 44).SceneObject;
        shop.skinButton = Button("ToSkins", t, TopRight, new Vector2(-120, -40), new Vector2(240, 80), Palette.Violet, shop.PressSkinRect, "SKINS", fontSize: 44).SceneObject;

        for (int i = 0; i < skins.Length; i++)
        {
            var item = ItemButton($"Skin{i}", skinContent, i, out var white, out var selected, out var tick, out var icon);
            var button = item.AddComponent<SkinButton>();
            (button.skinOutfit, button.whiteBG, button.selectedBG, button.tickImage, button.icon) = (skins[i], white, selected, tick, icon);
            item.GetComponent<Button>()!.AddClickListener(button.Press);
        }
        for (int i = 0; i < buoys.Length; i++)
        {
            var item = ItemButton($"Buoy{i}", buoyContent, i, out var white, out var selected, out var tick, out var icon);
            var button = item.AddComponent<BuoyButton>();
            (button.buoyOutfit, button.whiteBG, button.selectedBG, button.tickImage, button.icon) = (buoys[i], white, selected, tick, icon);
            item.GetComponent<Button>()!.AddClickListener(button.Press);
        }

        shop.buySkinByCoinBtn = CoinButton("BuySkinByCoin", t, shop.BuySkinByCoin, out shop.skinPriceText);
        shop.buySkinByVideoBtn = VideoButton("BuySkinByVideo", t, shop.BuySkinByVideo);
        shop.buyBuoyByCoinBtn = CoinButton("BuyBuoyByCoin", t, shop.BuyBuoyByCoin, out shop.buoyPriceText);
        shop.buyBuoyByVideoBtn = VideoButton("BuyBuoyByVideo", t, shop.BuyBuoyByVideo);

        if (ui.notEnoughPanel is { } notEnough)
        {
            Bind(notEnough.skinBtn, shop.BuySkinByVideo);
            Bind(notEnough.buoyBtn, shop.BuyBuoyByVideo);
        }
        return shop;
    }

    private static RectTransform? FindRect(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name) return child.SceneObject.GetComponent<RectTransform>();
            if (FindRect(child, name) is { } found) return found;
        }
        return null;
    }

    private static void Bind(SceneObject? offer, Action action)
    {
        if (offer?.GetComponent<Button>() is not { } button) return;
        button.RemoveAllClickListeners();
        button.AddClickListener(action);
    }

    /// <summary>A page: its caption and a masked sideways scroll view over a two-row grid.</summary>
    private static SceneObject Page(string name, Transform parent, string caption, int items, out Transform content)
    {
        var page = Fill(name, parent);
        Label(name + "Caption", page.Transform, caption, 56, Palette.Ink, TopLeft, new Vector2(150, -40), new Vector2(300, 80), TextAlignment.MiddleLeft);
        var view = Fill(name + "View", page.Transform);
        view.OffsetMin = new Vector2(0, 150);
        view.OffsetMax = new Vector2(0, -90);
        var catcher = view.SceneObject.AddComponent<Image>();
        catcher.Color = Color.Clear; // takes drags between the items
        view.SceneObject.AddComponent<Mask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var rect = new SceneObject(name + "Content", view.Transform).AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 0.5f);
        int columns = (items + Rows - 1) / Rows;
        rect.SizeDelta = new Vector2(columns * (Item + ItemGap) + ItemGap, 0);
        scroll.Content = rect;
        content = rect.Transform;
        return page.SceneObject;
    }

    /// <summary>One item: a raycast face, the plain and highlighted backgrounds, the icon and the owned tick.</summary>
    private static SceneObject ItemButton(string name, Transform content, int index, out Image white, out SceneObject selected, out SceneObject tick, out Image icon)
    {
        int col = index / Rows, row = index % Rows;
        var rect = new SceneObject(name, content).AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.SizeDelta = new Vector2(Item);
        rect.AnchoredPosition = new Vector2(ItemGap + col * (Item + ItemGap), (row == 0 ? 1 : -1) * (Item + ItemGap) / 2);
        var face = Image(rect, UiSprites.White, Color.Clear, raycast: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var t = rect.Transform;
        selected = Image(Fill("Selected", t), UiSprites.Panel, Palette.Gold).SceneObject;
        var inner = Fill("White", t);
        inner.OffsetMin = new Vector2(8, 8);
        inner.OffsetMax = new Vector2(-8, -8);
        white = Image(inner, UiSprites.Panel, Palette.CardEdge);
        var iconRect = Fill("Icon", t);
        iconRect.OffsetMin = new Vector2(16, 16);
        iconRect.OffsetMax = new Vector2(-16, -16);
        icon = Image(iconRect, null, Color.White);
        icon.PreserveAspect = true;
        var tickImage = Image("Tick", t, UiSprites.Circle, Palette.Grass, TopRight, new Vector2(-26, -26), new Vector2(50));
        Image("Check", tickImage.Transform, UiSprites.Icon(UiIcon.Check), Color.White, Center, Vector2.Zero, new Vector2(34));
        tick = tickImage.SceneObject;
        tick.SetActive(false);
        selected.SetActive(false);
        return rect.SceneObject;
    }

    private static SceneObject CoinButton(string name, Transform parent, Action onClick, out Text? price)
    {
        var button = Button(name, parent, Bottom, new Vector2(0, 8), new Vector2(440, 130), Palette.Gold, onClick, "0", UiIcon.Coin, fontSize: 60);
        price = button.Transform.Find(name + " Caption")?.SceneObject.GetComponent<Text>();
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }

    private static SceneObject VideoButton(string name, Transform parent, Action onClick)
    {
        var button = Button(name, parent, Bottom, new Vector2(0, 8), new Vector2(440, 130), Palette.Grass, onClick, "FREE", UiIcon.Video, fontSize: 60);
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }
}
