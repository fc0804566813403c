using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>Swings its object's world yaw through the offsets of <see cref="angleY"/>, pausing between swings, forever.</summary>
public class RotateCircleY : Component
{
    public float[] angleY = Array.Empty<float>();
    public float[] timeRotates = Array.Empty<float>();
    public float[] timeDelays = Array.Empty<float>();
    public Ease[] eases = Array.Empty<Ease>();
    public int index = 1;
    public float delayLoop;
    public bool isStart;

    private float? _baseYaw;

    // The first swings' chain and the yaw's writer are put together when the object wakes with the track, so
    // the first call only plays them; a later call makes its own chain.
    [NotCopied] private TweenSequence? _firstSwings;
    [NotCopied] private Action<float>? _setYaw;

    protected override void Awake()
    {
        _setYaw = v => Transform.EulerAngles = new System.Numerics.Vector3(0, v, 0);
        if (angleY.Length >= 2) _firstSwings = Swings();
    }

    protected override void Start()
    {
        index = 1;
        if (isStart) RotateY();
    }

    /// <summary>
    /// Swings from offset <c>index − 1</c> to offset <c>index</c> around the yaw the object had at its first
    /// swing. The base is read once: re-reading the yaw before each swing would add the last offset again
    /// and make the object jump at the start of every swing after the first.
    /// </summary>
    public void RotateY()
    {
        if (angleY.Length < 2)
        {
            Runtime.Log.Error($"RotateCircleY on '{Name}' needs at least two angles.");
            return;
        }
        _baseYaw ??= Transform.EulerAngles.Y;
        var swings = _firstSwings ?? Swings();
        _firstSwings = null;
        swings.Play();
    }

    private TweenSequence Swings()
    {
        var setYaw = _setYaw ??= v => Transform.EulerAngles = new System.Numerics.Vector3(0, v, 0);
        return MotionTiming.Chain(this)
            .Then(() =>
            {
                float y = _baseYaw!.Value;
                return Runtime.Tweens.TweenFloat(angleY[index - 1] + y, angleY[index] + y, MotionTiming.At(timeRotates, index, 0f), setYaw, Transform)
                    .WithEase(MotionTiming.At(eases, index, Ease.Default));
            })
            .Delay(() => IsLastSwing ? delayLoop : MotionTiming.At(timeDelays, index, 0f))
            .Call(() => index = IsLastSwing ? 1 : index + 1)
            .Loop();
    }

    private bool IsLastSwing => index >= angleY.Length - 1;
}
