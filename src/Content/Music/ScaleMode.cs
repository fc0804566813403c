namespace Floatline.Content.Music;

/// <summary>The scale a song's chords and melodies are built on.</summary>
public enum ScaleMode
{
    Major,
    Minor,
    Dorian,
    Mixolydian,
    Phrygian,
    Lydian,
}
