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

    /// <summary>
    /// <paramref name="pcm"/> with uniform white noise added, <paramref name="decibels"/> below the
    /// samples' mean power; the same noise every time.
    /// </summary>
    public static short[] WithNoise(short[] pcm, double decibels)
    {
        var result = new short[pcm.Length];
        double power = 0;
        foreach (var s in pcm) power += (double)s * s;
        power /= Math.Max(1, pcm.Length);
        double amplitude = Math.Sqrt(power / Math.Pow(10, decibels / 10)) * Math.Sqrt(3); // uniform noise of that RMS
        var random = new Random(21);
        for (int i = 0; i < pcm.Length; i++) result[i] = (short)Math.Clamp(pcm[i] + (random.NextDouble() * 2 - 1) * amplitude, -32768, 32767);
        return result;
    }

    public enum Pattern
    {
        /// <summary>A short high click on every beat.</summary>
        Click,
        /// <summary>Kick on beats 1 and 3, a noise snare on 2 and 4, hats on the beat and two thirds through it.</summary>
        Shuffle,
        /// <summary>Kick on 1 and halfway through 3, snare on 2 and 4, soft sixteenth hats.</summary>
        Break,
        /// <summary>Three beats a bar: kick on 1, a noise hit on 2 and 3, soft hats between the beats.</summary>
        Waltz,
    }

    /// <summary>A drum pattern at <paramref name="bpm"/> with its first beat at 0, as interleaved stereo.</summary>
    public static short[] Drums(Pattern pattern, double bpm, int seconds, int rate)
    {
        int n = seconds * rate;
        var mono = new float[n];
        var random = new Random(5);
        double beat = 60 / bpm;
        // A hit: a sine falling in pitch (a kick, or a click when high and short) or a burst of noise.
        void Hit(double at, double hz, double decay, double level, bool noise)
        {
            int start = (int)Math.Round(at * rate);
            int length = (int)(decay * 6 * rate);
            for (int i = 0; i < length && start + i < n; i++)
            {
                double t = (double)i / rate;
                double v = noise ? random.NextDouble() * 2 - 1 : Math.Sin(2 * Math.PI * hz * t * (1 + 2 * Math.Exp(-t * 30)));
                mono[start + i] += (float)(level * v * Math.Exp(-t / decay));
            }
        }
        for (int k = 0; k * beat < seconds; k++)
        {
            double t = k * beat;
            switch (pattern)
            {
                case Pattern.Click:
                    Hit(t, 1500, 0.01, 0.6, false);
                    break;
                case Pattern.Shuffle:
                    if (k % 2 == 0) Hit(t, 55, 0.12, 0.8, false);
                    else Hit(t, 0, 0.06, 0.4, true);
                    Hit(t, 0, 0.015, 0.15, true);
                    Hit(t + beat * 2 / 3, 0, 0.015, 0.12, true);
                    break;
                case Pattern.Break:
                    if (k % 4 == 0) Hit(t, 55, 0.1, 0.8, false);
                    if (k % 4 == 2) Hit(t + beat / 2, 55, 0.1, 0.8, false);
                    if (k % 2 == 1) Hit(t, 0, 0.06, 0.5, true);
                    for (int q = 0; q < 4; q++) Hit(t + q * beat / 4, 0, 0.01, 0.08, true);
                    break;
                case Pattern.Waltz:
                    if (k % 3 == 0) Hit(t, 55, 0.12, 0.8, false);
                    else Hit(t, 0, 0.04, 0.3, true);
                    Hit(t + beat / 2, 0, 0.01, 0.08, true);
                    break;
            }
        }
        var pcm = new short[n * 2];
        for (int i = 0; i < n; i++) pcm[2 * i] = pcm[2 * i + 1] = (short)Math.Clamp(mono[i] * 20000, -32768, 32767);
        return pcm;
    }
}
