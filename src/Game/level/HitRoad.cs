using System.Numerics;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Physics;

namespace Floatline.Game.Level;

/// <summary>A volume that splashes when an obstacle part (layer Obs) drops into it.</summary>
public class HitRoad : Component
{
    /// <summary>The splash template, taken from the pool.</summary>
    public SceneObject? splash;
    public Vector3 scale = new(0.65f, 1f, 1f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || other.SceneObject.Layer != (int)LayerIngame.Obs || splash is null) return;
        var copy = splash.Spawn();
        copy.Transform.Position = Transform.Position;
        copy.Transform.LocalScale = scale;
        copy.Transform.Rotation = MathUtil.Euler(90, 0, 0);
        RecycleAfter.Schedule(copy, 1f);
    }
}
