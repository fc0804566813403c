using Floatline.Game.Core;
using Floatline.Platform;

namespace Floatline.Content.Music;

/// <summary>
/// The player's cap on the song cache, kept in the store in megabytes: one of a few sizes, 1 GB unless
/// changed. The settings panel steps through the sizes; the song library follows at once.
/// </summary>
public static class SongCacheSetting
{
    public const string Key = ProgressKeys.SongCacheMegabytes;
    public const int DefaultMegabytes = 1024;

    /// <summary>The sizes the setting offers, smallest first.</summary>
    public static readonly int[] Choices = [256, 512, 1024, 2048, 4096];

    /// <summary>The stored cap; a missing or unknown value reads as the default.</summary>
    public static int Megabytes(Runtime runtime)
    {
        int stored = Progress.Of(runtime).SongCacheMegabytes;
        return Array.IndexOf(Choices, stored) >= 0 ? stored : DefaultMegabytes;
    }

    public static long Bytes(Runtime runtime) => Megabytes(runtime) * (1L << 20);

    /// <summary>Moves to the next size (after the largest, the smallest), stores it and hands it to the song library.</summary>
    public static int Next(Runtime runtime)
    {
        int next = Choices[(Array.IndexOf(Choices, Megabytes(runtime)) + 1) % Choices.Length];
        Progress.Of(runtime).SongCacheMegabytes = next;
        GameAudio.Songs(runtime).MaxCacheBytes = next * (1L << 20);
        return next;
    }

    /// <summary>How the size reads on the settings row: "512 MB", "1 GB".</summary>
    public static string Label(int megabytes) => megabytes >= 1024 ? $"{megabytes / 1024} GB" : $"{megabytes} MB";
}
