using System.Numerics;
using Floatline.Content.UI;
using Floatline.Game.Core;
using Floatline.Game.Meta;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Content.Tests;

public sealed class BonusPanelContentTests : IDisposable
{
    private readonly Runtime _runtime;
    private readonly UIController _ui;
    private readonly UiDriver _driver;

    public BonusPanelContentTests()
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
    public void TheBonusPanelHoldsNineBoxesThatATapOpensForAKey()
    {
        _runtime.Store.SetInt("Key", 3);
        _ui.bonusPanel!.SetActive(true);
        _driver.Frames(60); // the boxes pop in one after another
        var bonus = _ui.bonusPanel.GetComponent<BonusController>()!;
        var boxes = _ui.bonusPanel.GetComponentsInChildren<BonusButton>();
        Assert.Equal(9, boxes.Count);
        Assert.NotEmpty(bonus.skinOutfits);
        Assert.NotEmpty(bonus.buoyOutfits);
        Assert.All(bonus.keyImage, k => Assert.Same(bonus.yellowKey, k.Sprite));
        Assert.False(bonus.moreKeyButton!.ActiveSelf || bonus.noThanksButton!.ActiveSelf || bonus.closeButton!.ActiveSelf);

        _driver.TapNow(boxes[4].SceneObject);
        Assert.True(boxes[4].isOpen);
        Assert.InRange(_runtime.Store.GetInt("Coins"), 5, 14);
        Assert.Equal(2, _runtime.Store.GetInt("Key"));
        _driver.TapNow(boxes[0].SceneObject);
        _driver.TapNow(boxes[8].SceneObject);
        Assert.True(bonus.moreKeyButton.ActiveSelf && bonus.noThanksButton!.ActiveSelf);

        // Found as a player finds it: by what it says.
        _driver.TapNow("NO THANKS", _ui.bonusPanel);
        _driver.Frames(2);
        Assert.False(_ui.bonusPanel.ActiveSelf);
    }
}
