namespace Floatline.Platform.Rendering;

/// <summary>
/// Draws a mesh at its object's transform while the object is active and this component enabled: it is in
/// the runtime's <see cref="SceneDrawList"/> exactly then.
/// </summary>
public sealed class MeshRenderer : Component, IDrawListEntry
{
    [NotCopied] private int _drawSlot = -1;

    int IDrawListEntry.DrawSlot { get => _drawSlot; set => _drawSlot = value; }

    protected internal override void OnEnable() => Runtime.DrawList.Add(this);

    protected internal override void OnDisable() => Runtime.DrawList.Remove(this);

    public Mesh? Mesh { get; set; }

    /// <summary>One material per sub-mesh; a missing entry reuses the last one.</summary>
    public Material[] Materials { get; set; } = Array.Empty<Material>();

    /// <summary>The first material; setting it leaves that one alone (setting the one already alone there changes nothing).</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set
        {
            if (value is not null && Materials.Length == 1 && ReferenceEquals(Materials[0], value)) return;
            Materials = value is null ? Array.Empty<Material>() : new[] { value };
        }
    }

    public bool CastsShadow { get; set; } = true;
}
