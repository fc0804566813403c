using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>Moves its object to <see cref="pointTarget"/>, shakes it there, brings it back, and repeats.</summary>
public class MoveShake : Component
{
    public Vector3 moveStart;
    public Vector3 moveEnd;
    public Transform? pointTarget;
    public float speed = 1f;
    public float speedBack = 2f;
    public float timeDelayBack = 0.05f;
    public Ease ease;
    public Ease easeBack;
    public Ease easeShake;
    public bool isLoop = true;
    public bool isStart;
    public float delayStart;
    public float delayLoop;
    public float timeShake = 0.5f;
    public Vector3 strengShake = new(0, 1, 0);

    // The first legs and the delayed start's call are put together when the mover wakes with the track, so
    // a first move only plays them; a later one makes its own.
    [NotCopied] private TweenSequence? _firstLegs;
    [NotCopied] private Action? _move;

    protected override void Awake()
    {
        _firstLegs = Legs();
        _move = Move;
    }

    protected override void Start()
    {
        if (isStart) MotionTiming.After(this, delayStart, _move ??= Move);
    }

    /// <summary>Out to the target, a shake there, back after <see cref="timeDelayBack"/>; while <see cref="isLoop"/>, again after <see cref="delayLoop"/>.</summary>
    public void Move()
    {
        var legs = _firstLegs ?? Legs();
        _firstLegs = null;
        legs.Play();
    }

    private TweenSequence Legs()
    {
        var tweens = Runtime.Tweens;
        return MotionTiming.Chain(this)
            .Require(ReadEnds)
            .Then(() => tweens.Move(Transform, moveEnd, speed).WithEase(ease))
            .Then(() => tweens.ShakePosition(Transform, timeShake, strengShake, vibrato: 10, randomness: 90f, fadeOut: true).WithEase(easeShake))
            .Delay(timeDelayBack)
            .Then(() => tweens.Move(Transform, moveStart, speedBack).WithEase(easeBack))
            .Require(() => isLoop)
            .Loop(pause: delayLoop);
    }

    private bool ReadEnds() => MotionTiming.ReadEnds(this, pointTarget, ref moveStart, ref moveEnd);
}
