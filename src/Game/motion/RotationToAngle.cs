using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>Turns <see cref="objectRotation"/> in world space to the rotation of <see cref="targetRotation"/> and back, forever.</summary>
public class RotationToAngle : Component
{
    public Transform? objectRotation;
    public Transform? targetRotation;
    public Vector3 target;
    public Vector3 startRot;
    public Ease eas;
    public float speed = 2f;
    public float timeDelay = 0.05f;
    public bool isPlayStart = true;
    public float timeDelayStart;

    protected override void Awake()
    {
        objectRotation ??= Transform;
        startRot = objectRotation.EulerAngles;
        if (targetRotation is not null) target = targetRotation.EulerAngles;
        // The swings are put together now, with the track, so the first swing only plays them.
        if (!SwingsOwnWay) _ready = Swings();
        if (isPlayStart) MotionTiming.After(this, timeDelay, Rotate);
    }

    [NotCopied] private TweenSequence? _ready;

    /// <summary>True for a kind that swings in its own way (its own <see cref="Rotate"/>).</summary>
    protected virtual bool SwingsOwnWay => false;

    /// <summary>One swing to <see cref="target"/> and back to <see cref="startRot"/>; it then starts the next.</summary>
    public virtual void Rotate()
    {
        var swings = _ready ?? Swings();
        _ready = null;
        swings.Play();
    }

    private TweenSequence Swings()
    {
        var turned = objectRotation ?? Transform;
        var tweens = Runtime.Tweens;
        return MotionTiming.Chain(this)
            .Then(() => tweens.Rotate(turned, target, speed).WithEase(eas))
            .Delay(timeDelay)
            .Then(() => tweens.Rotate(turned, startRot, speed).WithEase(eas))
            .Loop(pause: timeDelay);
    }
}
