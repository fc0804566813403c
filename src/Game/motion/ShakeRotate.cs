using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>Shakes its object's rotation, then turns <see cref="objectRotation"/> by <see cref="anglesRotation"/> and back, at random intervals.</summary>
public class ShakeRotate : Component
{
    public Transform? objectRotation;
    public Vector3 anglesRotation;
    public Vector3 target;
    public Vector3 startRot;
    public Ease eas;
    public float timeRote = 2f;
    public float timeRoteBack = 2f;
    public float timeShake = 0.3f;
    public float timeDelayRoteBack = 0.05f;
    public Vector3 strengtShake = new(0, 50, 0);
    public bool isPlayStart = true;
    public float timeDelayStart = 0.5f;
    public bool isLoop = true;

    // The one shake's sequence is put together when the object wakes with the track, so a first shake only plays it.
    protected override void Awake() => _oneShake = OneShake();

    protected override void Start()
    {
        objectRotation ??= Transform;
        startRot = objectRotation.EulerAngles;
        target = startRot + anglesRotation;
        if (isPlayStart) MotionTiming.After(this, timeDelayStart, () => ShakeRotation(isLoop, null));
    }

    /// <summary>
    /// Shakes this object's rotation once. Looping, it then turns and, after a random pause of 2.3 to 4.5 s,
    /// shakes again; otherwise it calls <paramref name="actionComplete"/> (when given).
    /// </summary>
    public void ShakeRotation(bool isLoop, Action? actionComplete = null)
    {
        this.isLoop = isLoop;
        if (!isLoop)
        {
            // One shake at a time plays the kept sequence again; a shake asked for while it runs gets its own.
            if (_oneShake is { IsPlaying: true })
            {
                ShakeBeside(actionComplete);
                return;
            }
            _oneShakeDone = actionComplete;
            _oneShake ??= OneShake();
            _oneShake.Play();
            return;
        }
        ShakeLooping();
    }

    private TweenSequence OneShake() => MotionTiming.Chain(this).Then(Shake).Call(() => _oneShakeDone?.Invoke());

    // Apart from ShakeRotation, so the closures they make are made only when they run.
    private void ShakeBeside(Action? actionComplete) =>
        MotionTiming.Chain(this).Then(Shake).Call(() => actionComplete?.Invoke()).Play();

    private void ShakeLooping()
    {
        var turned = objectRotation ?? Transform;
        var tweens = Runtime.Tweens;
        MotionTiming.Chain(this)
            .Then(Shake)
            .Then(() => tweens.Rotate(turned, target, timeRote).WithEase(eas))
            .Delay(timeDelayRoteBack)
            .Then(() => tweens.Rotate(turned, startRot, timeRoteBack).WithEase(eas))
            .Loop(-1, pause: () => Runtime.Random.Range(2.3f, 4.5f))
            .Play();
    }

    /// <summary>Turns <see cref="objectRotation"/> to <see cref="target"/> and back to <see cref="startRot"/>, then calls <paramref name="complete"/>.</summary>
    public void Rotate(Action? complete)
    {
        var turned = objectRotation ?? Transform;
        var tweens = Runtime.Tweens;
        MotionTiming.Chain(this)
            .Then(() => tweens.Rotate(turned, target, timeRote).WithEase(eas))
            .Delay(timeDelayRoteBack)
            .Then(() => tweens.Rotate(turned, startRot, timeRoteBack).WithEase(eas))
            .Call(() => complete?.Invoke())
            .Play();
    }

    [NotCopied] private TweenSequence? _oneShake;
    [NotCopied] private Action? _oneShakeDone;

    private Tween Shake() => Runtime.Tweens.ShakeRotation(Transform, timeShake, strengtShake, vibrato: 10, randomness: 90f, fadeOut: false);
}
