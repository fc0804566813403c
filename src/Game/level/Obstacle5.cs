using System.Numerics;
using Floatline.Platform;

namespace Floatline.Game.Level;

/// <summary>
/// Spins its object in world space by <see cref="speed"/> degrees per physics step about
/// <see cref="dirRotation"/>, and its <see cref="chilsRotate"/> the other way. The step is scaled by
/// the game's time scale, so the spin stops while the game is paused.
/// </summary>
public class Obstacle5 : Component
{
    public float speed = 2f;
    public bool isPlayStart = true;
    public Vector3 dirRotation = new(0, 0, 1);
    public Vector3 vtTrans;
    public List<Transform> chilsRotate = new();

    protected override void Start() => vtTrans = Transform.EulerAngles;

    protected override void FixedUpdate()
    {
        if (!isPlayStart) return;
        var step = dirRotation * speed * Runtime.Clock.TimeScale;
        vtTrans -= step;
        Transform.EulerAngles = vtTrans;
        foreach (var child in chilsRotate) child.EulerAngles += step;
    }
}
