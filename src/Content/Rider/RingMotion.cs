/*
 * Sets the ring's pose from the animator's time and flags. Each call picks a target scale, tilt
 * and height, then eases the pivot towards them, so changing flags blends instead of snapping. A
 * hit takes priority over the pool and win wobble.
 */
using System.Numerics;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Animation;

namespace Floatline.Content.Rider;

/// <summary>The ring's moves: it bobs on the water film, squashes on a hit and wobbles as it swims into the pool.</summary>
public sealed class RingMotion : AnimationProgram
{
    public Transform? pivot;

    protected override void Animate(Animator animator, float deltaTime)
    {
        if (pivot is null) return;
        float t = (float)animator.Time;
        // Makes the easing independent of frame rate: about 0.15 of the gap closes at 60 frames a
        // second, and none when deltaTime is 0.
        float ease = 1f - MathF.Exp(-10f * deltaTime);
        var scale = Vector3.One;
        var tilt = new Vector3(2.5f * MathF.Sin(t * 2.1f), 0, 2.5f * MathF.Cos(t * 1.7f));
        float lift = 0.008f * MathF.Sin(t * 4f + 1f);
        if (animator.GetBool(AnimationController.HitObs))
        {
            // Ramps from 0 to 1 over 0.25 s; halfway, at 0.125 s, the target height is 0.875.
            float k = MathF.Min(1f, animator.SecondsSinceChange(AnimationController.HitObs) / 0.25f);
            scale = new Vector3(1f + 0.15f * k, 1f - 0.25f * k, 1f + 0.15f * k);
            tilt = new Vector3(-15f * k, 0, 0);
        }
        else if (animator.GetBool(AnimationController.EnterPool) || animator.GetBool(AnimationController.Win))
        {
            tilt = new Vector3(8f * MathF.Sin(t * 5f), 0, 8f * MathF.Cos(t * 4f));
            lift = 0.02f * MathF.Sin(t * 3f);
        }
        pivot.LocalScale = Vector3.Lerp(pivot.LocalScale, scale, ease);
        pivot.LocalRotation = Quaternion.Slerp(pivot.LocalRotation, MathUtil.Euler(tilt), ease);
        pivot.LocalPosition = Vector3.Lerp(pivot.LocalPosition, new Vector3(0, lift, 0), ease);
    }
}
