using System.Collections;
using Floatline.Platform;
using Floatline.Platform.Routines;

namespace Floatline.Game.Motion;

/// <summary>Starts its <see cref="RotationToAngle"/> swings one after another, <see cref="timeDelay"/> seconds of game time apart.</summary>
public class RotationChild : Component
{
    public List<RotationToAngle> objRotate = new();
    public float timeDelay = 0.5f;

    protected override void Start() => StartRoutine(StartInTurn());

    private IEnumerator StartInTurn()
    {
        Wait? wait = null;
        for (int i = 0; i < objRotate.Count; i++)
        {
            objRotate[i].Rotate();
            yield return wait = Wait.Seconds(timeDelay, wait);
        }
    }
}
