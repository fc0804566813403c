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
}
