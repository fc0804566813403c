/*
 * Drives the shop through its whole cycle: opening, previewing an item, buying it with coins or a
 * video, and closing. Rig builds the interface, the shop panel and the rider around one set of
 * skins and buoys, and the tests press buttons on it, run frames and read back the store, the
 * panels and the rider. The same outfit objects are handed to the shop buttons and to the rider,
 * so a change to isBought is visible from both sides. A rig has to be complete before OpenShop is
 * called, because its constructor leaves the shop panel inactive.
 */
using Floatline.Game.Services;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Meta;
using Floatline.Game.Player;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.Services.Ads;
using Floatline.Platform.UI;

namespace Floatline.Game.Tests;

public class ShopTests
{
    /// <summary>
    /// A menu with the interface controller (its coin text and not-enough panel), the rider's outfit and
    /// the shop: skins 0 (owned), 1 (300 coins), 2 (video); buoys 0 (owned), 1 (250 coins), 2 (video).
    /// The shop panel is closed until <see cref="OpenShop"/>.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly Runtime Runtime;
        public readonly UIController Ui;
        public readonly NotEnoughCoin NotEnough;
        public readonly ShopController Shop;
        public readonly PlayerOutfit Outfit;
        public readonly SkinOutfit[] Skins;
        public readonly BuoyOutfit[] Buoys;
        public readonly List<SkinButton> SkinButtons = new();
        public readonly List<BuoyButton> BuoyButtons = new();
        /// <summary>
        /// True when the rig created its runtime. A runtime passed in belongs to the caller, and
        /// Dispose then leaves it running.
        /// </summary>
        private readonly bool _ownsRuntime;

