using Floatline.Platform.Audio.Analysis;

namespace Floatline.Content.Music;

/// <summary>
/// The beat grid, energy and sections of a catalogue song, written out from its score rather than
/// estimated: beats every 60 / tempo seconds from the first sample, sections as the arrangement places
/// them (intro, break and outro quiet, verses steady, builds rising, drops full).
/// </summary>
public static class ScoreAnalysis
{
    /// <summary>The analysis of song <paramref name="id"/> at <paramref name="seconds"/> long, or none for an id without a score.</summary>
    public static MusicAnalysis? For(int id, float seconds)
    {
        if (id < 0 || id >= SongScores.Count) return null;
        var score = SongScores.For(id);
        int frames = (int)Math.Round(seconds * Dsp.Rate);
        var sections = new List<MusicSection>();
        foreach (var s in SongArrangement.Arrange(score, frames))
        {
            var (kind, energy) = s.Kind switch
            {
                SectionKind.Intro or SectionKind.Outro => (MusicSectionKind.Quiet, 0.2f),
                SectionKind.Break => (MusicSectionKind.Quiet, 0.3f),
                SectionKind.Build => (MusicSectionKind.Build, 0.65f),
                SectionKind.Drop => (MusicSectionKind.Drop, 1f),
                _ => (MusicSectionKind.Steady, 0.5f),
            };
            sections.Add(new MusicSection((double)s.StartFrame / Dsp.Rate, (double)s.EndFrame / Dsp.Rate, kind, energy));
        }
        if (sections.Count > 0) sections[^1] = sections[^1] with { End = seconds };
        int steps = Math.Max(1, (int)Math.Ceiling(seconds / MusicAnalyzer.EnergyStep));
        var curve = new float[steps];
        for (int i = 0; i < steps; i++)
        {
            double t = i * MusicAnalyzer.EnergyStep;
            var section = sections.FirstOrDefault(s => t < s.End) ?? sections.LastOrDefault();
            if (section is null) { curve[i] = 0.5f; continue; }
            float progress = (float)Math.Clamp((t - section.Start) / Math.Max(1e-6, section.End - section.Start), 0, 1);
            // A build climbs from a verse's level to just under the drop's.
            curve[i] = section.Kind == MusicSectionKind.Build ? 0.45f + 0.45f * progress : section.Energy;
        }
        return new MusicAnalysis(new BeatGrid(60.0 / score.Bpm, 0, seconds), curve, MusicAnalyzer.EnergyStep, sections);
    }
}
