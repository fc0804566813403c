namespace Floatline.Platform.Rendering;

/// <summary>How a surface looks: base colour, gloss, optional texture, emission, transparency.</summary>
public sealed class Material
{
    public string Name { get; set; } = "material";
    public Color Color { get; set; } = Color.White;
    /// <summary>0 = matte, 1 = very shiny highlight.</summary>
    public float Gloss { get; set; } = 0.3f;
    /// <summary>Added light, for glowing parts (coins, lamps).</summary>
    public Color Emission { get; set; } = Color.Black;
    public Texture? Texture { get; set; }
    /// <summary>Drawn after opaque surfaces, blended by the colour's alpha.</summary>
    public bool Transparent { get; set; }
    /// <summary>Ignores the sun and fog (sky dome, UI-like billboards).</summary>
    public bool Unlit { get; set; }
    /// <summary>Draw both faces (thin shells such as pipes).</summary>
    public bool DoubleSided { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}
