/*
 * Plays the bonus panel with real taps through the shared interface rig: three stored keys open
 * three of the nine boxes, after which the panel offers its follow-up buttons and is closed by its
 * visible text. The rig is created for each test and released in Dispose.
 */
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
    private readonly InterfaceRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TheBonusPanelHoldsNineBoxesThatATapOpensForAKey()
    {
        // Stored before the panel is activated, so all the key images are expected in yellow when
        // it shows.
        _rig.Runtime.Store.SetInt("Key", 3);
        _rig.Ui.bonusPanel!.SetActive(true);
        _rig.Driver.Frames(60); // the boxes pop in one after another
        var bonus = _rig.Ui.bonusPanel.GetComponent<BonusController>()!;
        var boxes = _rig.Ui.bonusPanel.GetComponentsInChildren<BonusButton>();
        Assert.Equal(9, boxes.Count);
        Assert.NotEmpty(bonus.skinOutfits);
        Assert.NotEmpty(bonus.buoyOutfits);
        Assert.All(bonus.keyImage, k => Assert.Same(bonus.yellowKey, k.Sprite));
        Assert.False(bonus.moreKeyButton!.ActiveSelf || bonus.noThanksButton!.ActiveSelf || bonus.closeButton!.ActiveSelf);

        _rig.Driver.TapNow(boxes[4].SceneObject);
        Assert.True(boxes[4].isOpen);
        // Both ends are allowed, and it is the whole balance that is checked, not a gain.
        Assert.InRange(_rig.Runtime.Store.GetInt("Coins"), 5, 14);
        Assert.Equal(2, _rig.Runtime.Store.GetInt("Key"));
        // These two taps take the keys from 2 to 0, which is when the buttons hidden above must
        // appear.
        _rig.Driver.TapNow(boxes[0].SceneObject);
        _rig.Driver.TapNow(boxes[8].SceneObject);
        Assert.True(bonus.moreKeyButton.ActiveSelf && bonus.noThanksButton!.ActiveSelf);

        // Found as a player finds it: by what it says.
        _rig.Driver.TapNow("NO THANKS", _rig.Ui.bonusPanel);
        _rig.Driver.Frames(2);
        Assert.False(_rig.Ui.bonusPanel.ActiveSelf);
    }
}
