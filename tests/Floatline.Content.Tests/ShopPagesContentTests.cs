/*
 * Drives the built interface by taps and frames and checks what the shop, its tiles and the
 * not-enough-coins panel tell the player. xUnit makes a new instance of the class for each test,
 * so each gets its own InterfaceRig and disposes it afterwards. A test that needs a balance writes
 * it to the store before it opens a panel or tries to buy. Tiles and songs are picked by how they
 * open and what they cost, not by position, so the catalogue can be reordered freely. The ring
 * picture test opens no panel and reads the sprite's pixels directly.
 */
using System.Numerics;
using Floatline.Content.UI;
using Floatline.Game.Core;
using Floatline.Game.Meta;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Content.Tests;

public sealed class ShopPagesContentTests : IDisposable
{
    private readonly InterfaceRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TheShopShowsEverySkinAndRingAndATapOnALockedOneOffersItsPrice()
    {
        _rig.Ui.PressShop();
        _rig.Driver.Frames(30);
        var shop = ShopController.instance!;
        var skins = _rig.Ui.shopPanel!.GetComponentsInChildren<SkinButton>();
        // The count is exact: a shop with more or fewer skin tiles fails until this number is
        // changed.
        Assert.Equal(15, skins.Count);
        Assert.All(skins, s => Assert.NotNull(s.icon!.Sprite));
        Assert.True(skins[0].selectedBG!.ActiveSelf && skins[0].tickImage!.ActiveSelf);

        // First throws if no skin is sold for coins, so the catalogue must keep at least one.
        var priced = skins.First(s => s.skinOutfit!.typeOpen == Game.Level.TypeOpen.Coins && s.skinOutfit.price > 0);
        _rig.Driver.TapNow(priced.SceneObject);
        Assert.True(shop.buySkinByCoinBtn!.ActiveSelf);
        // The invariant culture keeps the expected digits the same whatever the machine's locale.
        Assert.Equal(priced.skinOutfit!.price.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.skinPriceText!.Value);

        // No coins were put in the store, so any price above zero is out of reach and the tap must
        // open the panel instead of buying.
        _rig.Driver.TapNow(shop.buySkinByCoinBtn);
        Assert.True(_rig.Ui.notEnoughPanel!.SceneObject.ActiveSelf && _rig.Ui.notEnoughPanel.skinBtn!.ActiveSelf);
        // It says what the coins were for and how far short they fall.
        Assert.Equal($"This skin costs {priced.skinOutfit.price} coins. You have 0.", _rig.Ui.notEnoughPanel.detailText!.Value);
        Assert.Same(priced.skinOutfit.skinSprite, _rig.Ui.notEnoughPanel.picture!.Sprite);
        _rig.Ui.CloseNotEnoughPanel();

        _rig.Driver.TapNow(shop.buoyButton!);
        Assert.True(shop.buoyScrollSnapRect!.ActiveSelf);
        Assert.Equal(10, _rig.Ui.shopPanel.GetComponentsInChildren<BuoyButton>().Count);
    }

    [Fact]
    public void LockedTilesShowTheirPriceAndTheShopItsBalanceAndAGrantTakesTheLockOff()
    {
        _rig.Runtime.Store.SetInt("Coins", 700);
        _rig.Ui.Register(); // as the menu scene's start does: the balances follow the coin events
        _rig.Ui.OnCoinChanged();
        _rig.Ui.PressShop();
        _rig.Driver.Frames(30);
        Assert.Equal("700", _rig.Ui.shopCoinText!.Value);
        var skins = _rig.Ui.shopPanel!.GetComponentsInChildren<SkinButton>();
        // The badge must be the exact opposite of isBought on each tile, so a missing lock fails
        // as well as one left on.
        Assert.All(skins, s => Assert.Equal(!s.skinOutfit!.isBought, s.lockBadge!.ActiveSelf));
        var video = skins.First(s => s.skinOutfit!.typeOpen == Game.Level.TypeOpen.Video);
        Assert.Equal("FREE", video.priceText!.Value);
        Assert.True(video.videoMark!.ActiveSelf && !video.coinMark!.ActiveSelf);

        var hint = _rig.Ui.shopPanel.GetComponentsInChildren<Text>().First(t => t.SceneObject.Name == "ShopHint").SceneObject;
        Assert.True(hint.ActiveInHierarchy); // nothing to buy yet: the hint holds the purchase row

        // The price must lie from 1 to 700: low enough for the purchase to go through, and above
        // zero so that the balance is seen to change.
        var priced = skins.First(s => s.skinOutfit!.typeOpen == Game.Level.TypeOpen.Coins && s.skinOutfit.price is > 0 and <= 700);
        Assert.Equal(priced.skinOutfit!.price.ToString(System.Globalization.CultureInfo.InvariantCulture), priced.priceText!.Value);
        Assert.True(priced.coinMark!.ActiveSelf);
        _rig.Driver.TapNow(priced.SceneObject);
        _rig.Driver.Frames(1);
        Assert.False(hint.ActiveSelf);
        _rig.Driver.TapNow(ShopController.instance!.buySkinByCoinBtn!);
        _rig.Driver.Frames(2);
        // This is the same tile object that was tapped, so it has to refresh in place, without the
        // shop being reopened.
        Assert.False(priced.lockBadge!.ActiveSelf);
        Assert.True(priced.tickImage!.ActiveSelf);
        // A skin at 300, for example, must leave 400.
        Assert.Equal((700 - priced.skinOutfit.price).ToString(System.Globalization.CultureInfo.InvariantCulture), _rig.Ui.shopCoinText.Value);
        Assert.True(hint.ActiveSelf);
    }

