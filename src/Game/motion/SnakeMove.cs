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

    public void ShakeMove() =>
        Runtime.Tweens.ShakePosition(Transform, timeShake, strengShake, vibrato: 10, randomness: 90f, fadeOut: true).OnComplete(Move);

    public void Move()
    {
        if (pointTarget is null) { Runtime.Log.Error($"SnakeMove on '{Name}' has no pointTarget."); return; }
        moveStart = Transform.Position;
        moveEnd = pointTarget.Position;
        var tweens = Runtime.Tweens;
        tweens.Move(Transform, moveEnd, speed).WithEase(ease).OnComplete(() =>
            MotionTiming.After(this, timeDelayBack, () =>
                tweens.Move(Transform, moveStart, speedBack).WithEase(easeBack).OnComplete(() =>
                {
                    if (isLoop) MotionTiming.After(this, Runtime.Random.Range(2.3f, 5f), ShakeMove);
                })));
    }
}
