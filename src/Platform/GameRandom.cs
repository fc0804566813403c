namespace Floatline.Platform;

/// <summary>
/// Seeded random draws with the game's conventions: an integer range excludes its top (and returns
/// min when max equals min); a float range includes both ends.
/// </summary>
public class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>Uniform over min .. max − 1; min when max ≤ min.</summary>
    public virtual int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Uniform over [min, max], both ends included.</summary>
    public virtual float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; scaling by the next representable value past 1 lets max come out.
        var t = _random.NextDouble() * (1.0 + 1e-9);
        return (float)Math.Min(max, min + (max - min) * t);
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
