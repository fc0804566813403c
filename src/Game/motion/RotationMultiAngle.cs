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
        // A fresh chain per step: a step started early (StartAttack while turning) runs beside the one in progress.
        MotionTiming.Chain(this)
            .Then(() => Runtime.Tweens.Rotate(Transform, angles[indexPoint].EulerAngles, MotionTiming.At(durations, indexPoint, 0f))
                .WithEase(MotionTiming.At(eases, indexPoint, MotionTiming.At(eases, 0, Ease.Default))))
            .Delay(() => MotionTiming.At(timeDelay, indexPoint, 0f))
            .Call(NextAngle)
            .Play();
    }

    private void NextAngle()
    {
        isRotation = false;
        indexPoint += 1;
        if (loop && indexPoint >= angles.Count) MotionTiming.After(this, delayLoop, () => indexPoint = 0);
    }

    public override void StartAttack() => isRotation = false;

    /// <summary>Lets the next step start on the next physics step.</summary>
    public void Move() => isRotation = false;
}
