namespace Floatline.Platform.Particles;

/// <summary>
/// A batch of particles thrown out at once, <see cref="Delay"/> seconds after the effect starts playing.
/// They leave the effect's position along its forward axis, spread over a cone of
/// <see cref="Spread"/> degrees (half-angle; 180 throws them every way), at <see cref="Speed"/> units per
/// second, fall by <see cref="Gravity"/> units per second squared, and live <see cref="Lifetime"/>
/// seconds while their colour and size move from start to end values.
/// </summary>
public sealed record ParticleBurst
{
    public int Count { get; init; } = 10;
    public float Delay { get; init; }
    public float Lifetime { get; init; } = 1f;
    public float Speed { get; init; } = 2f;
    /// <summary>Each particle's speed varies by up to this share either way (0..1).</summary>
    public float SpeedJitter { get; init; }
    public float Spread { get; init; } = 30f;
    public float Gravity { get; init; }
    public Color StartColor { get; init; } = Color.White;
    public Color EndColor { get; init; } = Color.White.WithAlpha(0f);
    public float StartSize { get; init; } = 0.1f;
    public float EndSize { get; init; } = 0.05f;

    internal void Validate()
    {
        if (Count < 0) throw new ArgumentOutOfRangeException(nameof(Count), Count, "A burst cannot have a negative count.");
        if (!(Lifetime > 0)) throw new ArgumentOutOfRangeException(nameof(Lifetime), Lifetime, "A burst's lifetime must be above zero.");
        if (!(Delay >= 0)) throw new ArgumentOutOfRangeException(nameof(Delay), Delay, "A burst's delay must be zero or more.");
        if (!(Spread >= 0 && Spread <= 180)) throw new ArgumentOutOfRangeException(nameof(Spread), Spread, "Spread is 0..180 degrees.");
    }
}
