namespace Floatline.Platform.Audio.Analysis;

/// <summary>A player's correction of a song's found beat grid.</summary>
public enum BeatCorrection
{
    None,
    HalfTempo,
    DoubleTempo,
    ShiftHalfBeat,
}
