using System.Collections;
using Floatline.Platform;
using Floatline.Platform.Routines;

namespace Floatline.Game.Motion;

/// <summary>Starts its <see cref="RotationToAngle"/> swings one after another, <see cref="timeDelay"/> seconds of game time apart.</summary>
public class RotationChild : Component
{
    public List<RotationToAngle> objRotate = new();
    public float timeDelay = 0.5f;

    // Put together when the object wakes with the track; the start only runs it.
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
        for (int i = 0; i < objRotate.Count; i++)
        {
            objRotate[i].Rotate();
            yield return wait = Wait.Seconds(timeDelay, wait);
        }
    }
}
