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
        Assert.Equal(15, skins.Count);
        Assert.All(skins, s => Assert.NotNull(s.icon!.Sprite));
        Assert.True(skins[0].selectedBG!.ActiveSelf && skins[0].tickImage!.ActiveSelf);

        var priced = skins.First(s => s.skinOutfit!.typeOpen == Game.Level.TypeOpen.Coins && s.skinOutfit.price > 0);
        _rig.Driver.TapNow(priced.SceneObject);
        Assert.True(shop.buySkinByCoinBtn!.ActiveSelf);
        Assert.Equal(priced.skinOutfit!.price.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.skinPriceText!.Value);

        _rig.Driver.TapNow(shop.buySkinByCoinBtn);
        Assert.True(_rig.Ui.notEnoughPanel!.SceneObject.ActiveSelf && _rig.Ui.notEnoughPanel.skinBtn!.ActiveSelf);
        _rig.Ui.CloseNotEnoughPanel();

        _rig.Driver.TapNow(shop.buoyButton!);
        Assert.True(shop.buoyScrollSnapRect!.ActiveSelf);
        Assert.Equal(10, _rig.Ui.shopPanel.GetComponentsInChildren<BuoyButton>().Count);
    }
}
