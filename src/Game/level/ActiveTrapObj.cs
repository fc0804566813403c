using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Physics;
using Floatline.Platform.Splines;

namespace Floatline.Game.Level;

/// <summary>
/// The arming trigger of one trap, held on the follow spline a few samples before it. The rider (layer
/// Player) entering it starts the trap; the trigger then switches itself off for the rest of the scene.
/// </summary>
public class ActiveTrapObj : Component
{
    public TrapId? trapActive;
    public SplinePositioner? splinePos;

    /// <summary>The rider went through it: it stays off even where the track's window would show it again.</summary>
    [NotCopied] public bool used;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || other.SceneObject.Layer != (int)LayerIngame.Player) return;
        if (trapActive is not null)
        {
            trapActive.SceneObject.SetActive(true);
            trapActive.ActiveTrap();
        }
        used = true;
        SceneObject.SetActive(false);
    }
}
