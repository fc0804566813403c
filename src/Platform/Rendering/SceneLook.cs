using System.Numerics;

namespace Floatline.Platform.Rendering;

/// <summary>The loaded scene's sky, sun, ambient light and fog, set by the scene builder.</summary>
public sealed class SceneLook
{
    public Color SkyTop { get; set; } = Color.FromHex("#5aa7ff");
    public Color SkyHorizon { get; set; } = Color.FromHex("#d8f0ff");
    public Color SunColor { get; set; } = Color.FromHex("#fff3dc");
    /// <summary>Direction the sunlight travels (from the sun towards the scene).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color Ambient { get; set; } = Color.FromHex("#8aa0b8");
    public Color FogColor { get; set; } = Color.FromHex("#d8f0ff");
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 260f;
}
