using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Rendering;

namespace Floatline.Content.Track;

/// <summary>A ring on the pool's water that widens from the middle and fades, over and over.</summary>
public sealed class Ripple : Component
{
    public const float Period = 3f, MaxRadius = 5f;

    /// <summary>Where in its cycle (0..1) this ring starts, so several rings spread one after another.</summary>
    public float phase;

    protected override void Update()
    {
        float t = ((float)(Runtime.Clock.Time / Period) + phase) % 1f;
        float r = 0.3f + t * (MaxRadius - 0.3f);
        Transform.LocalScale = new Vector3(r, 1f, r);
    }
}
