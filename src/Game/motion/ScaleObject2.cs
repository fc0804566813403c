using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>A trap that steps its object's scale through <see cref="listScale"/> and launches a path mover once per cycle, after the second step.</summary>
public class ScaleObject2 : TrapBase
{
    public List<Vector3> listScale = new();
    public List<float> listTimeDelay = new();
    public List<float> listTimeScale = new();
    public List<Ease> easeScale = new();
    public bool isLoop;
    public float timeDelayLoop;
    public bool isStart;
    public Transform? ballParent;
    public SceneObject? objMove;
    public int index;

    // The first steps' chain is put together when the trap wakes with the track, so a first start or arming
    // only plays it; a later one makes its own.
    [NotCopied] private TweenSequence? _firstSteps;

    protected override void Awake()
    {
        _firstSteps = Steps();
        // Room for the launched copies flying at once, so the first launch grows nothing mid-ride.
        ballParent?.ReserveChildren(2);
    }

    protected override void Start()
    {
        if (isStart) ScaleObject();
    }

    public override void StartAttack() => ScaleObject();

    /// <summary>Scales to entry <see cref="index"/>, then moves on to the next entry (or starts over when looping).</summary>
    public void ScaleObject()
    {
        var steps = _firstSteps ?? Steps();
        _firstSteps = null;
        steps.Play();
    }

    private TweenSequence Steps()
    {
        float pause = 0f;
        return MotionTiming.Chain(this)
            .Require(HasScale)
            .Then(() => Runtime.Tweens.Scale(Transform, listScale[index], MotionTiming.At(listTimeScale, index, 0f))
                .WithEase(MotionTiming.At(easeScale, index, Ease.Default)))
            .Require(() => NextScale(out pause))
            .Delay(() => pause)
            .Loop();
    }

    private bool HasScale()
    {
        if (index >= 0 && index < listScale.Count) return true;
        Runtime.Log.Error($"ScaleObject2 on '{Name}' has no scale {index}.");
        return false;
    }

    /// <summary>Moves on to the next entry, launching the mover after the second; false at the end of a list that does not loop.</summary>
    private bool NextScale(out float pause)
    {
        index += 1;
        if (index == 2) ActionEnd();
        if (index < listScale.Count)
        {
            pause = MotionTiming.At(listTimeDelay, index - 1, 0f);
            return true;
        }
        pause = timeDelayLoop;
        if (!isLoop) return false;
        index = 0;
        return true;
    }

    /// <summary>Launches a copy of <see cref="objMove"/> from the pool under <see cref="ballParent"/>; its first child runs its path once and recycles it.</summary>
    public void ActionEnd()
    {
        if (ballParent is null || objMove is null || !SceneObject.ActiveInHierarchy) return;
        var launched = PoolManager.Spawn(objMove, ballParent, Vector3.Zero);
        if (launched.Transform.ChildCount == 0) { Runtime.Log.Error($"ScaleObject2 on '{Name}': the launched object has no child to move."); return; }
        var path = launched.Transform.GetChild(0).SceneObject.GetComponent<MovePath>();
        if (path is null) { Runtime.Log.Error($"ScaleObject2 on '{Name}': the launched object's first child has no MovePath."); return; }
        path.MoveFollowPath(false);
    }
}
