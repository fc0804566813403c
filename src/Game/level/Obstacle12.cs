using Floatline.Game.Motion;
using Floatline.Platform;

namespace Floatline.Game.Level;

/// <summary>
/// Starts its looping movers one after another, <see cref="timeDelay"/> seconds of game time apart, once.
/// A mover not yet started when the obstacle's piece is hidden is never started.
/// </summary>
public class Obstacle12 : StartsInTurn<MoveObject>
{
    public List<MoveObject> moveObjs = new();
    public float timeDelay = 0.1f;

    protected override IReadOnlyList<MoveObject> Parts => moveObjs;

    protected override float Delay => timeDelay;

    protected override void StartPart(MoveObject part) => part.Move(isLoop: true);
}
