using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Platform;

namespace Floatline.Game.UI;

/// <summary>
/// The menu scene's own component: on its first frame it plays the current song as menu music, shows
/// the menu panel and registers the persistent interface and the song rows on this scene's event bus;
/// opening and closing the shop switches between the menu camera and the shop camera.
/// </summary>
public class Menu : Component
{
    public AudioManager? au;
    public UIController? ui;
    public SceneObject? menuCamera, shopCamera;

    /// <summary>The daily-reward calendar of the menu, enabled on the first frame.</summary>
    public Component? dailyReward;

    protected override void Awake() => this.RegisterListener(EventID.OnPressShop, p => OnPressShop(p is true));

    protected override void OnEnable()
    {
        au = AudioManager.Instance;
        ui = UIController.Instance;
    }

    protected override void Start()
    {
        au?.Play(Progress.Of(Runtime).CurrentSong, 0);
        if (ui is not null)
        {
            ui.menuPanel?.SetActive(true);
            ui.Register();
            ui.songController?.RegisterListenerForSong();
        }
        if (dailyReward is not null) dailyReward.Enabled = true;
    }

    public void OnPressShop(bool isShop)
    {
        menuCamera?.SetActive(!isShop);
        shopCamera?.SetActive(isShop);
    }
}
