using System.Globalization;

namespace Floatline.Game.Audio;

/// <summary>
/// One file of the player's own music as the library lists it: where it is, what its tags (or name) call
/// it, its length from the headers, and once it has been decoded the hash of its samples, which keys its
/// record (best score, stars, track) so renaming, moving or re-tagging keeps them. A file that cannot be
/// played carries its <see cref="Problem"/>.
/// </summary>
public sealed class OwnSong
{
    public OwnSong(string path, string title, string artist, double seconds, string? problem)
    {
        Path = path;
        Title = title;
        Artist = artist;
        Seconds = seconds;
        Problem = problem;
    }

    public string Path { get; }
    public string Title { get; }
    public string Artist { get; }
    public double Seconds { get; }
    public string? Problem { get; internal set; }

    /// <summary>Hash of the decoded samples (hex), known once the file has been decoded; null before.</summary>
    public string? SampleHash { get; internal set; }

    public bool IsPlayable => Problem is null;

    /// <summary>The music's beats, energy and sections, once analysed (see <see cref="OwnMusicLibrary.Prepare"/>).</summary>
    public Floatline.Platform.Audio.Analysis.MusicAnalysis? Analysis { get; internal set; }

    /// <summary>"Artist - Title", or the title alone.</summary>
    public string DisplayName => Artist.Length > 0 ? $"{Artist} - {Title}" : Title;

    /// <summary>The store key of one of this song's records (<paramref name="what"/>: "Best", "Star"); null before the first decode.</summary>
    public string? RecordKey(string what) => SampleHash is null ? null : "Own" + what + SampleHash[..16];

    /// <summary>The seed of this song's track: its samples and the generator's version, so the same file gives the same track anywhere.</summary>
    public int TrackSeed(int generatorVersion)
    {
        if (SampleHash is null) return generatorVersion;
        int seed = int.Parse(SampleHash.AsSpan(0, 8), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return unchecked(seed * 31 + generatorVersion);
    }

    public string LengthText => TimeSpan.FromSeconds(Math.Round(Seconds)).ToString(Seconds >= 3600 ? @"h\:mm\:ss" : @"m\:ss", CultureInfo.InvariantCulture);
}
