/*
 * Builds the shop's two item grids and wires them to a ShopController that it adds to the shop
 * panel. Build is the entry point: it loads the skin and buoy catalogues, makes a page for each,
 * and turns every catalogue entry into an item button with a lock badge. The helpers create the
 * scene objects and hand back the parts that change later, which Build stores on the controller or
 * on the item's own button component. No state is kept here, so later changes go through those
 * stored references. The shop panel must exist before Build runs, and so must the not-enough-coins
 * panel if its offers are to be bound.
 */
using System.Numerics;
using Floatline.Game.Level;
using Floatline.Game.Meta;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;
using static Floatline.Content.UI.MenuKit;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI.Shop;

/// <summary>
/// Fills the shop panel's pages area: a skin page and a ring page, each a sideways-scrolling grid of
/// two rows of items under a caption row with the tab to the other page, and under the grid the two
/// purchase buttons (coins with the price, or a video), or a hint while neither shows. A locked item
/// wears a lock and its price. The controller sits on the shop panel, so the first opening shows
/// skins. The not-enough-coins panel's skin and ring offers unlock by video here.
/// </summary>
public static class ShopPages
{
    /// <summary>
    /// Side of a square item in canvas units. With the gap, the step from one item to the next is
    /// 196 + 18 = 214.
    /// </summary>
    private const float Item = 196;
    private const float ItemGap = 18;
    /// <summary>
    /// Page uses this to count columns and ItemButton to split an index, but ItemButton's vertical
    /// placing knows just two rows, so a third would land on top of the second.
    /// </summary>
    private const int Rows = 2;
    /// <summary>The caption row above the grid.</summary>
    private const float HeadHeight = 96;
    /// <summary>The purchase row under the grid.</summary>
    private const float FootHeight = 150;

    public static ShopController Build(Runtime runtime, UIController ui)
    {
        var panel = ui.shopPanel ?? throw new InvalidOperationException("The shop pages need the shop panel.");
        // Without a child of that name the pages fill the whole panel instead.
        var area = FindRect(panel.Transform, ShopPanel.Pages) ?? panel.GetComponent<RectTransform>()!;
        // A catalogue that fails to load counts as empty, so its page is still built, with no
        // items.
        var skins = runtime.Resources.Load<SkinOutfit[]>(Data.OutfitCatalogue.SkinsResource) ?? Array.Empty<SkinOutfit>();
        var buoys = runtime.Resources.Load<BuoyOutfit[]>(Data.OutfitCatalogue.BuoysResource) ?? Array.Empty<BuoyOutfit>();

        // Added before the tabs and buttons, because their click handlers are methods of this
        // instance.
        var shop = panel.AddComponent<ShopController>();
        var t = area.Transform;
        var skinPage = Page("SkinPage", t, "SKINS", skins.Length, out var skinContent);
        var buoyPage = Page("BuoyPage", t, "RINGS", buoys.Length, out var buoyContent);
        shop.skinScrollSnapRext = skinPage;
        shop.buoyScrollSnapRect = buoyPage;
        // Both tabs occupy the same spot and hang from the area, not from a page, so hiding a page
        // does not hide a tab.
        shop.buoyButton = Tab("ToRings", t, UiIcon.Buoy, "RINGS", shop.PressBuoyRect);
        shop.skinButton = Tab("ToSkins", t, UiIcon.Person, "SKINS", shop.PressSkinRect);

        for (int i = 0; i < skins.Length; i++)
        {
            // The index decides the place in the grid, so items appear in catalogue order.
            var item = ItemButton($"Skin{i}", skinContent, i, out var white, out var selected, out var tick, out var icon);
            var button = item.AddComponent<SkinButton>();
            (button.skinOutfit, button.whiteBG, button.selectedBG, button.tickImage, button.icon) = (skins[i], white, selected, tick, icon);
            LockBadge(item.Transform, button);
            item.GetComponent<Button>()!.AddClickListener(button.Press);
        }
        for (int i = 0; i < buoys.Length; i++)
        {
            var item = ItemButton($"Buoy{i}", buoyContent, i, out var white, out var selected, out var tick, out var icon);
            var button = item.AddComponent<BuoyButton>();
            (button.buoyOutfit, button.whiteBG, button.selectedBG, button.tickImage, button.icon) = (buoys[i], white, selected, tick, icon);
            LockBadge(item.Transform, button);
            item.GetComponent<Button>()!.AddClickListener(button.Press);
        }

        // The four purchase buttons share one place under the grid and start hidden; showing two
        // at once would stack them.
        shop.buySkinByCoinBtn = CoinButton("BuySkinByCoin", t, shop.BuySkinByCoin, out shop.skinPriceText);
        shop.buySkinByVideoBtn = VideoButton("BuySkinByVideo", t, shop.BuySkinByVideo);
        shop.buyBuoyByCoinBtn = CoinButton("BuyBuoyByCoin", t, shop.BuyBuoyByCoin, out shop.buoyPriceText);
        shop.buyBuoyByVideoBtn = VideoButton("BuyBuoyByVideo", t, shop.BuyBuoyByVideo);
        var hint = Label("ShopHint", t, "Tap a look to try it on", 46, Palette.InkSoft, Bottom, new Vector2(0, 8), new Vector2(900, 130), bold: false);
        // The watcher sits on the area rather than on the hint, so switching the hint off leaves
        // the watcher's own object active.
        var watch = area.SceneObject.AddComponent<ShowWhileNoneShown>();
        watch.target = hint.SceneObject;
        watch.others = [shop.buySkinByCoinBtn, shop.buySkinByVideoBtn, shop.buyBuoyByCoinBtn, shop.buyBuoyByVideoBtn];

        if (ui.notEnoughPanel is { } notEnough)
        {
            Bind(notEnough.skinBtn, shop.BuySkinByVideo);
            Bind(notEnough.buoyBtn, shop.BuyBuoyByVideo);
        }
        return shop;
    }

