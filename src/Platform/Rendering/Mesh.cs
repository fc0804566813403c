using System.Numerics;

namespace Floatline.Platform.Rendering;

/// <summary>
/// Triangle geometry in the object's local space, with one index list per sub-mesh; sub-mesh i is drawn
/// with material i of its renderer. Bump <see cref="Version"/> after changing the arrays so a renderer re-uploads.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Positions { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();

    /// <summary>Optional per-vertex colours multiplied with the material colour.</summary>
    public Color[]? Colors { get; set; }

    public List<int[]> SubMeshes { get; } = new();

    public int Version { get; private set; }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in SubMeshes) n += s.Length / 3;
            return n;
        }
    }

    public void MarkChanged() => Version++;
}
