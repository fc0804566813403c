using System.Numerics;
using Floatline.Content.UI;
using Floatline.Game.Core;
using Floatline.Game.Meta;
using Floatline.Game.UI;
using Floatline.Platform;

namespace Floatline.Content.Tests;

public sealed class BonusPanelContentTests : IDisposable
{
    private readonly Runtime _runtime;
    private readonly UIController _ui;

    public BonusPanelContentTests()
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
        var at = target.GetComponent<Floatline.Platform.UI.RectTransform>()!.Position;
        _runtime.Input.SetPointer(true, at);
        Frames(1);
        _runtime.Input.SetPointer(false, at);
        Frames(1);
    }

    [Fact]
    public void TheBonusPanelHoldsNineBoxesThatATapOpensForAKey()
    {
        _runtime.Store.SetInt("Key", 3);
        _ui.bonusPanel!.SetActive(true);
        Frames(60); // the boxes pop in one after another
        var bonus = _ui.bonusPanel.GetComponent<BonusController>()!;
        var boxes = _ui.bonusPanel.GetComponentsInChildren<BonusButton>();
        Assert.Equal(9, boxes.Count);
        Assert.NotEmpty(bonus.skinOutfits);
        Assert.NotEmpty(bonus.buoyOutfits);
        Assert.All(bonus.keyImage, k => Assert.Same(bonus.yellowKey, k.Sprite));
        Assert.False(bonus.moreKeyButton!.ActiveSelf || bonus.noThanksButton!.ActiveSelf || bonus.closeButton!.ActiveSelf);

        Tap(boxes[4].SceneObject);
        Assert.True(boxes[4].isOpen);
        Assert.InRange(_runtime.Store.GetInt("Coins"), 5, 14);
        Assert.Equal(2, _runtime.Store.GetInt("Key"));
        Tap(boxes[0].SceneObject);
        Tap(boxes[8].SceneObject);
        Assert.True(bonus.moreKeyButton.ActiveSelf && bonus.noThanksButton!.ActiveSelf);

        Tap(bonus.noThanksButton);
        Frames(2);
        Assert.False(_ui.bonusPanel.ActiveSelf);
    }
}
