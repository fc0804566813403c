using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Splines;

namespace Floatline.Game.Level;

/// <summary>
/// A placeable item (trap, coin, clone pick-up): its kind number, spacing and arming distance in
/// samples, and the positioner (or, for clone pick-ups, the follower) that holds it on a spline.
/// </summary>
public class TrapId : Component
{
    public int id;
    public float minDistance;
    public float distanceActive;
    public SplinePositioner? posSpline;
    public SplineFollower? followerSpline;
    public float percentActive;
    public List<TrapBase> traps = new();
    public List<SceneObject> objRotate = new();

    /// <summary>Starts every trap behaviour of the item, in list order.</summary>
    public void ActiveTrap()
    {
        if (traps.Count == 0) return;
        foreach (var trap in traps) trap.StartAttack();
    }

    /// <summary>Turns every <see cref="objRotate"/> object to local Euler angles (offset.x, offset.y, 0).</summary>
    public void RotationTrap(Vector2 offset)
    {
        foreach (var obj in objRotate) obj.Transform.LocalEulerAngles = new Vector3(offset.X, offset.Y, 0);
    }

    /// <summary>Refills <see cref="traps"/> with every trap behaviour among the item's children (an authoring aid).</summary>
    public void GetAllTrap()
    {
        traps.Clear();
        traps.AddRange(SceneObject.GetComponentsInChildren<TrapBase>(includeInactive: true));
    }
}
