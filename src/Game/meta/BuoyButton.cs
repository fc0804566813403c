using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform.Rendering;

namespace Floatline.Game.Meta;

/// <summary>One buoy of the shop's buoy page; when another buoy is chosen it also shows its tick exactly when owned.</summary>
public class BuoyButton : OutfitButton
{
    public BuoyOutfit? buoyOutfit;

    protected override EventID ChooseEvent => EventID.OnChooseBuoy;
    protected override int CurrentId => Core.Progress.Of(Runtime).CurrentBuoy;
    protected override (int Id, bool IsBought, Sprite? Sprite)? Item =>
        buoyOutfit is null ? null : (buoyOutfit.id, buoyOutfit.isBought, buoyOutfit.buoySprite);

    protected override (int Price, bool ByVideo) Cost =>
        buoyOutfit is null ? (0, false) : (buoyOutfit.price, buoyOutfit.typeOpen == TypeOpen.Video);

    protected override void OnChosenElsewhere(int id) => OnChooseBuoy(id);

    public void OnChooseBuoy(int id)
    {
        if (Unhighlight(id)) tickImage?.SetActive(buoyOutfit!.isBought);
    }

    public void Press() => ShopController.Instance?.PressBuoy(this);
}
