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

    protected override void Awake()
    {
        scaleStart = Transform.LocalScale;
        scaleEnd = Transform.LocalScale + distanceScale;
    }

    protected override void Start()
    {
        if (isStart) MotionTiming.After(this, delayStart, () => Move(isLoop));
    }

    public void Move(bool isLoop)
    {
        var tweens = Runtime.Tweens;
        MotionTiming.Chain(this)
            .Then(() => tweens.Scale(Transform, scaleEnd, speed).WithEase(ease))
            .Delay(timeDelay)
            .Then(() => tweens.Scale(Transform, scaleStart, speedBack).WithEase(ease))
            .Loop(isLoop ? -1 : 1, pause: timeDelay)
            .Play();
    }
}
