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
    private readonly Runtime _runtime;
    private readonly UIController _ui;
    private readonly UiDriver _driver;

    public ShopPagesContentTests()
    {
        _runtime = new Runtime();
        _runtime.Input.ScreenSize = new Vector2(540, 960);
        GameContent.Install(_runtime);
        new SceneObject("SaveData").AddComponent<SaveData>();
        new SceneObject("MainThreadJobs").AddComponent<MainThreadJobs>();
        InterfaceRoot.Ensure(_runtime);
        _ui = UIController.instance!;
        _driver = new UiDriver(_runtime);
        _runtime.Tick(1 / 60f);
    }

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void TheShopShowsEverySkinAndRingAndATapOnALockedOneOffersItsPrice()
    {
        _ui.PressShop();
        _driver.Frames(30);
        var shop = ShopController.instance!;
        var skins = _ui.shopPanel!.GetComponentsInChildren<SkinButton>();
        Assert.Equal(15, skins.Count);
        Assert.All(skins, s => Assert.NotNull(s.icon!.Sprite));
        Assert.True(skins[0].selectedBG!.ActiveSelf && skins[0].tickImage!.ActiveSelf);

        var priced = skins.First(s => s.skinOutfit!.typeOpen == Game.Level.TypeOpen.Coins && s.skinOutfit.price > 0);
        _driver.TapNow(priced.SceneObject);
        Assert.True(shop.buySkinByCoinBtn!.ActiveSelf);
        Assert.Equal(priced.skinOutfit!.price.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.skinPriceText!.Value);

        _driver.TapNow(shop.buySkinByCoinBtn);
        Assert.True(_ui.notEnoughPanel!.SceneObject.ActiveSelf && _ui.notEnoughPanel.skinBtn!.ActiveSelf);
        _ui.CloseNotEnoughPanel();

        _driver.TapNow(shop.buoyButton!);
        Assert.True(shop.buoyScrollSnapRect!.ActiveSelf);
        Assert.Equal(10, _ui.shopPanel.GetComponentsInChildren<BuoyButton>().Count);
    }
}
