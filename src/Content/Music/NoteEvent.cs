namespace Floatline.Content.Music;

/// <summary>One note or hit of a composed song: when (frames from the start), how long, which part, pitch and loudness.</summary>
internal readonly record struct NoteEvent(long Start, int Length, Part Part, float Note, float Velocity);
