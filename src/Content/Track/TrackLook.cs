/*
 * Holds the materials for items, obstacles and the finish pool, made from hex colours by one
 * factory. The property initialisers run per instance, so two TrackLook objects share no material;
 * the finish builder creates one and passes it down to the pool's meshes.
 */
using Floatline.Platform;
using Floatline.Platform.Rendering;

namespace Floatline.Content.Track;

/// <summary>The item and obstacle materials: saturated colours that read against every road theme.</summary>
public sealed class TrackLook
{
    public Material Gold { get; } = Make("gold", "#ffd23a", 0.9f, emission: "#7a5a00");
    public Material Red { get; } = Make("obstacle red", "#ff3b4e", 0.6f, emission: "#2a0006");
    public Material Orange { get; } = Make("obstacle orange", "#ff8a1f", 0.6f, emission: "#2a1200");
    public Material Magenta { get; } = Make("obstacle magenta", "#e83ee0", 0.6f, emission: "#240022");
    public Material Steel { get; } = Make("steel", "#3a3f58", 0.7f);
    public Material White { get; } = Make("white", "#f4f6ff", 0.5f);
    public Material Skin { get; } = Make("clone skin", "#ffd3b0", 0.3f);
    public Material CloneSuit { get; } = Make("clone suit", "#5b8cff", 0.4f);
    public Material CloneRing { get; } = Make("clone ring", "#ff6f91", 0.7f);
    /// <summary>
    /// Alpha 0.85 is below 1, so Make also marks this material transparent.
    /// </summary>
    public Material Water { get; } = Make("pool water", "#1fb0ea", 0.95f, alpha: 0.85f);
    public Material PoolTile { get; } = Make("pool tile", "#e9fbff", 0.6f);
    public Material PoolWall { get; } = Make("pool wall", "#7fd6f0", 0.5f);
    public Material PoolDeck { get; } = Make("pool deck", "#ffd9a8", 0.3f);
    public Material WaterSurface { get; } = Make("pool surface", "#4fd2ff", 0.95f, alpha: 0.3f);
    /// <summary>
    /// All three ripple rings are given this one instance, so a change to it shows on each of them.
    /// </summary>
    public Material Ripple { get; } = Make("pool ripple", "#ffffff", 0.9f, alpha: 0.35f);
    public Material Chrome { get; } = Make("chrome", "#dfe6f2", 0.95f);

    /// <summary>
    /// Alpha does two jobs: it goes into the colour and decides the Transparent flag, so 0.3 blends
    /// while the default 1 stays opaque. A null emission becomes black, which adds no glow.
    /// </summary>
    private static Material Make(string name, string colour, float gloss, string? emission = null, float alpha = 1f) => new()
    {
        Name = name,
        Color = Color.FromHex(colour).WithAlpha(alpha),
        Gloss = gloss,
        Emission = emission is null ? Color.Black : Color.FromHex(emission),
        Transparent = alpha < 1f,
        DoubleSided = true,
    };
}
