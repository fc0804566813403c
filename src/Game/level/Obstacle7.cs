using Floatline.Game.Motion;
using Floatline.Platform;

namespace Floatline.Game.Level;

/// <summary>
/// Starts its spinners one after another, <see cref="timeDelay"/> seconds of game time apart, once.
/// A spinner not yet started when the obstacle's piece is hidden is never started.
/// </summary>
public class Obstacle7 : StartsInTurn<RoationOnject>
{
    public List<RoationOnject> rotations = new();
    public float timeDelay = 0.1f;

    protected override IReadOnlyList<RoationOnject> Parts => rotations;

    protected override float Delay => timeDelay;

    protected override void StartPart(RoationOnject part) => part.Rotate();
}
