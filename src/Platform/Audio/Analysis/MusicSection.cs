namespace Floatline.Platform.Audio.Analysis;

/// <summary>A section of a song from <paramref name="Start"/> to <paramref name="End"/> seconds, with its kind and mean energy (0..1).</summary>
public sealed record MusicSection(double Start, double End, MusicSectionKind Kind, float Energy);
