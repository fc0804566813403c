/*
 * Brings up the interface with a GameManager, reports a player hit, and taps the revive button
 * that this makes available.
 */
using Floatline.Content.UI;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Content.Tests;

public class InterfaceTapTests
{
    [Fact]
    public void TappingTheReviveButtonAsksForAVideo()
    {
        using var rt = new Runtime();
        GameContent.Install(rt);
        new SceneObject("gm").AddComponent<GameManager>();
        InterfaceRoot.Ensure(rt);
        rt.Tick(1 / 60f);
        var ui = UIController.Instance!;
        ui.OnPlayerHit();
        rt.Tick(1 / 60f);
        var driver = new UiDriver(rt);
        var revive = driver.Find("ReviveButton", ui.SceneObject)!;
        // Checked before the tap, so a covered button fails with this message and not as a missing
        // count below.
        Assert.True(driver.Answers(revive), "something covers the revive button");
        driver.TapNow(revive);
        Assert.Equal(1, rt.Store.GetInt("TypeAds"));
    }
}
