using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Rendering;

namespace Floatline.Content.Track;

/// <summary>The kind of island a theme scatters on its sea.</summary>
public enum IslandStyle
{
    /// <summary>Sand with a green hill and a palm.</summary>
    Palm,
    /// <summary>Soft rounded mounds, like whipped cream.</summary>
    Candy,
    /// <summary>Flat-topped rock mesas.</summary>
    Mesa,
    /// <summary>Green hills with cone trees.</summary>
    Pines,
    /// <summary>Rock with crystal spires.</summary>
    Crystal,
}

/// <summary>
/// The world around the track for one road theme: sky gradient, sun and ambient light, fog, the sea far
/// below and the islands on it.
/// </summary>
public sealed record WorldLook(
    string Theme,
    string SkyTop,
    string SkyHorizon,
    string Sun,
    Vector3 SunDirection,
    string Ambient,
    string Sea,
    string Ground,
    string Hill,
    string Accent,
    IslandStyle Style)
{
    /// <summary>Where the fog starts and where it hides everything (distance units from the camera).</summary>
    public const float FogStart = 70f, FogEnd = 520f;

    public SceneLook ToSceneLook() => new()
    {
        SkyTop = Color.FromHex(SkyTop),
        SkyHorizon = Color.FromHex(SkyHorizon),
        SunColor = Color.FromHex(Sun),
        SunDirection = Vector3.Normalize(SunDirection),
        Ambient = Color.FromHex(Ambient),
        FogColor = Color.FromHex(SkyHorizon),
        FogStart = FogStart,
        FogEnd = FogEnd,
    };

    /// <summary>One world per road theme of <see cref="TrackThemes"/>, by the theme's name.</summary>
    public static readonly IReadOnlyList<WorldLook> All = new[]
    {
        new WorldLook("Lagoon", "#3d9bff", "#cdeeff", "#fff4e0", new(-0.5f, -1f, -0.7f), "#9fb4cc", "#1c9ad6", "#f3dca2", "#3fbf6f", "#2e8b57", IslandStyle.Palm),
        new WorldLook("Candy", "#ff8cc6", "#ffe9f4", "#fff6f0", new(0.4f, -1f, -0.6f), "#d9b3c8", "#5fd3e6", "#fff4fa", "#ffb3d9", "#a8f0d8", IslandStyle.Candy),
        new WorldLook("Sunset", "#4b3fb8", "#ffb070", "#ffc27a", new(-0.8f, -0.45f, -0.6f), "#b08a9a", "#2f5c9c", "#d98a5a", "#a4523c", "#ffd37a", IslandStyle.Mesa),
        new WorldLook("Mint", "#38c9c0", "#e4fff3", "#fffbe8", new(0.3f, -1f, 0.7f), "#a4c8bc", "#15a89c", "#f1e6bd", "#52c27a", "#2a8a5a", IslandStyle.Pines),
        new WorldLook("Grape", "#3a2590", "#e6c6ff", "#ffe8ff", new(0.6f, -0.7f, -0.6f), "#a796c8", "#3b3fa8", "#9a88c8", "#6b53b8", "#7af0ff", IslandStyle.Crystal),
    };

    public static WorldLook For(string theme) => All.FirstOrDefault(w => w.Theme == theme) ?? All[0];
}
