using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Motion;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Level;

/// <summary>
/// An arm that swings to the rotation of <see cref="RotationToAngle.targetRotation"/> and back, rolling out
/// a wheel half-way through each outward swing. It starts when it is created (not when its piece is first
/// shown), and its pauses are real-time delayed calls, so it keeps going while its piece is hidden.
/// </summary>
public class Obstacle33 : RotationToAngle
{
    /// <summary>The wheel template, taken from the object pool; its first child carries the <see cref="MovePath"/> that rolls it.</summary>
    public SceneObject? wheel;
    public Transform? parentWheel;
    public bool isLoop;
    public float delayLoop;

    protected override bool SwingsOwnWay => true;

    /// <summary>One swing out (with a wheel) and back; with <see cref="isLoop"/> the next swing follows after <see cref="delayLoop"/>.</summary>
    public override void Rotate()
    {
        var tweens = Runtime.Tweens;
        Transform turned = Transform;
        Vector3 back = default;
        MotionTiming.Chain(this)
            .Call(() =>
            {
                turned = objectRotation ??= Transform;
                startRot = turned.EulerAngles;
                if (targetRotation is not null) target = targetRotation.EulerAngles;
                back = startRot;
                _wheelCall = MotionTiming.After(this, speed * 0.5f, _creatWheel ??= CreatWheel, _wheelCall);
            })
            .Then(() => tweens.Rotate(turned, target, speed).WithEase(eas))
            .Delay(timeDelay)
            .Then(() => tweens.Rotate(turned, back, speed).WithEase(eas))
            .Require(() => isLoop)
            .Loop(pause: delayLoop)
            .Play();
    }

    [NotCopied] private Action? _creatWheel;
    [NotCopied] private Tween? _wheelCall;

    /// <summary>Takes a wheel from the pool under <see cref="parentWheel"/> and rolls it along its path; the path gives it back at the end.</summary>
    public void CreatWheel()
    {
        if (wheel is null)
        {
            Runtime.Log.Error($"Obstacle33 on '{Name}' has no wheel.");
            return;
        }
        var copy = wheel.Spawn(parentWheel, Vector3.Zero);
        var mover = copy.Transform.ChildCount > 0 ? copy.Transform.GetChild(0).SceneObject.GetComponent<MovePath>() : null;
        if (mover is null)
        {
            Runtime.Log.Error($"The wheel of '{Name}' has no path mover on its first child.");
            copy.Recycle();
            return;
        }
        mover.MoveFollowPath(isLoop: false);
    }
}
