using System.Numerics;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Physics;
using Floatline.Platform.Splines;

namespace Floatline.Game.Player;

/// <summary>
/// A flight volume of a ramp piece. Tagged "Right" it is a take-off (or, with <see cref="isDone"/>, the
/// landing that ends a flight); tagged "Left" it catches a rider that missed the landing and drops it.
/// </summary>
public class Fly : Component
{
    private static readonly float[] s_landingOffsets = { -0.25f, 0f, 0.25f };
    private static readonly object s_takeOff = true, s_fall = false;

    /// <summary>An object hidden at take-off.</summary>
    public SceneObject? fallPoint;
    public LayerMask playerMask;
    /// <summary>A positioner of the piece (the landing pad) that gets a random side offset.</summary>
    public SplinePositioner? splinePositioner;
    public bool isDone;

    protected override void Start()
    {
        if (SceneObject.Tag != "Right" || splinePositioner is null) return;
        float x = s_landingOffsets[Runtime.Random.Range(0, s_landingOffsets.Length)];
        splinePositioner.Offset = new Vector2(x, MathF.Abs(x / 0.35f) * 0.1f - 0.1f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!playerMask.Contains(other.SceneObject.Layer)) return;
        var gm = GameManager.Instance;
        if (SceneObject.Tag == "Right")
        {
            if (isDone)
            {
                if (gm is not null) gm.isInPipe = GameState.None;
                Runtime.Log.Info("EndFly");
                return;
            }
            fallPoint?.SetActive(false);
            this.PostEvent(EventID.OnPlayerFly, s_takeOff);
            if (gm is not null) gm.isInPipe = GameState.Fly;
            Runtime.Log.Info("Fly");
        }
        else if (SceneObject.Tag == "Left")
        {
            this.PostEvent(EventID.OnPlayerFly, s_fall);
            if (gm is not null) gm.isInPipe = GameState.None;
            Runtime.Log.Info("Fall");
        }
    }
}
