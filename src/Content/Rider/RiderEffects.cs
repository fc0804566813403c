/*
 * Describes three particle effects as plain settings; nothing here emits them. Each property
 * builds a new array of new bursts on every read, so a caller that changes one does not affect
 * later reads. The end colours have zero alpha, so particles fade out instead of vanishing at full
 * strength.
 */
using Floatline.Platform;
using Floatline.Platform.Particles;

namespace Floatline.Content.Rider;

/// <summary>The rider's three effects: a gold sparkle for coins and keys, a soft bump for clones, a hot burst for obstacles.</summary>
public static class RiderEffects
{
    public static IEnumerable<ParticleBurst> CoinSparkle => new[]
    {
        new ParticleBurst
        {
            Count = 14, Lifetime = 0.45f, Speed = 2.2f, SpeedJitter = 0.5f, Spread = 180f, Gravity = 1.5f,
            StartColor = Color.FromHex("#ffe066"), EndColor = Color.FromHex("#fff6c2").WithAlpha(0f),
            StartSize = 0.09f, EndSize = 0.02f,
        },
    };

    public static IEnumerable<ParticleBurst> CloneBump => new[]
    {
        new ParticleBurst
        {
            Count = 18, Lifetime = 0.6f, Speed = 2.8f, SpeedJitter = 0.4f, Spread = 180f, Gravity = 3f,
            StartColor = Color.FromHex("#8fd3ff"), EndColor = Color.White.WithAlpha(0f),
            StartSize = 0.12f, EndSize = 0.03f,
        },
    };

    /// <summary>
    /// Two layers: the white one starts 0.05 s late and, with its 0.5 s lifetime, is over at about
    /// 0.55 s, inside the hot layer's 0.7 s. Settings it leaves out keep the type's defaults.
    /// </summary>
    public static IEnumerable<ParticleBurst> ObstacleBurst => new[]
    {
        new ParticleBurst
        {
            Count = 26, Lifetime = 0.7f, Speed = 3.5f, SpeedJitter = 0.5f, Spread = 180f, Gravity = 4f,
            StartColor = Color.FromHex("#ff5a36"), EndColor = Color.FromHex("#ffd23f").WithAlpha(0f),
            StartSize = 0.16f, EndSize = 0.04f,
        },
        new ParticleBurst
        {
            Count = 10, Delay = 0.05f, Lifetime = 0.5f, Speed = 1.5f, Spread = 180f,
            StartColor = Color.White, EndColor = Color.FromHex("#ff5a36").WithAlpha(0f),
            StartSize = 0.22f, EndSize = 0.05f,
        },
    };
}
