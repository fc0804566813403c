using System.Collections;
using Floatline.Game.Motion;
using Floatline.Platform;
using Floatline.Platform.Routines;

namespace Floatline.Game.Level;

/// <summary>
/// Starts its spinners one after another, <see cref="timeDelay"/> seconds of game time apart, once.
/// A spinner not yet started when the obstacle's piece is hidden is never started.
/// </summary>
public class Obstacle7 : Component
{
    public List<RoationOnject> rotations = new();
    public float timeDelay = 0.1f;

    protected override void Start() => StartRoutine(StartInTurn());

    private IEnumerator StartInTurn()
    {
        foreach (var rotation in rotations)
        {
            rotation.Rotate();
            yield return Wait.Seconds(timeDelay);
        }
    }
}
