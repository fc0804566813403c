namespace Floatline;

/// <summary>What the command line asked for.</summary>
internal sealed record GameOptions
{
    public string? DataDir { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public bool SeedGiven { get; init; }
    public int? Song { get; init; }
    public bool Autoplay { get; init; }
    public string? ScreenshotFile { get; init; }
    public float ScreenshotAfter { get; init; } = 2f;
    public float? QuitAfter { get; init; }
    public bool Headless { get; init; }
    public bool Summary { get; init; }
    public bool Benchmark { get; init; }
    public (int Id, string File)? ExportSong { get; init; }
    public bool NoMsaa { get; init; }
    public bool NoShadows { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
}
