namespace Floatline.Platform.Physics;

/// <summary>A set of physics layers (0..31) as 32 bits: layer n is in the set when bit n is set.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask Nothing = new(0);
    public static readonly LayerMask Everything = new(-1);

    /// <summary>The mask holding exactly the given layers.</summary>
    public static LayerMask Of(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var mask = Nothing;
        foreach (var layer in layers) mask = mask.With(layer);
        return mask;
    }

    public bool Contains(int layer) => (Bits & Bit(layer)) != 0;

    /// <summary>True when the collider's object is on a layer of this mask.</summary>
    public bool Contains(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return Contains(collider.SceneObject.Layer);
    }

    public LayerMask With(int layer) => new(Bits | Bit(layer));

    public LayerMask Without(int layer) => new(Bits & ~Bit(layer));

    public bool IsEmpty => Bits == 0;

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Bits | b.Bits);

    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Bits & b.Bits);

    private static int Bit(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
        return 1 << layer;
    }

    public override string ToString() => $"LayerMask(0x{Bits:X8})";
}
