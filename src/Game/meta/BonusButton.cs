using Floatline.Game.Audio;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Game.Meta;

/// <summary>One box of the key bonus: closed until a key opens it, then its small coins or the big prize.</summary>
public class BonusButton : Component
{
    public BonusController? bonusController;
    /// <summary>Shows the big prize's picture.</summary>
    public Image? image;
    public SceneObject? boxImage;
    public SceneObject? coinImage;
    public SceneObject? rewardImage;
    public Text? coinText;
    public bool isOpen;

    protected override void OnEnable()
    {
        isOpen = false;
        boxImage?.SetActive(true);
        coinImage?.SetActive(false);
        rewardImage?.SetActive(false);
        coinText?.SceneObject.SetActive(false);
    }

    public void Press()
    {
        AudioManager.instance?.SoundPlayOneShot(0);
        if (!isOpen) bonusController?.PressButton(this);
    }
}
