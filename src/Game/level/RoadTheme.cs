using Floatline.Platform.Rendering;

namespace Floatline.Game.Level;

/// <summary>One colour theme of the road: the material array every road mesh of a piece gets.</summary>
public sealed class RoadTheme
{
    public string name = "";
    public Material[] materials = Array.Empty<Material>();
}
