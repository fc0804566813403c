/*
 * Plays through the bonus panel, where keys open nine boxes and one box hides the big reward. Rig
 * builds the panel closed and fills its references, Open activates it, and OpenNext and Refill act
 * as the player and the reward video. ScriptedRandom supplies the draws in order: the mark, the
 * kind of big reward, then coin prizes, so a test's numbers must follow the order in which boxes
 * are opened. Results are read back from the store, the outfits and the box objects.
 */
using Floatline.Game.Services;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Meta;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.Storage;
using Floatline.Platform.UI;
using Floatline.Platform.Services.Ads;

namespace Floatline.Game.Tests;

public class BonusTests
{
    private static readonly Sprite Gray = new(new Texture(1, 1), "gray");
    private static readonly Sprite Yellow = new(new Texture(1, 1), "yellow");
    private static readonly Sprite BigCoins = new(new Texture(1, 1), "bigCoins");

    /// <summary>The bonus panel with nine boxes, three key icons and its three buttons, closed until <see cref="Open"/>.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly Runtime Runtime;
        public readonly ScriptedRandom Random;
        public readonly BonusController Bonus;
        public readonly List<BonusButton> Boxes = new();
        public readonly SkinOutfit[] Skins;
        public readonly BuoyOutfit[] Buoys;
        /// <summary>
        /// Counts coin events from Open on, so a test can tell one post per paying box from none or
        /// several.
        /// </summary>
        public int CoinPosts;

        /// <summary>
        /// A runtime passed in keeps its own random source and store; the random argument then only
        /// fills the Random field. The key count is written either way.
        /// </summary>
        public Rig(ScriptedRandom random, int keys = 3, bool allBuoysOwned = false, Runtime? runtime = null)
        {
            Random = random;
            Runtime = runtime ?? new Runtime(new RuntimeOptions { Random = random, Store = new MemoryKeyValueStore() });
            Runtime.Store.SetInt("Key", keys);
            // A runtime from the ads rig already has a job queue, and a second one must not be
            // added.
            if (MainThreadJobs.instance is null) new SceneObject("MainThreadJobs").AddComponent<MainThreadJobs>();
            // Skins 0 and 1 are owned, which makes skin 2 the first that can be won. Of the buoys
            // only 0 is owned, unless the test asks for all.
            Skins = Enumerable.Range(0, 4).Select(i => new SkinOutfit { id = i, isBought = i < 2, skinSprite = new Sprite(new Texture(1, 1), $"skin{i}") }).ToArray();
            Buoys = Enumerable.Range(0, 3).Select(i => new BuoyOutfit { id = i, isBought = allBuoysOwned || i == 0, buoySprite = new Sprite(new Texture(1, 1), $"buoy{i}") }).ToArray();
            var panel = new SceneObject("BonusPanel");
            // Kept inactive while references are assigned, so the panel's opening code finds them
            // all in place.
            panel.SetActive(false);
            Bonus = panel.AddComponent<BonusController>();
            Bonus.grayKey = Gray;
            Bonus.yellowKey = Yellow;
            Bonus.bigCoins = BigCoins;
            Bonus.skinOutfits = Skins;
            Bonus.buoyOutfits = Buoys;
            Bonus.moreKeyButton = new SceneObject("MoreKey", panel.Transform);
            Bonus.noThanksButton = new SceneObject("NoThanks", panel.Transform);
            Bonus.closeButton = new SceneObject("Close", panel.Transform);
            Bonus.lightBonus = new SceneObject("Light", panel.Transform);
            Bonus.keyImage = Enumerable.Range(0, 3).Select(i => new SceneObject("Key" + i, panel.Transform).AddComponent<Image>()).ToArray();
            for (int i = 0; i < 9; i++)
            {
                var obj = new SceneObject("Box" + i, panel.Transform);
                var box = obj.AddComponent<BonusButton>();
                box.bonusController = Bonus;
                box.image = new SceneObject("Picture", obj.Transform).AddComponent<Image>();
                box.boxImage = new SceneObject("Closed", obj.Transform);
                box.coinImage = new SceneObject("Coin", obj.Transform);
                box.rewardImage = new SceneObject("Reward", obj.Transform);
                box.coinText = new SceneObject("CoinText", obj.Transform).AddComponent<Text>();
                Boxes.Add(box);
            }
        }

        public int Keys => Runtime.Store.GetInt("Key");
        public int Coins => Runtime.Store.GetInt("Coins");
        public string[] KeyIcons => Bonus.keyImage.Select(k => k.Sprite!.Name).ToArray();
        public (bool More, bool NoThanks, bool Close) Buttons => (Bonus.moreKeyButton!.ActiveSelf, Bonus.noThanksButton!.ActiveSelf, Bonus.closeButton!.ActiveSelf);