        public Rig(int coins = 0, Runtime? runtime = null)
        {
            _ownsRuntime = runtime is null;
            Runtime = runtime ?? TestWorld.Create();
            var store = Runtime.Store;
            // These writes replace whatever a supplied runtime's store held under the same keys,
            // and they come before the components that are built below. Item 0 starts as the
            // current one of both kinds.
            store.SetInt("Coins", coins);
            store.SetInt("CurrentSkin", 0);
            store.SetInt("CurrentBuoy", 0);
            // A supplied runtime may already hold the job queue, so one is added only when none is
            // registered.
            if (MainThreadJobs.instance is null) new SceneObject("MainThreadJobs").AddComponent<MainThreadJobs>();
            // Each id equals its index in the array. The tests rely on this when they press
            // SkinButtons[2] and then expect 2 under CurrentSkin.
            Skins = [Skin(0, 0, TypeOpen.Coins, true), Skin(1, 300, TypeOpen.Coins, false), Skin(2, 0, TypeOpen.Video, false)];
            Buoys = [Buoy(0, 0, TypeOpen.Coins, true), Buoy(1, 250, TypeOpen.Coins, false), Buoy(2, 0, TypeOpen.Video, false)];

            var interfaceRoot = new SceneObject("Interface");
            // The whole interface stays inactive while its fields are filled in, so that no
            // component below it wakes up with missing references. It is switched on once the last
            // button is wired.
            interfaceRoot.SetActive(false);
            Ui = interfaceRoot.AddComponent<UIController>();
            Ui.menuCoinText = new SceneObject("MenuCoins", interfaceRoot.Transform).AddComponent<Text>();
            var notEnough = new SceneObject("NotEnough", interfaceRoot.Transform);
            NotEnough = notEnough.AddComponent<NotEnoughCoin>();
            NotEnough.songBtn = new SceneObject("SongOffer", notEnough.Transform);
            NotEnough.skinBtn = new SceneObject("SkinOffer", notEnough.Transform);
            NotEnough.buoyBtn = new SceneObject("BuoyOffer", notEnough.Transform);
            NotEnough.Close();
            notEnough.SetActive(false);
            Ui.notEnoughPanel = NotEnough;
            var shopPanel = new SceneObject("ShopPanel", interfaceRoot.Transform);
            // The panel is also switched off by itself, so activating the interface root later
            // still leaves the shop closed until PressShop.
            shopPanel.SetActive(false);
            Ui.shopPanel = shopPanel;
            Shop = shopPanel.AddComponent<ShopController>();
            // Makes a plain child of the shop panel. The pages, the tabs and the purchase buttons
            // need no more than that, since the tests look at their active state and call the
            // shop's methods directly.
            SceneObject Part(string name) => new(name, shopPanel.Transform);
            Shop.skinScrollSnapRext = Part("SkinPage");
            Shop.buoyScrollSnapRect = Part("BuoyPage");
            Shop.skinButton = Part("SkinTab");
            Shop.buoyButton = Part("BuoyTab");
            Shop.buySkinByCoinBtn = Part("BuySkinByCoin");
            Shop.buySkinByVideoBtn = Part("BuySkinByVideo");
            Shop.buyBuoyByCoinBtn = Part("BuyBuoyByCoin");
            Shop.buyBuoyByVideoBtn = Part("BuyBuoyByVideo");
            // The price sits under its purchase button and therefore disappears with it.
            Shop.skinPriceText = new SceneObject("SkinPrice", Shop.buySkinByCoinBtn.Transform).AddComponent<Text>();
            Shop.buoyPriceText = new SceneObject("BuoyPrice", Shop.buyBuoyByCoinBtn.Transform).AddComponent<Text>();
            foreach (var skin in Skins)
            {
                // White and Icon are Image components, while Selected and Tick are bare scene
                // objects. That is why the tests go through SceneObject for the white background
                // but read ActiveSelf directly on the other two. The child name "Tick" is also
                // used for a lookup in the coin purchase test.
                var b = new SceneObject("Skin" + skin.id, Shop.skinScrollSnapRext.Transform).AddComponent<SkinButton>();
                (b.skinOutfit, b.whiteBG, b.selectedBG, b.tickImage, b.icon) = (skin, PartImage(b, "White"), Child(b, "Selected"), Child(b, "Tick"), PartImage(b, "Icon"));
                SkinButtons.Add(b);
            }
            foreach (var buoy in Buoys)
            {
                var b = new SceneObject("Buoy" + buoy.id, Shop.buoyScrollSnapRect.Transform).AddComponent<BuoyButton>();
                (b.buoyOutfit, b.whiteBG, b.selectedBG, b.tickImage, b.icon) = (buoy, PartImage(b, "White"), Child(b, "Selected"), Child(b, "Tick"), PartImage(b, "Icon"));
                BuoyButtons.Add(b);
            }
            interfaceRoot.SetActive(true);

            var rider = new SceneObject("Rider");
            // Same order as for the interface: the outfit gets its lists and parents first and is
            // activated afterwards. The store already names item 0 as current by then.
            rider.SetActive(false);
            Outfit = rider.AddComponent<PlayerOutfit>();
            Outfit.skins = Skins;
            Outfit.buoys = Buoys;
            Outfit.skinParent = new SceneObject("SkinParent", rider.Transform);
            Outfit.buoyParent = new SceneObject("BuoyParent", rider.Transform);
            rider.SetActive(true);
            Ui.Register();
            // One frame runs before the constructor returns, so the tests start from a world that
            // has been updated once.
            Frame();
        }

        /// <summary>
        /// The prefab and the sprite share the name "skin" plus the id, which lets a test recognise
        /// both the rider's model and the button's icon by name, such as "skin1".
        /// </summary>
        private static SkinOutfit Skin(int id, int price, TypeOpen open, bool owned) =>
            new() { id = id, price = price, typeOpen = open, isBought = owned, prefab = SceneObject.CreateTemplate("skin" + id), skinSprite = new Sprite(new Texture(1, 1), "skin" + id) };

        /// <summary>
        /// Built like Skin, with "buoy" plus the id as the shared name.
        /// </summary>
        private static BuoyOutfit Buoy(int id, int price, TypeOpen open, bool owned) =>
            new() { id = id, price = price, typeOpen = open, isBought = owned, prefab = SceneObject.CreateTemplate("buoy" + id), buoySprite = new Sprite(new Texture(1, 1), "buoy" + id) };

