using System.Collections;
using Floatline.Game.Motion;
using Floatline.Platform;
using Floatline.Platform.Routines;

namespace Floatline.Game.Level;

/// <summary>
/// Starts its looping movers one after another, <see cref="timeDelay"/> seconds of game time apart, once.
/// A mover not yet started when the obstacle's piece is hidden is never started.
/// </summary>
public class Obstacle12 : Component
{
    public List<MoveObject> moveObjs = new();
    public float timeDelay = 0.1f;

    // Put together when the obstacle wakes with the track; the start only runs it.
    [NotCopied] private IEnumerator? _inTurn;
    [NotCopied] private Wait? _firstWait;

    protected override void Awake()
    {
        _inTurn = StartInTurn();
        _firstWait = Wait.Seconds(0f);
        ReserveRoutines(1);
    }

    protected override void Start() => StartPooledRoutine(_inTurn ?? StartInTurn());

    private IEnumerator StartInTurn()
    {
        Wait? wait = _firstWait;
        foreach (var mover in moveObjs)
        {
            mover.Move(isLoop: true);
            yield return wait = Wait.Seconds(timeDelay, wait);
        }
    }
}
