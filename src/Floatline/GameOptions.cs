namespace Floatline;

/// <summary>What the command line asked for.</summary>
internal sealed record GameOptions
{
    public string? DataDir { get; init; }
    /// <summary>The song cache's folder; the user's cache folder when none.</summary>
    public string? CacheDir { get; init; }
    /// <summary>The run's seed: given by --seed, else drawn (and reported, so the run can be replayed).</summary>
    public int Seed { get; init; } = Random.Shared.Next();
    public bool SeedGiven { get; init; }
    public int? Song { get; init; }
    /// <summary>The local date the game plays on (the daily prize); headless runs use a fixed one without it.</summary>
    public DateOnly? Date { get; init; }
    public bool Autoplay { get; init; }
    public string? ScreenshotFile { get; init; }
    public float ScreenshotAfter { get; init; } = 2f;
    public float? QuitAfter { get; init; }
    public bool Headless { get; init; }
    public bool Summary { get; init; }
    public bool Benchmark { get; init; }
    public (int Id, string File)? ExportSong { get; init; }
    /// <summary>A recorded run to replay headless (--replay).</summary>
    public string? ReplayFile { get; init; }
    public bool NoMsaa { get; init; }
    public bool NoShadows { get; init; }
    /// <summary>Folders of the player's own music given with --music-dir (repeatable).</summary>
    public IReadOnlyList<string> MusicDirs { get; init; } = [];
    /// <summary>A file the window writes one line of song-clock timing to per frame (--audio-log).</summary>
    public string? AudioLogFile { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
}
