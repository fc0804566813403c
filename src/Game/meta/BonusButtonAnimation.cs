using System.Collections;
using Floatline.Platform;
using Floatline.Platform.Animation;
using Floatline.Platform.Routines;

namespace Floatline.Game.Meta;

/// <summary>Starts a box's animation <see cref="time"/> seconds after the box shows, so the boxes pop in one after another.</summary>
public class BonusButtonAnimation : Component
{
    public Animator? animator;
    public float time;

    protected override void OnEnable()
    {
        animator?.SetBool("start", false);
        StartRoutine(StartLater());
    }

    private IEnumerator StartLater()
    {
        yield return Wait.Seconds(time);
        animator?.SetBool("start", true);
    }
}
