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

    protected override void Start()
    {
        if (!isStart) return;
        delayStart = Runtime.Random.Range(0, 10);
        MotionTiming.After(this, delayStart, ShakeMove);
    }

    /// <summary>A shake in place, then <see cref="Move"/>.</summary>
    public void ShakeMove() => MotionTiming.Chain(this).Then(Shake).Call(Move).Play();

    /// <summary>The lunge out and back; while <see cref="isLoop"/>, after a random 2.3 to 5 s, a shake and the next lunge.</summary>
    public void Move()
    {
        var tweens = Runtime.Tweens;
        MotionTiming.Chain(this)
            .Require(ReadEnds)
            .Then(() => tweens.Move(Transform, moveEnd, speed).WithEase(ease))
            .Delay(timeDelayBack)
            .Then(() => tweens.Move(Transform, moveStart, speedBack).WithEase(easeBack))
            .Require(() => isLoop)
            .Delay(() => Runtime.Random.Range(2.3f, 5f))
            .Then(Shake)
            .Loop()
            .Play();
    }

    private Tween Shake() => Runtime.Tweens.ShakePosition(Transform, timeShake, strengShake, vibrato: 10, randomness: 90f, fadeOut: true);

    private bool ReadEnds() => MotionTiming.ReadEnds(this, pointTarget, ref moveStart, ref moveEnd);
}
