using System.Numerics;
using Floatline.Game.Level;

namespace Floatline.Game.Motion;

/// <summary>
/// A trap that spins its object by <see cref="speed"/> degrees per physics step about <see cref="dirRotation"/>,
/// scaled by the time scale (so it stops while the game is paused), optionally reversing now and then.
/// </summary>
public class RotateObject : TrapBase
{
    public float speed = 2f;
    public bool isPlayStart = true;
    public Vector3 dirRotation = new(0, 0, 1);
    public Vector3 vtTrans;
    public bool changeRotation;
    public float timeChangeDir = 5f;
    public float timeC;

    protected override void Start()
    {
        vtTrans = Transform.LocalEulerAngles;
        timeC = 0f;
    }

    protected override void FixedUpdate()
    {
        if (!isPlayStart) return;
        vtTrans -= dirRotation * speed * Runtime.Clock.TimeScale;
        Transform.LocalEulerAngles = vtTrans;
        if (!changeRotation) return;
        // Counted in steps, not seconds: the counter gains 0.1 per step whatever the step length.
        if (timeC >= timeChangeDir)
        {
            timeC = 0f;
            speed = -speed;
        }
        else timeC += 0.1f;
    }

    public override void StartAttack() => isPlayStart = true;
}
