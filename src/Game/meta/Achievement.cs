using System.Collections;
using System.Globalization;
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Tweening;
using Floatline.Platform.UI;

namespace Floatline.Game.Meta;

/// <summary>
/// One row of the achievement list: icon, name, reward, progress bar and text, and a take button that
/// pulses once the goal is reached and not yet claimed.
/// </summary>
public class Achievement : Component
{
    public Image? typeImage;
    public Text? nameText;
    public Slider? slider;
    public Text? progressText;
    public SceneObject? takeButton;
    public Text? coinText;
    public AchievementController? achievementController;
    public AchievementInfo? info;

    protected override void Awake()
    {
        achievementController ??= GetComponentInParent<AchievementController>() ?? AchievementController.Instance;
        // Click listeners are not part of a template's copy: bind the take button here.
        if (takeButton?.GetComponent<Button>() is { } take)
        {
            take.RemoveAllClickListeners();
            take.AddClickListener(TakeReward);
        }
    }

    /// <summary>Starts the row's initialisation (its first part runs at once).</summary>
    public Platform.Routines.Routine LoadAchievement() => StartRoutine(Initialization());

    private IEnumerator Initialization()
    {
        if (info is null) yield break;
        if (typeImage is not null) typeImage.Sprite = info.typeSprite;
        if (nameText is not null) nameText.Value = info.achievementName;
        if (coinText is not null) coinText.Value = info.coinsReward.ToString(CultureInfo.InvariantCulture);
        if (info.isTake) HideProgress();
        else if (achievementController?.Progress(info.type) is { } progress && slider is not null)
        {
            slider.MinValue = 0;
            slider.MaxValue = info.target;
            slider.Value = progress;
            if (progressText is not null)
                progressText.Value = progress.ToString(CultureInfo.InvariantCulture) + "/" + info.target.ToString(CultureInfo.InvariantCulture);
        }
        yield return StartRoutine(Check());
    }

    private IEnumerator Check()
    {
        if (info is not null && !info.isTake && slider is not null && slider.Value >= info.target)
        {
            if (takeButton is not null)
            {
                takeButton.SetActive(true);
                Runtime.Tweens.Kill(takeButton.Transform);
                takeButton.Transform.LocalScale = Vector3.One;
                Runtime.Tweens.PunchScale(takeButton.Transform, new Vector3(0.15f, 0.15f, 0), 1f, 7, 1f).WithLoops(-1, LoopType.Restart);
            }
            if (achievementController is not null) achievementController.unClaim++;
        }
        yield return null;
    }

    /// <summary>The take button: pays the reward once the goal is reached, and remembers the claim.</summary>
    public void TakeReward()
    {
        UiClick.Play();
        if (info is null || slider is null || slider.Value < info.target) return;
        // The claim and its coins are stored together.
        Progress.Of(Runtime).ClaimAchievement(info.id, info.coinsReward);
        info.isTake = true;
        HideProgress();
        this.PostEvent(EventID.OnCoinChanged);
    }

    private void HideProgress()
    {
        slider?.SceneObject.SetActive(false);
        progressText?.SceneObject.SetActive(false);
        if (takeButton is not null)
        {
            Runtime.Tweens.Kill(takeButton.Transform);
            takeButton.SetActive(false);
        }
    }
}
