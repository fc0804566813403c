using Floatline.Platform.Storage;

namespace Floatline.Platform;

/// <summary>What a runtime is made with; everything has a default that suits tests.</summary>
public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>The draws that decide the game; a seeded one from <see cref="Seed"/> when none is given (tests script their own).</summary>
    public GameRandom? Random { get; init; }
    /// <summary>Stands in for every stream <see cref="Runtime.NewStream"/> makes (tests script the track's draws); none seeds them from <see cref="Seed"/>.</summary>
    public GameRandom? StreamRandom { get; init; }
    /// <summary>The persistent store; an in-memory store when none is given.</summary>
    public IKeyValueStore? Store { get; init; }
    public Action<LogLevel, string>? LogSink { get; init; }
    /// <summary>Messages for the player or developer (a corrupt save, a missing font), written whatever the log switch says.</summary>
    public Action<string>? Diagnostics { get; init; }
    public AppServices? App { get; init; }
    /// <summary>Folder for the game's own files (analytics, crash reports); none keeps them in memory only.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Folder for caches (rendered songs); none disables caching.</summary>
    public string? CacheFolder { get; init; }
    /// <summary>True when no window or sound device exists.</summary>
    public bool Headless { get; init; } = true;
}
