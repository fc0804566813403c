using Floatline.Platform.Audio.Analysis;

namespace Floatline.Platform.Tests;

/// <summary>Scores a found beat grid against known beats, as beat trackers are scored: F-measure with a tolerance window.</summary>
public static class BeatTracking
{
    public static double FMeasure(IEnumerable<double> reference, IEnumerable<double> found, double tolerance = 0.07)
    {
        var refs = reference.ToList();
        var hits = found.ToList();
        if (refs.Count == 0 || hits.Count == 0) return 0;
        // Each reference beat matches at most one found beat.
        var used = new bool[hits.Count];
        int matched = 0;
        foreach (var r in refs)
        {
            for (int i = 0; i < hits.Count; i++)
            {
                if (used[i] || Math.Abs(hits[i] - r) > tolerance) continue;
                used[i] = true;
                matched++;
                break;
            }
        }
        double precision = (double)matched / hits.Count, recall = (double)matched / refs.Count;
        return matched == 0 ? 0 : 2 * precision * recall / (precision + recall);
    }

    /// <summary>Beats every 60 / <paramref name="bpm"/> seconds from 0 up to <paramref name="until"/>.</summary>
    public static IEnumerable<double> Steady(double bpm, double until)
    {
        for (int k = 0; k * 60 / bpm < until; k++) yield return k * 60 / bpm;
    }

    public static double Score(MusicAnalysis analysis, double bpm, double until) =>
        FMeasure(Steady(bpm, until), analysis.Grid.Beats().Where(b => b < until));
}
