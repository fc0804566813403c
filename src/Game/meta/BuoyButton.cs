using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Game.Meta;

/// <summary>
/// One buoy of the shop's buoy page: its icon, a plain or highlighted background and a tick when owned.
/// It highlights the current buoy each time the page shows; when another buoy is pressed it drops its
/// highlight and shows its tick exactly when owned.
/// </summary>
public class BuoyButton : Component
{
    public BuoyOutfit? buoyOutfit;
    public Image? whiteBG;
    public SceneObject? selectedBG;
    public SceneObject? tickImage;
    public Image? icon;

    private Action<object?>? _onChoose;

    protected override void OnEnable()
    {
        _onChoose ??= p => OnChooseBuoy(p is int id ? id : -1);
        this.RegisterListener(EventID.OnChooseBuoy, _onChoose);
        if (buoyOutfit is null) return;
        bool current = Runtime.Store.GetInt("CurrentBuoy") == buoyOutfit.id;
        whiteBG?.SceneObject.SetActive(!current);
        selectedBG?.SetActive(current);
        tickImage?.SetActive(current || buoyOutfit.isBought);
    }

    protected override void OnDisable()
    {
        if (_onChoose is not null && EventDispatcher.s_instance is { IsDestroyed: false } bus) bus.RemoveListener(EventID.OnChooseBuoy, _onChoose);
    }

    protected override void Start()
    {
        if (icon is not null) icon.Sprite = buoyOutfit?.buoySprite;
    }

    public void OnChooseBuoy(int id)
    {
        if (buoyOutfit is null || id == buoyOutfit.id) return;
        whiteBG?.SceneObject.SetActive(true);
        selectedBG?.SetActive(false);
        tickImage?.SetActive(buoyOutfit.isBought);
    }

    public void Press() => ShopController.Instance?.PressBuoy(this);
}
