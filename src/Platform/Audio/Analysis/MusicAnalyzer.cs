namespace Floatline.Platform.Audio.Analysis;

/// <summary>
/// Finds a song's beat grid, energy and sections from its samples, fed in order with <see cref="Push"/>:
/// spectral-flux onsets over 24 log-spaced bands of a 1024-point FFT every 10 ms, the tempo by
/// autocorrelation of the onset curve (weighted towards moderate tempos), then the steady grid (period
/// and phase) that best lines up with the onsets over the whole song. Energy is the loudness every half second, scaled so the song's quiet and
/// loud parts span 0..1; sections follow from the energy per bar. Memory stays a few values per 10 ms.
/// </summary>
public sealed class MusicAnalyzer
{
    /// <summary>Changes whenever the analysis of the same samples changes; cached analyses carry it.</summary>
    public const int Version = 2;

    public const double EnergyStep = 0.5;

    private const int FrameSize = 1024;
    /// <summary>Share of the low band (kicks, bass) added to the onsets for the tempo, not for the phase.</summary>
    private const float TempoLow = 0.5f;
    private const double MinBpm = 55, MaxBpm = 220, PriorBpm = 120, PriorOctaves = 0.7;

    private readonly int _rate;
    private readonly int _hop;
    private readonly Fft _fft = new(FrameSize);
    private readonly float[] _window = new float[FrameSize];
    private readonly float[] _buffer = new float[FrameSize * 4];
    private readonly float[] _re = new float[FrameSize], _im = new float[FrameSize];
    private const int Bands = 24, LowBands = 4;
    private readonly float[] _previous = new float[Bands];
    private readonly int[] _bandStart = new int[Bands + 1];
    private readonly List<float> _onset = new();
    private readonly List<float> _lowOnset = new();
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
        float flux = 0, low = 0;
        for (int b = 0; b < Bands; b++)
        {
            float energy = 0;
            for (int k = _bandStart[b]; k < _bandStart[b + 1]; k++) energy += _re[k] * _re[k] + _im[k] * _im[k];
            float level = MathF.Log(1e-6f + energy);
            float rise = level - _previous[b];
            if (rise > 0)
            {
                flux += rise;
                if (b < LowBands) low += rise;
            }
            _previous[b] = level;
        }
        _onset.Add(_first ? 0 : flux);
        _lowOnset.Add(_first ? 0 : low);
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
        var tempoCurve = new float[onset.Length];
        for (int i = 0; i < tempoCurve.Length; i++) tempoCurve[i] = onset[i] + TempoLow * low[i];
        // The low band steadies the tempo (a kick keeps time where echoes and off-beat bass lines blur it);
        // the phase is found on all bands, since syncopated kicks would pull it off the beat.
        var grid = FindGrid(tempoCurve, onset, hopSeconds, offset, lengthSeconds);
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

    private static BeatGrid FindGrid(float[] onset, float[] accents, double hop, double offset, double length)
    {
        int n = onset.Length;
        int minLag = (int)Math.Floor(60 / MaxBpm / hop), maxLag = (int)Math.Ceiling(60 / MinBpm / hop);
        if (n < maxLag * 8) return new BeatGrid(0.5, 0, length);
        var r = new double[maxLag + 2];
        for (int lag = minLag; lag < r.Length; lag++)
        {
            double sum = 0;
            for (int t = 0; t + lag < n; t++) sum += onset[t] * onset[t + lag];
            r[lag] = sum / (n - lag);
        }
        var score = new double[maxLag + 2];
        for (int lag = minLag; lag <= maxLag + 1; lag++) score[lag] = r[lag] * Prior(lag * hop);
        int best = minLag;
        for (int lag = minLag; lag <= maxLag; lag++)
            if (score[lag] > score[best]) best = lag;
        var (period, phase, _) = FitGrid(accents, best);
        double periodSeconds = period * hop;
        double first = phase * hop + offset;
        while (first - periodSeconds >= 0) first -= periodSeconds;
        while (first < 0) first += periodSeconds;
        return new BeatGrid(periodSeconds, first, length);
    }

    private static double Prior(double periodSeconds)
    {
        double octaves = Math.Log2(60 / periodSeconds / PriorBpm);
        return Math.Exp(-0.5 * octaves * octaves / (PriorOctaves * PriorOctaves));
    }

    /// <summary>The period near <paramref name="lag"/> and the phase whose grid points hold the most accent, with that mean.</summary>
    private static (double Period, double Phase, double Mean) FitGrid(float[] accents, int lag)
    {
        double bestPeriod = lag, bestPhase = 0, bestMean = double.MinValue;
        for (double period = lag - 1; period <= lag + 1; period += 0.01)
            for (double phase = 0; phase < period; phase += 0.5)
            {
                double mean = Mean(accents, phase, period);
                if (mean > bestMean) { bestMean = mean; bestPeriod = period; bestPhase = phase; }
            }
        double refined = bestPhase;
        for (double phase = bestPhase - 0.5; phase <= bestPhase + 0.5; phase += 0.1)
        {
            double mean = Mean(accents, phase, bestPeriod);
            if (mean > bestMean) { bestMean = mean; refined = phase; }
        }
        return (bestPeriod, refined, bestMean);
    }

    private static double Mean(float[] values, double phase, double period)
    {
        double sum = 0;
        int count = 0;
        for (double t = phase; t < values.Length - 1; t += period) { sum += Sample(values, t); count++; }
        return count == 0 ? 0 : sum / count;
    }

    private static float Sample(float[] values, double t)
    {
        if (t < 0) return 0;
        int i = (int)t;
        if (i + 1 >= values.Length) return i < values.Length ? values[i] : 0;
        float f = (float)(t - i);
        return values[i] + (values[i + 1] - values[i]) * f;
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
