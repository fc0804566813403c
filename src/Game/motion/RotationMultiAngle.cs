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

    // The steps' chains, kept and played again: a step started early (StartAttack while turning) runs on a
    // chain of its own beside the one in progress, so there are as many as ever ran at once. The first is
    // put together when the trap wakes with the track.
    [NotCopied] private readonly List<TweenSequence> _chains = new();
    [NotCopied] private Action? _restart;
    [NotCopied] private Tween? _restartCall;

    protected override void Awake()
    {
        base.Awake();
        _chains.Add(Step());
        _restart = () => indexPoint = 0;
    }

    protected override void Start()
    {
        indexPoint = 0;
        if (isStart) isRotation = false;
    }

    protected override void FixedUpdate()
    {
        if (isRotation || indexPoint >= angles.Count) return;
        isRotation = true;
        Idle().Play();
    }

    /// <summary>A chain that is not playing, made when every one is.</summary>
    private TweenSequence Idle()
    {
        foreach (var chain in _chains)
            if (!chain.IsPlaying) return chain;
        var made = Step();
        _chains.Add(made);
        return made;
    }

    /// <summary>One step: the turn to the current angle, its pause, then the next step.</summary>
    private TweenSequence Step() =>
        MotionTiming.Chain(this)
            .Then(() => Runtime.Tweens.Rotate(Transform, angles[indexPoint].EulerAngles, MotionTiming.At(durations, indexPoint, 0f))
                .WithEase(MotionTiming.At(eases, indexPoint, MotionTiming.At(eases, 0, Ease.Default))))
            .Delay(() => MotionTiming.At(timeDelay, indexPoint, 0f))
            .Call(NextAngle);

    private void NextAngle()
    {
        isRotation = false;
        indexPoint += 1;
        if (loop && indexPoint >= angles.Count) _restartCall = MotionTiming.After(this, delayLoop, _restart ??= () => indexPoint = 0, _restartCall);
    }

    public override void StartAttack() => isRotation = false;

    /// <summary>Lets the next step start on the next physics step.</summary>
    public void Move() => isRotation = false;
}
