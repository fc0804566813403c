using Floatline.Platform;
using Floatline.Platform.Physics;

namespace Floatline.Game.Core;

/// <summary>
/// Scenery beside the track. When one of its trigger volumes is entered by an object on a layer of
/// <see cref="roadLayers"/>, the scenery hides itself, so a road piece placed over it is never buried.
/// </summary>
public class Environ : Component
{
    /// <summary>The layers of the road pieces.</summary>
    public LayerMask roadLayers;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || !roadLayers.Contains(other.SceneObject.Layer)) return;
        SceneObject.SetActive(false);
    }
}
