using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>Visits the world positions of <see cref="points"/> one after another at <see cref="speed"/> seconds per unit of distance.</summary>
public class MoveFollowPoint : Component
{
    public List<Transform> points = new();
    public float speed = 0.5f;
    public bool loop = true;
    public bool isStart = true;
    public Ease ease = Ease.Linear;
    public bool isMoving = true;
    public int indexPoint;
    public float duration;

    // The legs' shared completion call is made when the mover wakes with the track, not on its first leg.
    protected override void Awake() => _legDone = LegDone;

    protected override void Start()
    {
        indexPoint = 0;
        isMoving = !isStart;
    }

    protected override void Update()
    {
        if (isMoving || indexPoint >= points.Count) return;
        isMoving = true;
        var point = points[indexPoint].Position;
        duration = speed * Vector3.Distance(Transform.Position, point);
        // The last leg's tween, over by now, is made into this one.
        Runtime.Tweens.Recycle(_leg);
        _leg = Runtime.Tweens.Move(Transform, point, duration).WithEase(ease).OnComplete(_legDone ??= LegDone);
    }

    // Each leg's tween calls the same delegate.
    [NotCopied] private Action? _legDone;
    [NotCopied] private Tween? _leg;

    private void LegDone()
    {
        indexPoint += 1;
        isMoving = false;
        if (loop && indexPoint >= points.Count) indexPoint = 0;
    }

    /// <summary>Lets the next leg start on the next frame.</summary>
    public void Move() => isMoving = false;
}
