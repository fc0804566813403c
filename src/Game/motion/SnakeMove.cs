using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>Shakes in place, then lunges to <see cref="pointTarget"/> and back, at random intervals.</summary>
public class SnakeMove : Component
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
    public float timeShake = 0.5f;
    public Vector3 strengShake = new(0, 1, 0);

    // The first shake and the lunges are put together when the snake wakes (with the track), so starting
    // only plays them; a later call makes its own.
    [NotCopied] private TweenSequence? _firstShake, _firstLunges;
    [NotCopied] private Action? _shakeMove;

    protected override void Awake()
    {
        _shakeMove = ShakeMove;
        _firstShake = ShakeThenMove();
        _firstLunges = Lunges();
    }

    protected override void Start()
    {
        if (!isStart) return;
        delayStart = Runtime.Random.Range(0, 10);
        MotionTiming.After(this, delayStart, _shakeMove ??= ShakeMove);
    }

    /// <summary>A shake in place, then <see cref="Move"/>.</summary>
    public void ShakeMove()
    {
        var shake = _firstShake ?? ShakeThenMove();
        _firstShake = null;
        shake.Play();
    }

    private TweenSequence ShakeThenMove() => MotionTiming.Chain(this).Then(Shake).Call(Move);

    /// <summary>The lunge out and back; while <see cref="isLoop"/>, after a random 2.3 to 5 s, a shake and the next lunge.</summary>
    public void Move()
    {
        var lunges = _firstLunges ?? Lunges();
        _firstLunges = null;
        lunges.Play();
    }

    private TweenSequence Lunges()
    {
        var tweens = Runtime.Tweens;
        return MotionTiming.Chain(this)
            .Require(ReadEnds)
            .Then(() => tweens.Move(Transform, moveEnd, speed).WithEase(ease))
            .Delay(timeDelayBack)
            .Then(() => tweens.Move(Transform, moveStart, speedBack).WithEase(easeBack))
            .Require(() => isLoop)
            .Delay(() => Runtime.Random.Range(2.3f, 5f))
            .Then(Shake)
            .Loop();
    }

    private Tween Shake() => Runtime.Tweens.ShakePosition(Transform, timeShake, strengShake, vibrato: 10, randomness: 90f, fadeOut: true);

    private bool ReadEnds() => MotionTiming.ReadEnds(this, pointTarget, ref moveStart, ref moveEnd);
}
