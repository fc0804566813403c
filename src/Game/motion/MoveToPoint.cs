using System.Numerics;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>
/// A trap that moves its object in world space from <see cref="pointStart"/> (or where it is) to
/// <see cref="pointTarget"/> and back, optionally spinning <see cref="objRotate"/> on every leg.
/// </summary>
public class MoveToPoint : TrapBase
{
    public Vector3 moveStart;
    public Vector3 moveEnd;
    public Transform? pointTarget;
    public Transform? pointStart;
    public float speed = 1f;
    public float speedBack = 1f;
    public float timeDelay = 0.05f;
    public Ease ease;
    public bool isLoop = true;
    public bool isStart;
    public float delayStart;
    public bool isRotate;
    public Transform? objRotate;
    public Vector3 vectorRotateLeft;
    public Vector3 vectorRotateRight;

    protected override void Start()
    {
        if (isStart) MotionTiming.After(this, delayStart, _moveAsSet ??= () => Move(isLoop));
    }

    public override void StartAttack() => MotionTiming.After(this, delayStart, _moveAsSet ??= () => Move(isLoop));

    [NotCopied] private Action? _moveAsSet;

    // The legs are put together when the mover wakes (with the track), so its first move only plays them.
    [NotCopied] private TweenSequence? _ready;
    [NotCopied] private bool _readyLoops;

    protected override void Awake()
    {
        _moveAsSet = () => Move(isLoop);
        _readyLoops = isLoop;
        _ready = Legs(isLoop);
    }

    /// <summary>One leg out and one back (the return leg also takes <see cref="speed"/> seconds); with <paramref name="isLoop"/> it starts the next cycle.</summary>
    public void Move(bool isLoop)
    {
        var legs = _ready is not null && _readyLoops == isLoop ? _ready : Legs(isLoop);
        _ready = null;
        legs.Play();
    }

    private TweenSequence Legs(bool isLoop)
    {
        var tweens = Runtime.Tweens;
        return MotionTiming.Chain(this)
            .Require(ReadEnds)
            .Call(() => Spin(vectorRotateLeft))
            .Then(() => tweens.Move(Transform, moveEnd, speed).WithEase(ease))
            .Delay(timeDelay)
            .Call(() => Spin(vectorRotateRight))
            .Then(() => tweens.Move(Transform, moveStart, speed).WithEase(ease))
            .Loop(isLoop ? -1 : 1, pause: timeDelay);
    }

    private bool ReadEnds()
    {
        if (pointTarget is null) { Runtime.Log.Error($"MoveToPoint on '{Name}' has no pointTarget."); return false; }
        moveStart = (pointStart ?? Transform).Position;
        moveEnd = pointTarget.Position;
        return true;
    }

    /// <summary>With <see cref="isRotate"/>, an endless spin of <see cref="objRotate"/> adding <paramref name="angles"/> per loop; earlier spins are left running.</summary>
    private void Spin(Vector3 angles)
    {
        if (!isRotate || objRotate is null) return;
        Runtime.Tweens.RotateBy(objRotate, angles, speed).WithEase(ease).WithLoops(-1, LoopType.Restart);
    }
}
