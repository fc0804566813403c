using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Particles;

namespace Floatline.Content.Track;

/// <summary>Splashes once when the rider drops through the pool's water surface inside its edge.</summary>
public sealed class PoolSplash : Component
{
    public ParticleEffect? effect;
    public float radius = 5.5f;
    /// <summary>The water surface's height above the pool object.</summary>
    public float surface;

    public bool Splashed { get; private set; }

    protected override void Update()
    {
        if (Splashed || effect is null || Player.instance is not { IsDestroyed: false } rider) return;
        var local = Transform.InverseTransformPoint(rider.Transform.Position);
        if (local.Y > surface + 0.25f || local.X * local.X + local.Z * local.Z > radius * radius) return;
        Splashed = true;
        effect.Transform.Position = rider.Transform.Position;
        effect.Play();
    }
}
