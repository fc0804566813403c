using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>A trap that turns its object in world space to the rotation of each of <see cref="angles"/> in turn, one step per completed turn.</summary>
public class RotationMultiAngle : TrapBase
{
    public List<Transform> angles = new();
    public List<Ease> eases = new();
    public List<float> durations = new();
    public List<float> timeDelay = new();
    public float speed = 0.5f;
    public bool loop = true;
    public float delayLoop = 0.5f;
    public bool isStart = true;
    public bool isRotation = true;
    public int indexPoint;

    protected override void Start()
    {
        indexPoint = 0;
        if (isStart) isRotation = false;
    }

    protected override void FixedUpdate()
    {
        if (isRotation || indexPoint >= angles.Count) return;
        isRotation = true;
        int step = indexPoint;
        var ease = MotionTiming.At(eases, step, MotionTiming.At(eases, 0, Ease.Default));
        Runtime.Tweens.Rotate(Transform, angles[step].EulerAngles, MotionTiming.At(durations, step, 0f)).WithEase(ease).OnComplete(() =>
            MotionTiming.After(this, MotionTiming.At(timeDelay, indexPoint, 0f), () =>
            {
                isRotation = false;
                indexPoint += 1;
                if (loop && indexPoint >= angles.Count) MotionTiming.After(this, delayLoop, () => indexPoint = 0);
            }));
    }

    public override void StartAttack() => isRotation = false;

    /// <summary>Lets the next step start on the next physics step.</summary>
    public void Move() => isRotation = false;
}
