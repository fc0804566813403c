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

    public ShopPagesContentTests()
    {
        _runtime = new Runtime();
        _runtime.Input.ScreenSize = new Vector2(540, 960);
        GameContent.Install(_runtime);
        new SceneObject("SaveData").AddComponent<SaveData>();
        new SceneObject("MainThreadJobs").AddComponent<MainThreadJobs>();
        InterfaceRoot.Ensure(_runtime);
        _ui = UIController.instance!;
        _runtime.Tick(1 / 60f);
    }

    public void Dispose() => _runtime.Dispose();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _runtime.Tick(1 / 60f);
    }

    private void Tap(SceneObject target)
    {
        var rect = target.GetComponent<RectTransform>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        var at = (corners[0] + corners[2]) / 2;
        _runtime.Input.SetPointer(true, at);
        Frames(1);
        _runtime.Input.SetPointer(false, at);
        Frames(1);
    }

    [Fact]
    public void TheShopShowsEverySkinAndRingAndATapOnALockedOneOffersItsPrice()
    {
        _ui.PressShop();
        Frames(30);
        var shop = ShopController.instance!;
        var skins = _ui.shopPanel!.GetComponentsInChildren<SkinButton>();
        Assert.Equal(15, skins.Count);
        Assert.All(skins, s => Assert.NotNull(s.icon!.Sprite));
        Assert.True(skins[0].selectedBG!.ActiveSelf && skins[0].tickImage!.ActiveSelf);

        var priced = skins.First(s => s.skinOutfit!.typeOpen == Game.Level.TypeOpen.Coins && s.skinOutfit.price > 0);
        Tap(priced.SceneObject);
        Assert.True(shop.buySkinByCoinBtn!.ActiveSelf);
        Assert.Equal(priced.skinOutfit!.price.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.skinPriceText!.Value);

        Tap(shop.buySkinByCoinBtn);
        Assert.True(_ui.notEnoughPanel!.SceneObject.ActiveSelf && _ui.notEnoughPanel.skinBtn!.ActiveSelf);
        _ui.CloseNotEnoughPanel();

        Tap(shop.buoyButton!);
        Assert.True(shop.buoyScrollSnapRect!.ActiveSelf);
        Assert.Equal(10, _ui.shopPanel.GetComponentsInChildren<BuoyButton>().Count);
    }
}