        public void Open()
        {
            Bonus.SceneObject.SetActive(true);
            // Registered after the activation, so coin events posted while the panel opens are not
            // counted.
            EventDispatcher.Instance.RegisterListener(EventID.OnCoinChanged, _ => CoinPosts++);
            Frame();
        }

        public void Frame() => Runtime.Tick(1 / 60f);

        /// <summary>Presses the next closed box and lets its after-press step finish.</summary>
        public BonusButton OpenNext()
        {
            // Without a key the press leaves the box closed, and the next call would pick the same
            // one again. Once all nine are open, First throws.
            var box = Boxes.First(b => !b.isOpen);
            box.Press();
            Frame();
            return box;
        }

        /// <summary>The reward of the more-keys video, as the ads facade hands it over.</summary>
        public void Refill()
        {
            Bonus.TakeKey();
            Frame();
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void WithMarkFiveTheSixthBoxHoldsTheFirstUnownedSkinAndNeedsOneRefill()
    {
        // mark 5, skins drawn, then three small prizes, two more after the refill.
        using var rig = new Rig(new ScriptedRandom().Int(5, 2, 5, 14, 9, 6, 7));
        // The mark counts the boxes before the big reward: mark 5 puts it in the sixth. Three keys
        // open boxes 1 to 3 for 5, 14 and 9 coins, the refill pays for boxes 4 to 6, and boxes 4
        // and 5 give 6 and 7, making 41 coins.
        rig.Open();
        for (int i = 0; i < 3; i++) rig.OpenNext();
        Assert.Equal(5 + 14 + 9, rig.Coins);
        Assert.Equal(0, rig.Keys);
        Assert.Equal((true, true, false), rig.Buttons);
        Assert.Equal(["gray", "gray", "gray"], rig.KeyIcons);

        rig.Refill();
        Assert.Equal(3, rig.Keys);
        Assert.Equal((false, false, false), rig.Buttons);
        Assert.Equal(["yellow", "yellow", "yellow"], rig.KeyIcons);

        rig.OpenNext();
        rig.OpenNext();
        var prize = rig.OpenNext();
        Assert.Same(rig.Skins[2], rig.Bonus.skinOutfit);
        // Winning a skin marks the outfit as bought, stores that under its own key and also makes
        // it the current skin.
        Assert.True(rig.Skins[2].isBought);
        Assert.False(rig.Skins[3].isBought);
        Assert.Equal(2, rig.Runtime.Store.GetInt("CurrentSkin"));
        Assert.Equal(1, rig.Runtime.Store.GetInt("Skin2"));
        Assert.Equal("skin2", prize.image!.Sprite!.Name);
        Assert.True(prize.rewardImage!.ActiveSelf);
        Assert.False(prize.boxImage!.ActiveSelf || prize.coinImage!.ActiveSelf);
        Assert.Equal(5 + 14 + 9 + 6 + 7, rig.Coins); // the item box pays no coins
        // Five paying boxes, five events: the skin box posts none.
        Assert.Equal(5, rig.CoinPosts);
        Assert.Equal(0, rig.Keys);
    }

    [Fact]
    public void WithEveryBuoyOwnedADrawOfBuoysGivesBigCoinsAndLeavesTheSkinsAlone()
    {
        // mark 5, buoys drawn; five small prizes; then the big coins.
        using var rig = new Rig(new ScriptedRandom().Int(5, 1, 5, 5, 5, 5, 5, 29), allBuoysOwned: true);
        rig.Open();
        // The script drew 1, buoys, but with none left to win the type becomes 3, big coins. It
        // does not fall back to skins, though two are still unowned.
        Assert.Equal(3, rig.Bonus.typeOfBigReward);
        for (int i = 0; i < 3; i++) rig.OpenNext();
        rig.Refill();
        rig.OpenNext();
        rig.OpenNext();
        var prize = rig.OpenNext();
        // Five small prizes of 5 make 25, and the sixth box adds the scripted 29.
        Assert.Equal(25 + 29, rig.Coins);
        Assert.Same(BigCoins, prize.image!.Sprite);
        Assert.Equal("29", prize.coinText!.Value);
        Assert.True(prize.coinText.SceneObject.ActiveSelf && prize.rewardImage!.ActiveSelf);
        Assert.False(rig.Skins[2].isBought || rig.Skins[3].isBought);
        // Unlike a skin, the big coins do post a coin event, so all six boxes count.
        Assert.Equal(6, rig.CoinPosts);
    }

    [Fact]
    public void AfterNineBoxesWithoutKeysOnlyTheCloseButtonShows()
    {
        using var rig = new Rig(new ScriptedRandom().Int(7, 2));
        rig.Open();
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 3; i++) rig.OpenNext();
            // Running out of keys offers more while closed boxes remain, after three and six.
            // After the ninth only closing is left.
            Assert.Equal(round < 2 ? (true, true, false) : (false, false, true), rig.Buttons);
            if (round < 2) rig.Refill();
        }
        Assert.Equal(9, rig.Bonus.count);
        Assert.All(rig.Boxes, b => Assert.True(b.isOpen));
        // Two skins were owned from the start, so they are taken off the count.
        Assert.Equal(1, rig.Skins.Count(s => s.isBought) - 2); // the eighth box gave the skin
    }

    [Fact]
    public void AnOpenBoxOrABoxWithoutKeysChangesNothing()
    {
        using var rig = new Rig(new ScriptedRandom().Int(5, 2, 10), keys: 1);
        rig.Open();
        var first = rig.OpenNext();
        // With the only key spent, this press tries an open box and the one on Boxes[1] a closed
        // box; neither may pay, count or go below zero keys.
        first.Press();
        rig.Frame();
        rig.Boxes[1].Press();
        rig.Frame();
        Assert.Equal((10, 0, 1), (rig.Coins, rig.Keys, rig.Bonus.count));
        Assert.True(rig.Boxes[1].boxImage!.ActiveSelf);
        Assert.False(rig.Boxes[1].isOpen);
    }

    [Fact]
    public void SmallPrizesStayWithinFiveToFourteenCoins()
    {
        // Only the mark and the kind are scripted. The prizes are left open, so the test checks
        // their range and that the text shows what was paid.
        using var rig = new Rig(new ScriptedRandom().Int(7, 2));
        rig.Open();
        int before = 0;
        for (int i = 0; i < 3; i++)
        {
            var box = rig.OpenNext();
            int won = rig.Coins - before;
            Assert.InRange(won, 5, 14);
            Assert.Equal(won.ToString(System.Globalization.CultureInfo.InvariantCulture), box.coinText!.Value);
            before = rig.Coins;
        }
        Assert.Equal(3, rig.CoinPosts);
    }

    [Fact]
    public void ABoxsKeyAndItsPrizeAreStoredInOneTransaction()
    {
        using var rig = new Rig(new ScriptedRandom().Int(7, 2));
        rig.Open();
        var store = (MemoryKeyValueStore)rig.Runtime.Store;
        int before = store.TransactionCount;
        var box = rig.Boxes.First(b => !b.isOpen);
        box.Press(); // no frame: the key is spent with the prize, not afterwards
        // Checked before any frame runs: key and coins must already be stored together, so that
        // stopping right after the press cannot keep one without the other.
        Assert.Equal(before + 1, store.TransactionCount);
        Assert.Equal(2, rig.Keys);
        Assert.InRange(rig.Coins, 5, 14);
    }

    [Fact]
    public void EachOpeningResetsTheBoxesAndDrawsAnewWithOneSteadySpin()
    {
        // The first opening uses 5 and 2, its box pays 8, and the second opening draws 6 and 1:
        // mark 6 with a buoy, where buoy 1 is the first unowned.
        using var rig = new Rig(new ScriptedRandom().Int(5, 2, 8, 6, 1));
        rig.Open();
        rig.OpenNext();
        rig.Bonus.SceneObject.SetActive(false);
        rig.Runtime.Store.SetInt("Key", 3);
        rig.Open();
        Assert.Equal((0, 6, 1), (rig.Bonus.count, rig.Bonus.mark, rig.Bonus.typeOfBigReward));
        Assert.Same(rig.Buoys[1], rig.Bonus.buoyOutfit);
        Assert.All(rig.Boxes, b => Assert.True(b.boxImage!.ActiveSelf && !b.isOpen && !b.coinText!.SceneObject.ActiveSelf));
        // Exactly one tween on the light means reopening did not stack a second spin on the first.
        Assert.Equal(1, rig.Runtime.Tweens.CountTweens(rig.Bonus.lightBonus!.Transform));
    }

    [Fact]
    public void TheMoreKeysVideoRefillsThreeKeysWhateverWereLeftAndIsLogged()
    {
        using var ads = new AdsGameRig().StartLoaded();
        new SceneObject("UIController").AddComponent<UIController>();
        // Shares the ads rig's runtime, which that rig disposes, so this one is not disposed here.
        var rig = new Rig(new ScriptedRandom(), keys: 1, runtime: ads.Runtime);
        rig.Open();
        rig.Bonus.MoreKey();
        // The ad workers must finish first; the frame after that lets the reward take effect on
        // the game's side.
        ads.Settle();
        rig.Frame();
        // Starting from one key, the result is 3 and not 4: the refill sets the count rather than
        // adding to it.
        Assert.Equal(3, rig.Keys);
        Assert.Equal(["yellow", "yellow", "yellow"], rig.KeyIcons);
        Assert.Contains(rig.Runtime.Analytics().RecentEvents, e => e.Name == "ADS_VideoReward_position_MoreKey");
        Assert.Single(ads.Presenter.Shown);
    }
}