        private static SceneObject Child(Component owner, string name) => new(name, owner.Transform);

        private static Image PartImage(Component owner, string name) => Child(owner, name).AddComponent<Image>();

        /// <summary>
        /// Read from the store on every call, so it reflects a purchase without any refresh.
        /// </summary>
        public int Coins => Runtime.Store.GetInt("Coins");

        /// <summary>Which purchase buttons show: skin coin, skin video, buoy coin, buoy video.</summary>
        public (bool, bool, bool, bool) Purchases =>
            (Shop.buySkinByCoinBtn!.ActiveSelf, Shop.buySkinByVideoBtn!.ActiveSelf, Shop.buyBuoyByCoinBtn!.ActiveSelf, Shop.buyBuoyByVideoBtn!.ActiveSelf);

        /// <summary>
        /// Opens the shop through the interface controller, as a player would, then runs a frame so
        /// the page and button states are in place before a test reads them.
        /// </summary>
        public void OpenShop()
        {
            Ui.PressShop();
            Frame();
        }

        public void Frame() => Runtime.Tick(1 / 60f);

        public void Dispose()
        {
            if (_ownsRuntime) Runtime.Dispose();
        }
    }

    [Fact]
    public void TheShopOpensOnSkinsWithTheShownPagesTabHidden()
    {
        using var rig = new Rig();
        rig.OpenShop();
        var s = rig.Shop;
        Assert.Equal((true, false, false, true), (s.skinScrollSnapRext!.ActiveSelf, s.buoyScrollSnapRect!.ActiveSelf, s.skinButton!.ActiveSelf, s.buoyButton!.ActiveSelf));
        // A page and the other page's tab are shown together, so each press must flip all four
        // states.
        s.PressBuoyRect();
        Assert.Equal((false, true, true, false), (s.skinScrollSnapRext.ActiveSelf, s.buoyScrollSnapRect.ActiveSelf, s.skinButton.ActiveSelf, s.buoyButton.ActiveSelf));
        s.PressSkinRect();
        Assert.Equal((true, false, false, true), (s.skinScrollSnapRext.ActiveSelf, s.buoyScrollSnapRect.ActiveSelf, s.skinButton.ActiveSelf, s.buoyButton.ActiveSelf));
    }

    [Fact]
    public void EachButtonShowsItsIconAndTheCurrentItemIsHighlightedAndTicked()
    {
        using var rig = new Rig();
        rig.OpenShop();
        Assert.Equal(["skin0", "skin1", "skin2"], rig.SkinButtons.Select(b => b.icon!.Sprite!.Name));
        Assert.Equal([true, false, false], rig.SkinButtons.Select(b => b.selectedBG!.ActiveSelf));
        // The white background is the inverse of the highlight: it shows on the items that are not
        // current.
        Assert.Equal([false, true, true], rig.SkinButtons.Select(b => b.whiteBG!.SceneObject.ActiveSelf));
        Assert.Equal([true, false, false], rig.SkinButtons.Select(b => b.tickImage!.ActiveSelf));
    }

    [Fact]
    public void ACoinItemShowsItsPriceAndOnlyTheCoinButtonAndAVideoItemOnlyTheVideoButton()
    {
        using var rig = new Rig();
        rig.OpenShop();
        // Press is called directly, so the buoy responds although the skin page is the one on
        // show.
        rig.BuoyButtons[1].Press();
        Assert.Equal((false, false, true, false), rig.Purchases);
        Assert.Equal("250", rig.Shop.buoyPriceText!.Value);
        rig.SkinButtons[1].Press();
        // Pressing a skin also has to take away the coin button left by the buoy before it; a
        // stale button would show up as a third true in this tuple.
        Assert.Equal((true, false, false, false), rig.Purchases);
        Assert.Equal("300", rig.Shop.skinPriceText!.Value);
        rig.SkinButtons[2].Press();
        Assert.Equal((false, true, false, false), rig.Purchases);
        Assert.Same(rig.Skins[2], rig.Shop.skinOutfit);
        // Pressing only previews: nothing stored, the previous highlight dropped.
        Assert.Equal(0, rig.Runtime.Store.GetInt("CurrentSkin"));
        Assert.Equal([false, false, true], rig.SkinButtons.Select(b => b.selectedBG!.ActiveSelf));
    }

    [Fact]
    public void PressingAnOwnedSkinMakesItCurrentAtOnceAndHidesAllFourPurchaseButtons()
    {
        using var rig = new Rig();
        rig.OpenShop();
        // The flag is set behind the shop's back, after the buttons were drawn. The press must
        // therefore look at the outfit itself and not at what the button showed earlier.
        rig.Skins[2].isBought = true;
        // Previewing a buoy first puts one purchase button on screen. Without it, the final check
        // could not tell that an owned skin clears the buttons of the other kind too.
        rig.BuoyButtons[1].Press();
        Assert.Equal((false, false, true, false), rig.Purchases);
        rig.SkinButtons[2].Press();
        Assert.Equal(2, rig.Runtime.Store.GetInt("CurrentSkin"));
        Assert.Equal((false, false, false, false), rig.Purchases);
    }

    /// <summary>
    /// The boundary case for a purchase: 300 coins against a price of 300 must succeed and leave 0,
    /// so the comparison has to accept equality.
    /// </summary>
    [Theory]
    [InlineData(false, 300)]
    [InlineData(true, 250)]
    public void ExactlyThePriceBuysTheItemLeavesNothingAndMakesItCurrent(bool buoy, int price)
    {
        using var rig = new Rig(coins: price);
        rig.OpenShop();
        if (buoy) rig.BuoyButtons[1].Press(); else rig.SkinButtons[1].Press();
        if (buoy) rig.Shop.BuyBuoyByCoin(); else rig.Shop.BuySkinByCoin();
        Assert.Equal(0, rig.Coins);
        Assert.Equal("0", rig.Ui.menuCoinText!.Value); // the coin change was posted at once
        // The coin text is checked before this frame and the remaining effects after it.
        rig.Frame();
        string kind = buoy ? "Buoy" : "Skin";
        Assert.True(buoy ? rig.Buoys[1].isBought : rig.Skins[1].isBought);
        Assert.Equal(1, rig.Runtime.Store.GetInt("Current" + kind));
        // Ownership and selection are stored apart: "Skin1" or "Buoy1" holds 1 as a flag, while
        // "CurrentSkin" or "CurrentBuoy" holds the id, which happens to be 1 as well.
        Assert.Equal(1, rig.Runtime.Store.GetInt(kind + "1"));
        // The two button types are treated as plain components here, and the tick is found by its
        // child name. Single throws if that child is missing or exists twice.
        Assert.True((buoy ? (Component)rig.BuoyButtons[1] : rig.SkinButtons[1]).Transform.Children.Single(c => c.SceneObject.Name == "Tick").SceneObject.ActiveSelf);
        Assert.Equal((false, false, false, false), rig.Purchases);
    }

    /// <summary>
    /// The other side of the boundary: 299 coins against 300, or 249 against 250, must be refused.
    /// </summary>
    [Theory]
    [InlineData(false, 299)]
    [InlineData(true, 249)]
    public void OneCoinShortOpensTheNotEnoughPanelForThatKindAndChangesNothing(bool buoy, int coins)
    {
        using var rig = new Rig(coins: coins);
        rig.OpenShop();
        if (buoy) rig.BuoyButtons[1].Press(); else rig.SkinButtons[1].Press();
        if (buoy) rig.Shop.BuyBuoyByCoin(); else rig.Shop.BuySkinByCoin();
        rig.Frame();
        Assert.True(rig.NotEnough.SceneObject.ActiveSelf);
        // Exactly one offer may show, the one for the refused kind. The song offer stays hidden in
        // both cases.
        Assert.Equal((false, !buoy, buoy), (rig.NotEnough.songBtn!.ActiveSelf, rig.NotEnough.skinBtn!.ActiveSelf, rig.NotEnough.buoyBtn!.ActiveSelf));
        Assert.Equal(coins, rig.Coins);
        // Neither item may change, so a refusal that marked the wrong kind as bought would fail
        // here as well.
        Assert.False(rig.Skins[1].isBought || rig.Buoys[1].isBought);
        Assert.Equal(0, rig.Runtime.Store.GetInt(buoy ? "Buoy1" : "Skin1"));
    }

    [Fact]
    public void AnUnboughtPreviewIsReplacedByTheCurrentSkinWhenTheShopCloses()
    {
        using var rig = new Rig();
        rig.OpenShop();
        rig.SkinButtons[1].Press();
        // The rider changes clothes for the preview after a frame, although nothing has been
        // bought or stored.
        rig.Frame();
        Assert.Equal("skin1", rig.Outfit.skin!.Name);
        rig.Ui.PressCloseShop();
        rig.Frame();
        Assert.Equal(0, rig.Runtime.Store.GetInt("CurrentSkin"));
        // The rider is dressed again from CurrentSkin, which the preview left at 0.
        Assert.Equal("skin0", rig.Outfit.skin!.Name);
    }

    [Fact]
    public void ReopeningTheShopHighlightsTheCurrentItemsAgain()
    {
        using var rig = new Rig();
        rig.OpenShop();
        rig.BuoyButtons[2].Press();
        rig.Buoys[2].isBought = true; // won elsewhere (the key bonus) meanwhile
        rig.Ui.PressCloseShop();
        // Twenty frames, a third of a second, pass between closing and reopening.
        for (int i = 0; i < 20; i++) rig.Frame();
        rig.OpenShop();
        rig.Shop.PressBuoyRect();
        // The highlight follows the current item and drops the earlier preview, while the tick
        // follows ownership. Buoy 2 is therefore ticked without being highlighted.
        Assert.Equal([true, false, false], rig.BuoyButtons.Select(b => b.selectedBG!.ActiveSelf));
        Assert.Equal([true, false, true], rig.BuoyButtons.Select(b => b.tickImage!.ActiveSelf));
    }

    [Theory]
    [InlineData(AdPresentationOutcome.Watched, true)]
    [InlineData(AdPresentationOutcome.ClosedEarly, false)]
    public void AVideoUnlocksTheItemOnlyWhenWatchedToTheEnd(AdPresentationOutcome outcome, bool granted)
    {
        using var ads = new AdsGameRig().StartLoaded();
        // The outcome has to be scripted before the video is requested further down.
        ads.Presenter.Script(outcome);
        // No using here: the rig was given its runtime, so disposing it would do nothing. The ads
        // rig is the one disposed.
        var rig = new Rig(runtime: ads.Runtime);
        rig.OpenShop();
        rig.SkinButtons[2].Press();
        // The panel is opened beforehand so that its state tells the outcomes apart: a granted
        // reward closes it, and a video closed early leaves it open.
        rig.Ui.OpenNotEnoughPanel(1, null);
        rig.Shop.BuySkinByVideo();
        // The ad has to run its course first; the frame after it lets the game act on the result.
        ads.Settle();
        rig.Frame();
        Assert.Equal(granted, rig.Skins[2].isBought);
        Assert.Equal(granted ? 2 : 0, rig.Runtime.Store.GetInt("CurrentSkin"));
        Assert.Equal(granted ? 1 : 0, rig.Runtime.Store.GetInt("Skin2"));
        Assert.Equal(!granted, rig.NotEnough.SceneObject.ActiveSelf);
        Assert.Equal(granted, rig.SkinButtons[2].tickImage!.ActiveSelf);
        // The event is expected for both outcomes, so it records the request and not the reward.
        Assert.Contains(rig.Runtime.Analytics().RecentEvents, e => e.Name == "ADS_VideoReward_position_BuySkin");
    }
}
