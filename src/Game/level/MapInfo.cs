using Floatline.Platform.Audio;

namespace Floatline.Game.Level;

/// <summary>One song of the catalogue. Shared by reference: a change made through any holder is seen by all.</summary>
public sealed class MapInfo
{
    /// <summary>Equals the song's position in <see cref="MapData.maps"/>.</summary>
    public int id;
    public string songName = "";
    /// <summary>The music; its length in seconds sets the track length and the run's duration.</summary>
    public AudioClip? audioClip;
    public AudioMixerGroup? mixer;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public int star;
    public int highScore;
    public TypeOpen typeOpen;
    public int coinsOpen;
    public bool isBought;
    /// <summary>Beats, energy and sections of the music (from the score for catalogue songs, from the samples for own songs); none when unknown.</summary>
    public Floatline.Platform.Audio.Analysis.MusicAnalysis? analysis;
    /// <summary>The player's own file this entry plays, or none for a catalogue song.</summary>
    public Audio.OwnSong? ownSong;

    /// <summary>Where this song's best stars are kept: by its place for a catalogue song, by its samples' hash for an own song (none until that is known).</summary>
    public string? StarsKey => ownSong is { } own ? own.RecordKey("Star") : Core.ProgressKeys.SongStars(id);

    /// <summary>Where this song's best score is kept, like <see cref="StarsKey"/>.</summary>
    public string? BestScoreKey => ownSong is { } own ? own.RecordKey("Best") : Core.ProgressKeys.SongBestScore(id);

    /// <summary>Reads the stored stars and best score into <see cref="star"/> and <see cref="highScore"/>.</summary>
    public void ReadRecords(Core.Progress progress)
    {
        star = progress.Record(StarsKey);
        highScore = progress.Record(BestScoreKey);
    }
}
