namespace Floatline.Content.Music;

/// <summary>A small seeded random source for composing: the same seed gives the same song on every machine.</summary>
internal sealed class Dice
{
    private ulong _state;

    public Dice(int seed) => _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public uint Next()
    {
        // splitmix64
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 32);
    }

    /// <summary>0 .. max − 1.</summary>
    public int Below(int max) => (int)(Next() % (uint)max);

    /// <summary>0 .. 1.</summary>
    public float Unit() => Next() / (float)uint.MaxValue;

    public T Pick<T>(T[] items) => items[Below(items.Length)];
}
