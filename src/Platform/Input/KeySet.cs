namespace Floatline.Platform.Input;

/// <summary>A small set of <see cref="Key"/> values packed in one integer (there are fewer than 32 keys).</summary>
public readonly record struct KeySet(uint Bits)
{
    public static KeySet Empty => default;

    public bool Contains(Key key) => (Bits & (1u << (int)key)) != 0;

    public KeySet With(Key key) => new(Bits | (1u << (int)key));

    public IEnumerable<Key> Keys()
    {
        for (int i = 0; i < 32; i++)
            if ((Bits & (1u << i)) != 0) yield return (Key)i;
    }
}
