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

    protected override void Start()
    {
        foreach (var child in movesOb)
        {
            vtStart.Add(child.Position);
            vtEnd.Add(child.Position + vtDistacne);
        }
        delay = Wait.Seconds(timeMove + 0.5f);
        StartRoutine(Cycle());
    }

    private IEnumerator Cycle()
    {
        while (true)
        {
            for (int i = 0; i < movesOb.Count; i++)
            {
                Move(movesOb[i], vtEnd[i], timeMove);
                yield return Wait.Seconds(0.1f);
            }
            yield return Wait.Seconds(timeMove + 0.2f);
            for (int i = 0; i < movesOb.Count; i++)
            {
                Move(movesOb[i], vtStart[i], timeMoveBack);
                yield return Wait.Seconds(0.1f);
            }
            yield return delay;
        }
    }

    /// <summary>Tweens <paramref name="objMove"/> to world position <paramref name="vtPos"/> over <paramref name="timeDelay"/> seconds with <see cref="ease"/>.</summary>
    public void Move(Transform objMove, Vector3 vtPos, float timeDelay) =>
        Runtime.Tweens.Move(objMove, vtPos, timeDelay).WithEase(ease);
}
