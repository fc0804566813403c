using Floatline.Game.Level;
using Floatline.Platform.Animation;

namespace Floatline.Game.Player;

/// <summary>A trap whose motion is its animators: they start when the trap is armed and stop when it goes.</summary>
public class AnimTrapControl : TrapBase
{
    public List<Animator> animTrap = new();

    public override void StartAttack()
    {
        foreach (var animator in animTrap) animator.Enabled = true;
    }

    protected override void OnDestroy()
    {
        foreach (var animator in animTrap) animator.Enabled = false;
    }
}
