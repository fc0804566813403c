using Floatline.Game.Core;
using Floatline.Platform;

namespace Floatline.Game.UI;

/// <summary>
/// The menu scene's own component: on its first frame it shows the menu panel and registers the
/// persistent interface on this scene's event bus; opening and closing the shop switches between the
/// menu camera and the shop camera.
/// </summary>
public class Menu : Component
{
    public UIController? ui;
    public SceneObject? menuCamera, shopCamera;

    /// <summary>The daily-reward calendar of the menu, enabled on the first frame.</summary>
    public Component? dailyReward;

    protected override void Awake() => this.RegisterListener(EventID.OnPressShop, p => OnPressShop(p is true));

    protected override void OnEnable() => ui = UIController.Instance;

    protected override void Start()
    {
        if (ui is not null)
        {
            ui.menuPanel?.SetActive(true);
            ui.Register();
        }
        if (dailyReward is not null) dailyReward.Enabled = true;
    }

    public void OnPressShop(bool isShop)
    {
        menuCamera?.SetActive(!isShop);
        shopCamera?.SetActive(isShop);
    }
}
