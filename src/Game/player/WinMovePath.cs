using System.Numerics;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Player;

/// <summary>
/// Moves its object along an authored curve into the pool at the end of a run. The character's path
/// (<see cref="isPlayer"/> set) announces the win when it ends; the camera target's ends silently.
/// </summary>
public class WinMovePath : Component
{
    /// <summary>The path's way points, in order.</summary>
    public List<Transform> points = new();
    /// <summary>World positions of <see cref="points"/>, captured each time the path starts.</summary>
    public Vector3[] vtMove = Array.Empty<Vector3>();
    public float timeMove = 2f;
    public Ease easeMove = Ease.Linear;
    public bool isPlayer;

    [NotCopied] private Action? _arrived;

    protected override void Awake() => _arrived = Arrived;

    // The way points are given once the object is built: the array for their positions is made now, not at the finish.
    protected override void Start() => SetPointMove();

    /// <summary>Captures the way points' world positions, into the array of the last start when the count is the same.</summary>
    public void SetPointMove()
    {
        if (vtMove.Length != points.Count) vtMove = new Vector3[points.Count];
        for (int i = 0; i < vtMove.Length; i++) vtMove[i] = points[i].Position;
    }

    private void Arrived()
    {
        if (isPlayer) this.PostEvent(EventID.OnPlayerWin);
    }

    public void MoveFollowPath()
    {
        SetPointMove();
        if (vtMove.Length == 0)
        {
            Runtime.Log.Warning($"WinMovePath on '{Name}' has no points.");
            if (isPlayer) this.PostEvent(EventID.OnPlayerWin);
            return;
        }
        Transform.Position = vtMove[0];
        Transform.TweenAlongPath(vtMove, timeMove)
            .WithEase(easeMove)
            .OnComplete(_arrived ??= Arrived);
    }
}
