namespace Floatline.Desktop;

/// <summary>How the window runs: its size, the timed screenshot and quit, the font, the overlay.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Floatline";
    /// <summary>PNG written once the run's real time reaches <see cref="ScreenshotAfter"/>.</summary>
    public string? ScreenshotFile { get; init; }
    public float ScreenshotAfter { get; init; } = 2f;
    /// <summary>Ends the run after this many seconds of real time.</summary>
    public float? QuitAfter { get; init; }
    /// <summary>A TrueType/OpenType file to draw text with instead of the system's sans font.</summary>
    public string? FontFile { get; init; }
    public bool ShowFps { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>
    /// 4× multisampling. Cheap on a graphics card; Mesa's software rasteriser shades every sample, which
    /// makes lit frames about three times as expensive there.
    /// </summary>
    public bool Msaa { get; init; } = true;
    /// <summary>The sun's shadow map (an extra depth pass over the casters near the camera).</summary>
    public bool Shadows { get; init; } = true;
    /// <summary>
    /// How much to draw: <see cref="GraphicsQuality.Auto"/> picks light drawing on a software rasteriser
    /// (GL_RENDERER names llvmpipe) and full drawing on a graphics card.
    /// </summary>
    public GraphicsQuality Quality { get; init; } = GraphicsQuality.Auto;
    /// <summary>A file to write one line of song-clock timing to per frame (for measuring the output's latency).</summary>
    public string? AudioLogFile { get; init; }
}

/// <summary>Full drawing has 4× multisampling and a full-size shadow map; light drawing neither multisamples nor spends as much on the shadow.</summary>
public enum GraphicsQuality
{
    Auto,
    Full,
    Light,
}
