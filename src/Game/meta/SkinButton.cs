using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Game.Meta;

/// <summary>
/// One skin of the shop's skin page: its icon, a plain or highlighted background and a tick when owned.
/// It highlights the current skin each time the page shows, and drops its highlight when another skin
/// is pressed.
/// </summary>
public class SkinButton : Component
{
    public SkinOutfit? skinOutfit;
    public Image? whiteBG;
    public SceneObject? selectedBG;
    public SceneObject? tickImage;
    public Image? icon;

    private Action<object?>? _onChoose;

    protected override void OnEnable()
    {
        _onChoose ??= p => OnChooseSkin(p is int id ? id : -1);
        this.RegisterListener(EventID.OnChooseSkin, _onChoose);
        if (skinOutfit is null) return;
        bool current = Runtime.Store.GetInt("CurrentSkin") == skinOutfit.id;
        whiteBG?.SceneObject.SetActive(!current);
        selectedBG?.SetActive(current);
        tickImage?.SetActive(current || skinOutfit.isBought);
    }

    // A shown page registers again each time it opens; leaving the old registration would stack them.
    protected override void OnDisable()
    {
        if (_onChoose is not null && EventDispatcher.s_instance is { IsDestroyed: false } bus) bus.RemoveListener(EventID.OnChooseSkin, _onChoose);
    }

    protected override void Start()
    {
        if (icon is not null) icon.Sprite = skinOutfit?.skinSprite;
    }

    public void OnChooseSkin(int id)
    {
        if (skinOutfit is null || id == skinOutfit.id) return;
        whiteBG?.SceneObject.SetActive(true);
        selectedBG?.SetActive(false);
    }

    public void Press() => ShopController.Instance?.PressSkin(this);
}