    /// <summary>
    /// A leastChanges above zero asks for at least that many changes; zero asks for a plain ring
    /// and allows up to six. Stripes two segments wide on 24 segments make 12 changes, so 10 leaves
    /// a little slack.
    /// </summary>
    [Theory]
    [InlineData(0, 10)] // red and white stripes: a change of colour every two of the model's 24 segments
    [InlineData(2, 0)] // the yellow duck float: one colour round the ring, broken only by its head
    public void EachRingsPictureShowsThePatternItsModelWears(int ring, int leastChanges)
    {
        var buoys = _rig.Runtime.Resources.Load<Game.Level.BuoyOutfit[]>(Data.OutfitCatalogue.BuoysResource)!;
        var texture = buoys[ring].buoySprite!.Texture;
        var pixels = texture.Pixels;
        // Here last is the colour of the current patch, not of the previous sample, and is
        // replaced only when the three channel differences add up to 150 or more. Red (220, 30,
        // 30) to white (240, 240, 240) gives 440 and counts; a shade to (200, 25, 25) gives 30 and
        // does not. The first sample only sets it, and the last is not compared with the first.
        int changes = 0;
        (int R, int G, int B)? last = null;
        for (int step = 0; step < 360; step++)
        {
            // Round the middle of the tube, away from the painted highlight's arc.
            float a = step * MathF.PI / 180;
            // The circle's radius is 0.36 of the picture's size, so on a 100-pixel picture x runs
            // from 14 to 86 and stays inside it.
            int x = (int)(texture.Width / 2f + MathF.Cos(a) * texture.Width * 0.36f);
            int y = (int)(texture.Height / 2f + MathF.Sin(a) * texture.Height * 0.36f);
            // Pixels are four bytes each, row by row: at width 100, pixel (10, 2) starts at byte
            // 840. The fourth byte is not compared.
            int at = (y * texture.Width + x) * 4;
            var colour = (pixels[at], pixels[at + 1], pixels[at + 2]);
            // Shading and soft edges move a colour a little; a pattern changes it outright.
            if (last is { } l && Math.Abs(l.R - colour.Item1) + Math.Abs(l.G - colour.Item2) + Math.Abs(l.B - colour.Item3) < 150) continue;
            if (last is not null) changes++;
            last = colour;
        }
        if (leastChanges > 0) Assert.True(changes >= leastChanges, $"ring {ring}: {changes} changes of colour");
        else Assert.True(changes <= 6, $"ring {ring}: {changes} changes of colour, a patterned picture for a plain ring");
    }

    [Fact]
    public void NotEnoughCoinsForASongNamesItAndItsPrice()
    {
        _rig.Runtime.Store.SetInt("Coins", 50);
        // The row must be locked and cost more than the 50 coins held, or the call below would not
        // end at the panel. The pattern also rules out a row without a map.
        var row = _rig.Ui.songController!.songs.First(s => s.curMap is { isBought: false, typeOpen: Game.Level.TypeOpen.Coins, coinsOpen: > 50 });
        row.BuyByCoins();
        var panel = _rig.Ui.notEnoughPanel!;
        Assert.True(panel.SceneObject.ActiveSelf && panel.songBtn!.ActiveSelf);
        Assert.Equal($"{row.curMap!.songName} costs {row.curMap.coinsOpen} coins. You have 50.", panel.detailText!.Value);
        // A song is pictured by the panel's coin sprite, while a skin is pictured by its own.
        Assert.Same(panel.coinSprite, panel.picture!.Sprite);
    }
}
