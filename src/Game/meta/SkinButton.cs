/*
 * Feeds the inherited highlight and lock logic with one skin's data, and hands presses to the
 * shop, whose posted choice event returns here as an id.
 */
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform.Rendering;

namespace Floatline.Game.Meta;

/// <summary>One skin of the shop's skin page.</summary>
public class SkinButton : OutfitButton
{
    public SkinOutfit? skinOutfit;

    protected override EventID ChooseEvent => EventID.OnChooseSkin;
    protected override int CurrentId => Core.Progress.Of(Runtime).CurrentSkin;
    protected override (int Id, bool IsBought, Sprite? Sprite)? Item =>
        skinOutfit is null ? null : (skinOutfit.id, skinOutfit.isBought, skinOutfit.skinSprite);

    /// <summary>
    /// ShowLock reads this only for a present, unowned item, so the (0, false) fallback is not
    /// displayed.
    /// </summary>
    protected override (int Price, bool ByVideo) Cost =>
        skinOutfit is null ? (0, false) : (skinOutfit.price, skinOutfit.typeOpen == TypeOpen.Video);

    protected override void OnChosenElsewhere(int id) => OnChooseSkin(id);

    /// <summary>
    /// Ignores the result, so the tick stays as OnEnable or a grant left it.
    /// </summary>
    public void OnChooseSkin(int id) => Unhighlight(id);

    public void Press() => ShopController.Instance?.PressSkin(this);
}
