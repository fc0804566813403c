using System.Numerics;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>A trap that turns <see cref="objectRotation"/>'s local rotation by <see cref="anglesRotation"/> and back, forever.</summary>
public class RoationOnject : TrapBase
{
    public Transform? objectRotation;
    public Vector3 anglesRotation;
    public Vector3 target;
    public Vector3 startRot;
    public Ease ease;
    public float speed = 2f;
    public float timeDelay = 0.05f;
    public bool isPlayStart = true;

    protected override void Awake()
    {
        SetupValue();
        if (isPlayStart) StartAttack();
        // The next swing's chain (an arming's) is put together now too, so it only plays it.
        _nextSwing = Swing();
    }

    [NotCopied] private TweenSequence? _nextSwing;

    public override void StartAttack()
    {
        SetupValue();
        Rotate();
    }

    /// <summary>Reads the start (current local Euler angles) and the target (start + <see cref="anglesRotation"/>).</summary>
    public void SetupValue()
    {
        objectRotation ??= Transform;
        startRot = objectRotation.LocalEulerAngles;
        target = startRot + anglesRotation;
    }

    /// <summary>One swing to the target the shortest way and back; it then starts the next.</summary>
    public void Rotate()
    {
        var swing = _nextSwing ?? Swing();
        _nextSwing = null;
        swing.Play();
    }

    private TweenSequence Swing()
    {
        var tweens = Runtime.Tweens;
        Transform turned = Transform;
        Vector3 back = default;
        return MotionTiming.Chain(this)
            .Call(() =>
            {
                turned = objectRotation ??= Transform;
                startRot = turned.LocalEulerAngles;
                target = startRot + anglesRotation;
                back = startRot; // this swing's own start, whatever a later SetupValue writes
            })
            .Then(() => tweens.RotateLocal(turned, target, speed).WithEase(ease))
            .Delay(timeDelay)
            .Then(() => tweens.RotateLocal(turned, back, speed))
            .Loop(pause: timeDelay);
    }
}
