using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>Scales its object out by <see cref="distanceScale"/> and back, repeating while <c>isLoop</c>.</summary>
public class ScaleObject : Component
{
    public Vector3 scaleStart;
    public Vector3 scaleEnd;
    public Vector3 distanceScale;
    public float speed = 1f;
    public float speedBack = 2f;
    public float timeDelay = 0.05f;
    public Ease ease;
    public bool isLoop = true;
    public bool isStart;
    public float delayStart;

    // The first scaling's chain and the delayed start's call are put together when the object wakes with
    // the track, so a first move only plays them; a later one makes its own.
    [NotCopied] private TweenSequence? _firstScaling;
    [NotCopied] private Action? _startMove;

    protected override void Awake()
    {
        scaleStart = Transform.LocalScale;
        scaleEnd = Transform.LocalScale + distanceScale;
        _firstScaling = Scaling();
        _startMove = () => Move(isLoop);
    }

    protected override void Start()
    {
        if (isStart) MotionTiming.After(this, delayStart, _startMove ??= () => Move(isLoop));
    }

    public void Move(bool isLoop)
    {
        var scaling = _firstScaling ?? Scaling();
        _firstScaling = null;
        scaling.Loop(isLoop ? -1 : 1, pause: timeDelay).Play();
    }

    private TweenSequence Scaling()
    {
        var tweens = Runtime.Tweens;
        return MotionTiming.Chain(this)
            .Then(() => tweens.Scale(Transform, scaleEnd, speed).WithEase(ease))
            .Delay(timeDelay)
            .Then(() => tweens.Scale(Transform, scaleStart, speedBack).WithEase(ease));
    }
}
