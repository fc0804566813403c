using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>Spins its object one turn about its local Z axis every 2 seconds while it is enabled.</summary>
public class HaloRotate : Component
{
    private Tween? _spin;

    protected override void OnEnable()
    {
        // One spin at a time: a re-enabled halo would otherwise run two endless spins that fight each other.
        _spin?.Kill();
        _spin = Runtime.Tweens.RotateBy(Transform, new Vector3(0, 0, 360), 2f).WithEase(Ease.Linear).WithLoops(-1);
    }
}
