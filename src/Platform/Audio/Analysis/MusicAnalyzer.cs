namespace Floatline.Platform.Audio.Analysis;

/// <summary>
/// Finds a song's beat grid, energy and sections from its samples, fed in order with <see cref="Push"/>:
/// spectral-flux onsets over 24 log-spaced bands of a 1024-point FFT every 10 ms (all bands, the low
/// bands and the high bands kept apart); the tempo by autocorrelation of the onsets, summed over the
/// beat, two, four and eight beats and weighted by a tempo prior; then the steady grid whose period
/// and phase line up best with the onsets over the whole song, the phase agreed on by all three curves.
/// Energy is the loudness every half second, scaled so the song's quiet and loud parts span 0..1;
/// sections follow from the energy per bar. Memory stays a few values per 10 ms.
/// </summary>
public sealed class MusicAnalyzer
{
    /// <summary>Changes whenever the analysis of the same samples changes; cached analyses carry it.</summary>
    public const int Version = 3;

    public const double EnergyStep = 0.5;

    private const int FrameSize = 1024;
    /// <summary>
    /// Band levels are log(1 + Compression × power), power relative to a full-scale sine: a log scale for
    /// anything louder than about −40 dB, so a soft hat in silence (or noise) does not count like a kick.
    /// </summary>
    private const float Compression = 1e4f;
    /// <summary>Band power of a full-scale sine through the Hann window: (FrameSize / 4)².</summary>
    private const float FullScale = FrameSize * FrameSize / 16f;
    /// <summary>Share of the low band (kicks, bass) added to the onsets for the tempo.</summary>
    private const float TempoLow = 0.5f;
    /// <summary>
    /// Tempo range, and the log-Gaussian prior over it: centred where listeners most like to tap, wide
    /// enough that the onsets decide between a tempo and its double or half.
    /// </summary>
    private const double MinBpm = 55, MaxBpm = 220, PriorBpm = 125, PriorOctaves = 0.7;

    private readonly int _rate;
    private readonly int _hop;
    private readonly Fft _fft = new(FrameSize);
    private readonly float[] _window = new float[FrameSize];
    private readonly float[] _buffer = new float[FrameSize * 4];
    private readonly float[] _re = new float[FrameSize], _im = new float[FrameSize];
    /// <summary>At 44.1 kHz: the low bands are those below about 110 Hz (kicks, bass), the high ones above about 2.2 kHz (hats, snares' noise).</summary>
    private const int Bands = 24, LowBands = 4, HighBand = 16;
    private readonly float[] _previous = new float[Bands];
    private readonly int[] _bandStart = new int[Bands + 1];
    private readonly List<float> _onset = new();
    private readonly List<float> _lowOnset = new();
    private readonly List<float> _highOnset = new();
    private readonly List<float> _loudness = new();
    private int _buffered;
    private bool _first = true;

