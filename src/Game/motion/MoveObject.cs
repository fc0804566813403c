using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>Moves its object back and forth in local space by <see cref="distanceMove"/>, re-reading its start on every cycle.</summary>
public class MoveObject : Component
{
    public Vector3 moveStart;
    public Vector3 moveEnd;
    public Vector3 distanceMove;
    public float speed = 1f;
    public float speedBack = 2f;
    public float timeDelay = 0.05f;
    public Ease ease;
    public bool isLoop = true;
    public bool isStart;
    public float delayStart;

    // The legs (and the delayed first move) are put together when the mover wakes with the track, so its
    // first move only plays them.
    [NotCopied] private TweenSequence? _ready;
    [NotCopied] private bool _readyLoops;
    [NotCopied] private Action? _moveAsSet;

    protected override void Awake()
    {
        _moveAsSet = () => Move(isLoop);
        _readyLoops = isLoop;
        _ready = Legs(isLoop);
    }

    protected override void Start()
    {
        moveStart = Transform.LocalPosition;
        moveEnd = Transform.LocalPosition + distanceMove;
        if (isStart) MotionTiming.After(this, delayStart, _moveAsSet ??= () => Move(isLoop));
    }

    /// <summary>One cycle out by <see cref="distanceMove"/> and back; with <paramref name="isLoop"/> it starts the next one.</summary>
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
            .Call(ReadEnds)
            .Then(() => tweens.MoveLocal(Transform, moveEnd, speed).WithEase(ease))
            .Delay(timeDelay)
            .Then(() => tweens.MoveLocal(Transform, moveStart, speedBack).WithEase(ease))
            .Loop(isLoop ? -1 : 1, pause: timeDelay);
    }

    private void ReadEnds()
    {
        moveStart = Transform.LocalPosition;
        moveEnd = Transform.LocalPosition + distanceMove;
    }
}
