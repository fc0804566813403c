using System.Collections;
using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Routines;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Level;

/// <summary>
/// Children that move out by <see cref="vtDistacne"/> one after another and come back one after another,
/// forever. The cycle runs on game-time waits, so it pauses with the game and ends for good once the
/// obstacle's piece is hidden.
/// </summary>
public class ObstacleMoveChild : Component
{
    public List<Transform> movesOb = new();
    public List<Vector3> vtStart = new();
    public List<Vector3> vtEnd = new();
    public Vector3 vtDistacne;
    public float timeMove = 0.2f;
    public float timeMoveBack = 0.2f;
    public Ease ease = Ease.Linear;
    public Wait? delay;

    // Put together when the obstacle wakes with the track; the start reads the children's places and runs the cycle.
    [NotCopied] private IEnumerator? _cycle;
    [NotCopied] private Wait? _firstWait;

    protected override void Awake()
    {
        vtStart.EnsureCapacity(vtStart.Count + movesOb.Count);
        vtEnd.EnsureCapacity(vtEnd.Count + movesOb.Count);
        _moves = new Tween?[movesOb.Count];
        _cycle = Cycle();
        _firstWait = Wait.Seconds(0f);
        delay = Wait.Seconds(timeMove + 0.5f);
        ReserveRoutines(1);
    }

    protected override void Start()
    {
        foreach (var child in movesOb)
        {
            vtStart.Add(child.Position);
            vtEnd.Add(child.Position + vtDistacne);
        }
        delay = Wait.Seconds(timeMove + 0.5f, delay);
        StartPooledRoutine(_cycle ?? Cycle());
    }

    private IEnumerator Cycle()
    {
        Wait? wait = _firstWait;
        while (true)
        {
            for (int i = 0; i < movesOb.Count; i++)
            {
                MoveChild(i, vtEnd[i], timeMove);
                yield return wait = Wait.Seconds(0.1f, wait);
            }
            yield return wait = Wait.Seconds(timeMove + 0.2f, wait);
            for (int i = 0; i < movesOb.Count; i++)
            {
                MoveChild(i, vtStart[i], timeMoveBack);
                yield return wait = Wait.Seconds(0.1f, wait);
            }
            yield return delay;
        }
    }

    // Per child, its last move: over by its next one, which it is made into.
    [NotCopied] private Tween?[] _moves = Array.Empty<Tween?>();

    private void MoveChild(int i, Vector3 vtPos, float timeDelay)
    {
        if (_moves.Length < movesOb.Count) Array.Resize(ref _moves, movesOb.Count);
        Runtime.Tweens.Recycle(_moves[i]);
        _moves[i] = Move(movesOb[i], vtPos, timeDelay);
    }

    /// <summary>Tweens <paramref name="objMove"/> to world position <paramref name="vtPos"/> over <paramref name="timeDelay"/> seconds with <see cref="ease"/>.</summary>
    public Tween Move(Transform objMove, Vector3 vtPos, float timeDelay) =>
        Runtime.Tweens.Move(objMove, vtPos, timeDelay).WithEase(ease);
}
