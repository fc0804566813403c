using Floatline.Platform;

namespace Floatline.Game.Motion;

/// <summary>Starts its <see cref="RotationToAngle"/> swings one after another, <see cref="timeDelay"/> seconds of game time apart.</summary>
public class RotationChild : StartsInTurn<RotationToAngle>
{
    public List<RotationToAngle> objRotate = new();
    public float timeDelay = 0.5f;

    protected override IReadOnlyList<RotationToAngle> Parts => objRotate;

    protected override float Delay => timeDelay;

    protected override void StartPart(RotationToAngle part) => part.Rotate();
}
