namespace Floatline.Platform.Audio.Analysis;

/// <summary>
/// What the game knows about a song's music: its beat grid, its energy over time (0..1, one value per
/// <see cref="EnergyStep"/> seconds) and its sections. Made by <see cref="MusicAnalyzer"/> for the player's
/// songs, or written out from a score for songs whose score is known.
/// </summary>
public sealed record MusicAnalysis(BeatGrid Grid, float[] Energy, double EnergyStep, IReadOnlyList<MusicSection> Sections)
{
    /// <summary>Energy at <paramref name="time"/> seconds, 0..1.</summary>
    public float EnergyAt(double time)
    {
        if (Energy.Length == 0 || EnergyStep <= 0) return 0.5f;
        double at = time / EnergyStep;
        int i = (int)Math.Floor(at);
        if (i < 0) return Energy[0];
        if (i >= Energy.Length - 1) return Energy[^1];
        float t = (float)(at - i);
        return Energy[i] + (Energy[i + 1] - Energy[i]) * t;
    }

    /// <summary>The section playing at <paramref name="time"/>, or the nearest one.</summary>
    public MusicSection? SectionAt(double time)
    {
        // Asked every frame: an index walk, since an interface's enumerator is an allocation.
        for (int i = 0; i < Sections.Count; i++)
            if (time < Sections[i].End) return Sections[i];
        return Sections.Count > 0 ? Sections[^1] : null;
    }
}
