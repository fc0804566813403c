/*
 * Posts the OnPressShop event with true and then false, and checks that exactly one of the menu
 * and shop cameras is active after each.
 */
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;

namespace Floatline.Game.Tests;

public class MenuTests
{
    [Fact]
    public void OpeningTheShopSwitchesToTheShopCameraAndClosingSwitchesBack()
    {
        using var rt = TestWorld.Create();
        var menu = new SceneObject("Menu").AddComponent<Menu>();
        menu.menuCamera = new SceneObject("MenuCamera");
        menu.shopCamera = new SceneObject("ShopCamera");
        menu.shopCamera.SetActive(false);
        // One frame lets Menu run its start-up code before the first event is posted.
        rt.Tick(1 / 60f);
        EventDispatcher.Instance!.PostEvent(EventID.OnPressShop, true);
        Assert.Equal((false, true), (menu.menuCamera.ActiveSelf, menu.shopCamera.ActiveSelf));
        EventDispatcher.Instance.PostEvent(EventID.OnPressShop, false);
        Assert.Equal((true, false), (menu.menuCamera.ActiveSelf, menu.shopCamera.ActiveSelf));
    }
}