    /// <summary>
    /// Searches depth first and returns the first descendant with the name; the root itself is not
    /// tested. A match that has no RectTransform yields null for its own level, and the levels
    /// above go on with their next child.
    /// </summary>
    private static RectTransform? FindRect(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name) return child.SceneObject.GetComponent<RectTransform>();
            if (FindRect(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Replaces the offer's click listeners with the one action, so a tap does not also run an
    /// earlier handler. A missing offer, or one without a Button, is skipped.
    /// </summary>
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
        Label(name + "Caption", page.Transform, caption, 60, Palette.Ink, TopLeft, new Vector2(16, 0), new Vector2(420, HeadHeight - 12), TextAlignment.MiddleLeft);
        var view = Fill(name + "View", page.Transform);
        view.OffsetMin = new Vector2(0, FootHeight);
        view.OffsetMax = new Vector2(0, -HeadHeight);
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
        // Rounds up so that an odd last item gets its own column: 5 items give (5 + 1) / 2 = 3
        // columns, and 0 items give 0.
        int columns = (items + Rows - 1) / Rows;
        // One gap leads and one follows each column, so 3 columns are 3 * 214 + 18 = 660 wide. The
        // zero height adds nothing to the anchors, which already span the view.
        rect.SizeDelta = new Vector2(columns * (Item + ItemGap) + ItemGap, 0);
        scroll.Content = rect;
        content = rect.Transform;
        return page.SceneObject;
    }

    /// <summary>One item: a raycast face, the plain and highlighted backgrounds, the icon and the owned tick.</summary>
    private static SceneObject ItemButton(string name, Transform content, int index, out Image white, out SceneObject selected, out SceneObject tick, out Image icon)
    {
        // Items fill a column from top to bottom before the next one starts: index 3 is column 1,
        // row 1.
        int col = index / Rows, row = index % Rows;
        var rect = new SceneObject(name, content).AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.SizeDelta = new Vector2(Item);
        // Measured from the middle of the content's left edge. Index 3 lands at x = 18 + 214 = 232
        // and y = -107; rows 107 above and below the middle leave one 18-unit gap between them.
        rect.AnchoredPosition = new Vector2(ItemGap + col * (Item + ItemGap), (row == 0 ? 1 : -1) * (Item + ItemGap) / 2);
        var face = Image(rect, UiSprites.White, Color.Clear, raycast: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var t = rect.Transform;
        // Creation order sets the layering: the gold panel fills the item and the plain one, inset
        // by 8, covers its middle, so selecting an item shows a gold rim.
        selected = Image(Fill("Selected", t), UiSprites.Panel, Palette.Gold).SceneObject;
        var inner = Fill("White", t);
        inner.OffsetMin = new Vector2(8, 8);
        inner.OffsetMax = new Vector2(-8, -8);
        white = Image(inner, UiSprites.Panel, Palette.CardEdge);
        var iconRect = Fill("Icon", t);
        iconRect.OffsetMin = new Vector2(16, 16);
        iconRect.OffsetMax = new Vector2(-16, -16);
        // Created without a sprite; the caller passes the image on to the item's button component.
        icon = Image(iconRect, null, Color.White);
        icon.PreserveAspect = true;
        var tickImage = Image("Tick", t, UiSprites.Circle, Palette.Grass, TopRight, new Vector2(-26, -26), new Vector2(50));
        Image("Check", tickImage.Transform, UiSprites.Icon(UiIcon.Check), Color.White, Center, Vector2.Zero, new Vector2(34));
        tick = tickImage.SceneObject;
        tick.SetActive(false);
        selected.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>The tab to the other page, on the caption row's right.</summary>
    private static SceneObject Tab(string name, Transform parent, UiIcon icon, string caption, Action onClick) =>
        Button(name, parent, TopRight, new Vector2(0, 0), new Vector2(300, HeadHeight - 12), Palette.Violet, onClick, caption, icon, fontSize: 46).SceneObject;

    /// <summary>A locked item's badge: a lock in the corner and a pill with the price (coin) or "FREE" (video) along the bottom.</summary>
    private static void LockBadge(Transform item, OutfitButton button)
    {
        var badge = Fill("Lock", item);
        var corner = Image("LockCorner", badge.Transform, UiSprites.Circle, Palette.Ink.WithAlpha(0.85f), TopRight, new Vector2(-14, -14), new Vector2(54));
        Image("LockIcon", corner.Transform, UiSprites.Icon(UiIcon.Lock), Color.White, Center, Vector2.Zero, new Vector2(34));
        var pill = Rect("Price", badge.Transform, Bottom, new Vector2(0, 14), new Vector2(Item - 28, 52));
        // Scales the pill's border by the ratio of the drawn height, 52, to the sprite's own
        // height, so the rounded ends fit the badge.
        Image(pill, UiSprites.Pill, Palette.Ink.WithAlpha(0.85f)).BorderScale = 52f / UiSprites.Pill.Height;
        // The coin and video marks overlap at the pill's left end, so one has to be hidden
        // whenever the badge shows.
        button.coinMark = Image("PriceCoin", pill.Transform, UiSprites.Icon(UiIcon.Coin, 128, Palette.Gold), Color.White, Left, new Vector2(6, 0), new Vector2(42)).SceneObject;
        button.videoMark = Image("PriceVideo", pill.Transform, UiSprites.Icon(UiIcon.Video), Color.White, Left, new Vector2(8, 0), new Vector2(40)).SceneObject;
        // The text starts at 52, clear of the marks, and is 196 - 28 - 62 = 106 wide, which leaves
        // 10 units free at the right of the 168-unit pill.
        var price = Label("PriceText", pill.Transform, "0", 38, Color.White, Left, new Vector2(52, 0), new Vector2(Item - 28 - 62, 48));
        price.Wrap = false;
        button.priceText = price;
        button.lockBadge = badge.SceneObject;
        // Hiding the badge object hides the lock, pill, marks and price together, so unlocking
        // needs one switch.
        badge.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The price text is found by the child name that Button gives its caption; if that name
    /// differs, price comes back null and the button keeps showing "0".
    /// </summary>
    private static SceneObject CoinButton(string name, Transform parent, Action onClick, out Text? price)
    {
        var button = Button(name, parent, Bottom, new Vector2(0, 8), new Vector2(440, 130), Palette.Gold, onClick, "0", UiIcon.Coin, fontSize: 60);
        price = button.Transform.Find(name + " Caption")?.SceneObject.GetComponent<Text>();
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }

    /// <summary>
    /// Matches CoinButton in place and size, but its caption is fixed, so no text is handed back.
    /// </summary>
    private static SceneObject VideoButton(string name, Transform parent, Action onClick)
    {
        var button = Button(name, parent, Bottom, new Vector2(0, 8), new Vector2(440, 130), Palette.Grass, onClick, "FREE", UiIcon.Video, fontSize: 60);
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }
}
