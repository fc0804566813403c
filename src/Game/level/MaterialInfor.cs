using Floatline.Platform.Rendering;

namespace Floatline.Game.Level;

/// <summary>One material set for obstacle meshes.</summary>
public sealed class MaterialInfor
{
    public Material[] materials = Array.Empty<Material>();
}