    public MusicAnalyzer(int sampleRate)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The analysis needs at least 8 kHz.");
        _rate = sampleRate;
        _hop = sampleRate / 100;
        for (int i = 0; i < FrameSize; i++) _window[i] = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * i / FrameSize);
        // Band edges from 40 Hz to 16 kHz (or the top of the spectrum), spaced evenly in log frequency, at least one bin each.
        double top = Math.Min(16000, sampleRate / 2.0 * 0.95);
        for (int b = 0; b <= Bands; b++)
        {
            double hz = 40 * Math.Pow(top / 40, (double)b / Bands);
            _bandStart[b] = Math.Clamp((int)Math.Round(hz * FrameSize / sampleRate), 1, FrameSize / 2);
            if (b > 0 && _bandStart[b] <= _bandStart[b - 1]) _bandStart[b] = Math.Min(FrameSize / 2, _bandStart[b - 1] + 1);
        }
    }

    /// <summary>Seconds between onset values.</summary>
    public double HopSeconds => (double)_hop / _rate;

    /// <summary>Adds samples (interleaved, 16-bit) in order.</summary>
    public void Push(ReadOnlySpan<short> interleaved, int channels)
    {
        int frames = interleaved.Length / channels;
        float scale = 1f / (32768f * channels);
        for (int f = 0; f < frames; f++)
        {
            int sum = 0;
            for (int c = 0; c < channels; c++) sum += interleaved[f * channels + c];
            _buffer[_buffered++] = sum * scale;
            if (_buffered == _buffer.Length) Drain();
        }
        Drain();
    }

    private void Drain()
    {
        int at = 0;
        while (_buffered - at >= FrameSize)
        {
            Frame(_buffer.AsSpan(at, FrameSize));
            at += _hop;
        }
        Array.Copy(_buffer, at, _buffer, 0, _buffered - at);
        _buffered -= at;
    }

    private void Frame(ReadOnlySpan<float> samples)
    {
        double power = 0;
        for (int i = 0; i < _hop; i++) power += samples[FrameSize / 2 - _hop / 2 + i] * samples[FrameSize / 2 - _hop / 2 + i];
        _loudness.Add((float)(10 * Math.Log10(power / _hop + 1e-10)));
        for (int i = 0; i < FrameSize; i++)
        {
            _re[i] = samples[i] * _window[i];
            _im[i] = 0;
        }
        _fft.Transform(_re, _im);
        // Flux per band on a log-spaced scale, so a kick, a chord and a hat each count once, not by how
        // many FFT bins they cover.
        float flux = 0, low = 0, high = 0;
        for (int b = 0; b < Bands; b++)
        {
            float energy = 0;
            for (int k = _bandStart[b]; k < _bandStart[b + 1]; k++) energy += _re[k] * _re[k] + _im[k] * _im[k];
            float level = MathF.Log(1 + Compression * energy / FullScale);
            float rise = level - _previous[b];
            if (rise > 0)
            {
                flux += rise;
                if (b < LowBands) low += rise;
                if (b >= HighBand) high += rise;
            }
            _previous[b] = level;
        }
        _onset.Add(_first ? 0 : flux);
        _lowOnset.Add(_first ? 0 : low);
        _highOnset.Add(_first ? 0 : high);
        _first = false;
    }

    /// <summary>The analysis of everything pushed; <paramref name="lengthSeconds"/> is the song's exact length.</summary>
    public MusicAnalysis Finish(double lengthSeconds)
    {
        var onset = Normalize(Detrend(_onset.ToArray(), 40));
        var low = Normalize(Detrend(_lowOnset.ToArray(), 40));
        double hopSeconds = HopSeconds;
        // Frame t is centred half a frame after its start.
        double offset = FrameSize / 2.0 / _rate;
        var high = Normalize(Detrend(_highOnset.ToArray(), 40));
        var tempoCurve = new float[onset.Length];
        for (int i = 0; i < tempoCurve.Length; i++) tempoCurve[i] = onset[i] + TempoLow * low[i];
        // The low band steadies the tempo (a kick keeps time where echoes and off-beat chords blur it).
        // The phase is voted on by all bands, the low and the high bands: syncopated kicks, off-beat
        // stabs or masked hats each pull one curve off the beat, but rarely all three the same way. The
        // high bands count twice: hats and snares keep the most regular time of the three.
        var grid = FindGrid(tempoCurve, [(onset, 1), (low, 1), (high, 2)], hopSeconds, offset, lengthSeconds);
        var energy = EnergyCurve(hopSeconds, lengthSeconds);
        var sections = FindSections(grid, energy, lengthSeconds);
        return new MusicAnalysis(grid, energy, EnergyStep, sections);
    }

    private static float[] Detrend(float[] values, int half)
    {
        // Onsets stand out from their surroundings: subtract a moving mean and keep what rises above it.
        var result = new float[values.Length];
        double sum = 0;
        int lo = 0, hi = 0;
        for (int i = 0; i < values.Length; i++)
        {
            while (hi < values.Length && hi <= i + half) sum += values[hi++];
            while (lo < i - half) sum -= values[lo++];
            float mean = (float)(sum / (hi - lo));
            result[i] = Math.Max(0, values[i] - mean);
        }
        return result;
    }

    private static float[] Normalize(float[] values)
    {
        float max = 0;
        foreach (var v in values) max = Math.Max(max, v);
        if (max > 0)
            for (int i = 0; i < values.Length; i++) values[i] /= max;
        return values;
    }

    private static BeatGrid FindGrid(float[] onset, (float[] Curve, double Weight)[] accents, double hop, double offset, double length)
    {
        int n = onset.Length;
        int minLag = (int)Math.Floor(60 / MaxBpm / hop), maxLag = (int)Math.Ceiling(60 / MinBpm / hop);
        if (n < maxLag * 8) return new BeatGrid(0.5, 0, length);
        var r = Autocorrelation(Smooth(onset, TempoSmoothing), Math.Min(n / 2, (1 << (CombWeights.Length - 1)) * maxLag + CombWeights.Length * 2));
        int best = minLag;
        double bestScore = double.MinValue;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double score = Evidence(r, lag) * Prior(lag * hop);
            if (score > bestScore) { bestScore = score; best = lag; }
        }
        var (period, phase) = FitGrid(accents[0].Curve, accents, best);
        double periodSeconds = period * hop;
        double first = phase * hop + offset;
        while (first - periodSeconds >= 0) first -= periodSeconds;
        while (first < 0) first += periodSeconds;
        return new BeatGrid(periodSeconds, first, length);
    }

    /// <summary>
    /// The curve blurred by a Gaussian <paramref name="sigma"/> hops wide, so a beat that falls between two
    /// whole lags still shows as one peak of the autocorrelation rather than two halves.
    /// </summary>
    private static float[] Smooth(float[] values, double sigma)
    {
        int half = (int)Math.Ceiling(3 * sigma);
        var kernel = new float[2 * half + 1];
        float total = 0;
        for (int i = -half; i <= half; i++) total += kernel[i + half] = (float)Math.Exp(-0.5 * i * i / (sigma * sigma));
        for (int i = 0; i < kernel.Length; i++) kernel[i] /= total;
        var result = new float[values.Length];
        for (int t = 0; t < values.Length; t++)
        {
            float sum = 0;
            for (int i = -half; i <= half; i++)
            {
                int at = t + i;
                if (at >= 0 && at < values.Length) sum += kernel[i + half] * values[at];
            }
            result[t] = sum;
        }
        return result;
    }

    private const double TempoSmoothing = 1.5;

    /// <summary>Autocorrelation of the onset curve, its mean removed, for lags 0..<paramref name="lags"/>, negatives kept at 0.</summary>
    private static double[] Autocorrelation(float[] values, int lags)
    {
        int n = values.Length;
        double mean = 0;
        foreach (var v in values) mean += v;
        mean /= n;
        var centred = new float[n];
        for (int i = 0; i < n; i++) centred[i] = (float)(values[i] - mean);
        var r = new double[lags + 2];
        for (int lag = 1; lag < r.Length; lag++)
        {
            double sum = 0;
            for (int t = 0; t + lag < n; t++) sum += centred[t] * centred[t + lag];
            r[lag] = Math.Max(0, sum / (n - lag));
        }
        return r;
    }

    /// <summary>
    /// How strongly the onsets repeat at a beat of <paramref name="lag"/>: the autocorrelation there and at
    /// two, four and eight beats (half bar, bar, two bars), so a lag that only fits by chance (a syncopated
    /// pattern's short repeats, three sixteenths apart) loses to one the bars agree with.
    /// </summary>
    private static double Evidence(double[] r, int lag)
    {
        double sum = 0, weights = 0;
        for (int m = 1, k = 0; k < CombWeights.Length; m *= 2, k++)
        {
            if (m * lag + 1 >= r.Length) break;
            sum += CombWeights[k] * Peak(r, m * lag, m);
            weights += CombWeights[k];
        }
        return weights == 0 ? 0 : sum / weights;
    }

    /// <summary>Weights of the autocorrelation at 1, 2, 4 and 8 beats.</summary>
    private static readonly double[] CombWeights = [1, 0.5, 0.5, 0.5];

    private static double Peak(double[] r, int at, int spread)
    {
        double best = 0;
        for (int i = Math.Max(0, at - spread); i <= Math.Min(r.Length - 1, at + spread); i++) best = Math.Max(best, r[i]);
        return best;
    }

    private static double Prior(double periodSeconds)
    {
        double octaves = Math.Log2(60 / periodSeconds / PriorBpm);
        return Math.Exp(-0.5 * octaves * octaves / (PriorOctaves * PriorOctaves));
    }

    /// <summary>
    /// The period near <paramref name="lag"/> at which <paramref name="onset"/> (all bands), folded onto one
    /// beat, peaks highest, and the phase: the peak of the accent curves folded at that period, each scaled
    /// by its own mean and weighted.
    /// </summary>
    private static (double Period, double Phase) FitGrid(float[] onset, (float[] Curve, double Weight)[] accents, int lag)
    {
        double bestPeriod = lag, bestPeak = double.MinValue;
        for (int pass = 0; pass < 2; pass++)
        {
            // Coarse steps over a whole lag either side, then finer ones about the best: over a four-minute
            // song a period a tenth of a millisecond out drifts 50 ms.
            double from = pass == 0 ? lag - 1 : bestPeriod - 0.01, to = pass == 0 ? lag + 1 : bestPeriod + 0.01, step = pass == 0 ? 0.01 : 0.001;
            for (double period = from; period <= to + 1e-9; period += step)
            {
                double peak = Max(Fold(onset, period));
                if (peak > bestPeak) { bestPeak = peak; bestPeriod = period; }
            }
        }
        var votes = new double[FoldBins];
        foreach (var (curve, weight) in accents)
        {
            var folded = Fold(curve, bestPeriod);
            double mean = 0;
            foreach (var v in folded) mean += v / FoldBins;
            if (mean <= 0) continue;
            for (int b = 0; b < FoldBins; b++) votes[b] += weight * folded[b] / mean;
        }
        int bestBin = 0;
        for (int b = 1; b < FoldBins; b++)
            if (votes[b] > votes[bestBin]) bestBin = b;
        return (bestPeriod, (bestBin + 0.5) * bestPeriod / FoldBins);
    }

    private static double Max(double[] values)
    {
        double max = double.MinValue;
        foreach (var v in values) max = Math.Max(max, v);
        return max;
    }

    /// <summary>Bins per beat of a folded curve.</summary>
    private const int FoldBins = 40;

    /// <summary>
    /// The mean of <paramref name="values"/> at each phase of a beat of <paramref name="period"/> hops, in
    /// <see cref="FoldBins"/> bins, smoothed over about a hop either side (an onset spreads over a hop or two).
    /// </summary>
    private static double[] Fold(float[] values, double period)
    {
        const int bins = FoldBins;
        double cycle = period;
        var sum = new double[bins];
        var count = new int[bins];
        double scale = bins / cycle;
        for (int t = 0; t < values.Length; t++)
        {
            double at = t - Math.Floor(t / cycle) * cycle;
            int b = Math.Min(bins - 1, (int)(at * scale));
            sum[b] += values[t];
            count[b]++;
        }
        var mean = new double[bins];
        for (int b = 0; b < bins; b++) mean[b] = count[b] == 0 ? 0 : sum[b] / count[b];
        // Smooth with a triangle about one hop wide either side.
        int half = Math.Max(1, (int)Math.Round(scale));
        var smooth = new double[bins];
        for (int b = 0; b < bins; b++)
        {
            double s = 0, w = 0;
            for (int d = -half; d <= half; d++)
            {
                double weight = half + 1 - Math.Abs(d);
                s += weight * mean[((b + d) % bins + bins) % bins];
                w += weight;
            }
            smooth[b] = s / w;
        }
        return smooth;
    }

    private float[] EnergyCurve(double hop, double length)
    {
        int steps = Math.Max(1, (int)Math.Ceiling(length / EnergyStep));
        var energy = new float[steps];
        int perStep = Math.Max(1, (int)Math.Round(EnergyStep / hop));
        for (int s = 0; s < steps; s++)
        {
            double sum = 0;
            int count = 0;
            for (int i = s * perStep; i < Math.Min(_loudness.Count, (s + 1) * perStep); i++)
            {
                sum += Math.Pow(10, _loudness[i] / 10);
                count++;
            }
            energy[s] = count == 0 ? -100 : (float)(10 * Math.Log10(sum / count + 1e-10));
        }
        var sorted = energy.OrderBy(e => e).ToArray();
        float low = sorted[(int)(sorted.Length * 0.05)], high = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        float span = Math.Max(1f, high - low);
        for (int s = 0; s < steps; s++) energy[s] = Math.Clamp((energy[s] - low) / span, 0f, 1f);
        return energy;
    }

    /// <summary>Sections from the energy per bar of four beats: quiet, steady, build (rising into a drop), drop.</summary>
    private static List<MusicSection> FindSections(BeatGrid grid, float[] energy, double length)
    {
        double bar = grid.Period * 4;
        int bars = Math.Max(1, (int)Math.Ceiling((length - grid.FirstBeat) / bar));
        var level = new float[bars];
        var kinds = new MusicSectionKind[bars];
        var analysis = new MusicAnalysis(grid, energy, EnergyStep, []);
        for (int b = 0; b < bars; b++)
        {
            double from = grid.FirstBeat + b * bar, to = Math.Min(length, from + bar);
            float sum = 0;
            int count = 0;
            for (double t = from; t < to; t += EnergyStep / 2) { sum += analysis.EnergyAt(t); count++; }
            level[b] = count == 0 ? 0 : sum / count;
        }
        for (int b = 0; b < bars; b++)
            kinds[b] = level[b] >= 0.72f ? MusicSectionKind.Drop : level[b] <= 0.35f ? MusicSectionKind.Quiet : MusicSectionKind.Steady;
        // A build: the bars before a drop whose energy climbs towards it.
        for (int b = 1; b < bars; b++)
        {
            if (kinds[b] != MusicSectionKind.Drop || kinds[b - 1] == MusicSectionKind.Drop) continue;
            for (int k = b - 1; k >= Math.Max(0, b - 8) && kinds[k] != MusicSectionKind.Drop; k--)
            {
                if (k < b - 1 && level[k] > level[k + 1] + 0.02f) break;
                kinds[k] = MusicSectionKind.Build;
            }
        }
        var sections = new List<MusicSection>();
        int start = 0;
        for (int b = 1; b <= bars; b++)
        {
            if (b < bars && kinds[b] == kinds[start]) continue;
            double from = start == 0 ? 0 : grid.FirstBeat + start * bar;
            double to = b == bars ? length : grid.FirstBeat + b * bar;
            float mean = 0;
            for (int k = start; k < b; k++) mean += level[k];
            sections.Add(new MusicSection(from, to, kinds[start], mean / (b - start)));
            start = b;
        }
        return sections;
    }
}
