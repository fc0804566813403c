using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Physics;

namespace Floatline.Game.Level;

/// <summary>The volume ahead of a clone pick-up: the rider entering it sets the clone sliding along its piece.</summary>
public class ActiveClone : Component
{
    public LayerMask playerLayerMask;
    /// <summary>The clone whose follower starts moving.</summary>
    public Clone? clone;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || !playerLayerMask.Contains(other.SceneObject.Layer)) return;
        if (clone?.splineFollower is { } follower) follower.FollowSpeed = 2f;
    }
}
