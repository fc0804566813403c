using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>Moves its object in world space to <see cref="pointTarget"/> and back, with its own return ease and a pause between cycles.</summary>
public class MoveToPoint2 : Component
{
    public Vector3 moveStart;
    public Vector3 moveEnd;
    public Transform? pointTarget;
    public float speed = 1f;
    public float speedBack = 2f;
    public float timeDelayBack = 0.05f;
    public Ease ease;
    public Ease easeBack;
    public bool isLoop = true;
    public bool isStart;
    public float delayStart;
    public float delayLoop;

    // The first legs and the delayed start's call are put together when the mover wakes with the track, so
    // a first move only plays them; a later one makes its own.
    [NotCopied] private TweenSequence? _firstLegs;
    [NotCopied] private Action? _startMove;

    protected override void Awake()
    {
        _firstLegs = Legs();
        _startMove = () => Move(isLoop);
    }

    protected override void Start()
    {
        if (isStart) MotionTiming.After(this, delayStart, _startMove ??= () => Move(isLoop));
    }

    public void Move(bool isLoop)
    {
        var legs = _firstLegs ?? Legs();
        _firstLegs = null;
        legs.Loop(isLoop ? -1 : 1, pause: delayLoop).Play();
    }

    private TweenSequence Legs()
    {
        var tweens = Runtime.Tweens;
        return MotionTiming.Chain(this)
            .Require(ReadEnds)
            .Then(() => tweens.Move(Transform, moveEnd, speed).WithEase(ease))
            .Delay(timeDelayBack)
            .Then(() => tweens.Move(Transform, moveStart, speedBack).WithEase(easeBack));
    }

    private bool ReadEnds() => MotionTiming.ReadEnds(this, pointTarget, ref moveStart, ref moveEnd);
}
