using Floatline.Game.Motion;
using Floatline.Platform;

namespace Floatline.Game.Level;

/// <summary>
/// Starts its looping point movers one after another, <see cref="timeDelay"/> seconds of game time apart,
/// once. A mover not yet started when the obstacle's piece is hidden is never started.
/// </summary>
public class ObstacleMoveChild2 : StartsInTurn<MoveToPoint>
{
    public List<MoveToPoint> objMove = new();
    public float timeDelay = 0.5f;

    protected override IReadOnlyList<MoveToPoint> Parts => objMove;

    protected override float Delay => timeDelay;

    protected override void StartPart(MoveToPoint part) => part.Move(isLoop: true);
}
