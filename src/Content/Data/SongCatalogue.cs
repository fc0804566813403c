/*
 * Turns the song file's JSON into a MapData whose songs sit at the index equal to their id. Load
 * checks the entries in file order and throws ContentException at the first broken rule, so a
 * catalogue is returned only when every song has passed. The caller supplies the music through
 * clipFor, so the same checks serve for real songs or for SilentClip.
 */
using Floatline.Game.Level;
using Floatline.Platform.Audio;

namespace Floatline.Content.Data;

/// <summary>Builds the song catalogue "MapData" from its file, checking the rules the game relies on.</summary>
public static class SongCatalogue
{
    public const string Resource = "MapData";

    internal sealed record SongEntry(int id, string songName, float length, float volume, float pitch, bool loop, TypeOpen typeOpen, int coinsOpen);

    internal sealed record File(List<SongEntry> maps);

    /// <param name="clipFor">Makes the music of a song of the given length in seconds.</param>
    public static MapData Load(string json, Func<int, float, AudioClip> clipFor)
    {
        var file = CatalogueJson.Parse<File>(Resource, json);
        if (file.maps is null || file.maps.Count == 0) throw new ContentException(Resource, "lists no songs.");
        var data = new MapData();
        for (int i = 0; i < file.maps.Count; i++)
        {
            var s = file.maps[i];
            // A repeated, missing or reordered id fails here, at the first position where it
            // differs from the index.
            if (s.id != i) throw new ContentException(Resource, $"song at position {i} has id {s.id}; ids must equal positions.");
            if (string.IsNullOrWhiteSpace(s.songName)) throw new ContentException(Resource, $"song {i} has no title.");
            // Both ends pass: 10 and 3600 are accepted, 9.9 and 3601 are not. The check comes
            // before clipFor and ScoreAnalysis.For, which both take this length.
            if (s.length is < 10 or > 3600) throw new ContentException(Resource, $"song {i} is {s.length} s long; songs must be 10 s to 1 h.");
            if (s.coinsOpen < 0) throw new ContentException(Resource, $"song {i} has a negative price.");
            // Clip and analysis get the same id and length, so they describe the same song.
            data.maps.Add(new MapInfo
            {
                id = s.id,
                songName = s.songName,
                audioClip = clipFor(s.id, s.length),
                analysis = Music.ScoreAnalysis.For(s.id, s.length),
                volume = s.volume,
                pitch = s.pitch,
                loop = s.loop,
                typeOpen = s.typeOpen,
                coinsOpen = s.coinsOpen,
            });
        }
        return data;
    }

    /// <summary>A clip of silence with the song's exact length.</summary>
    public static AudioClip SilentClip(int id, float length) => new($"song{id}", 2, AudioSystem.SampleRate, (int)Math.Round(length * AudioSystem.SampleRate));
}
