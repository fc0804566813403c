namespace Floatline.Platform.Audio.Analysis;

/// <summary>What a stretch of a song does: stays quiet, keeps its level, builds up, or drops (the loudest, fullest part).</summary>
public enum MusicSectionKind
{
    Quiet,
    Steady,
    Build,
    Drop,
}
