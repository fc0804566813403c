using System.Numerics;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// Changes the sample rate of a stream of interleaved frames with a Kaiser-windowed sinc filter (32 taps,
/// about 90 dB of stop band), polyphase over the exact ratio of the two rates, so output frame n sits exactly
/// at input time n × from / to (no start offset) and the output length is the input length × to / from,
/// rounded. Streams: memory stays a few thousand frames whatever the song's length.
/// </summary>
public sealed class PcmResampler
{
    private const int HalfTaps = 16;
    private const int Taps = 2 * HalfTaps;
    private const double Beta = 8.6;

    private readonly int _channels;
    private readonly long _up, _down;
    private readonly float[] _table; // phase-major, Taps per phase
    private readonly float[][] _history;
    private readonly float[] _out;
    private int _buffered;       // frames in _history
    private long _bufferStart;   // input frame index of _history[c][0], may be negative (the zero lead-in)
    private long _inputFrames;
    private long _next;          // next output frame

    public PcmResampler(int fromRate, int toRate, int channels)
    {
        if (fromRate <= 0 || toRate <= 0) throw new ArgumentOutOfRangeException(nameof(fromRate), "Rates must be positive.");
        _channels = channels;
        long g = Gcd(fromRate, toRate);
        _up = toRate / g;
        _down = fromRate / g;
        if (_up > 4096)
        {
            // An odd rate pair: the nearest ratio with 4096 phases (a pitch error far below hearing).
            _down = Math.Max(1, (long)Math.Round(4096.0 * fromRate / toRate));
            _up = 4096;
        }
        double cutoff = Math.Min(1.0, (double)_up / _down) * 0.96;
        _table = new float[_up * Taps];
        for (long p = 0; p < _up; p++)
        {
            double frac = (double)p / _up;
            double sum = 0;
            for (int k = 0; k < Taps; k++)
            {
                double x = k - (HalfTaps - 1) - frac; // distance of tap k from the output's position
                double sinc = x == 0 ? 1 : Math.Sin(Math.PI * cutoff * x) / (Math.PI * cutoff * x);
                double w = x / HalfTaps;
                double window = Math.Abs(w) >= 1 ? 0 : BesselI0(Beta * Math.Sqrt(1 - w * w)) / BesselI0(Beta);
                double h = sinc * window;
                _table[p * Taps + k] = (float)h;
                sum += h;
            }
            for (int k = 0; k < Taps; k++) _table[p * Taps + k] = (float)(_table[p * Taps + k] / sum);
        }
        _history = new float[channels][];
        for (int c = 0; c < channels; c++) _history[c] = new float[16384];
        _out = new float[4096 * channels];
        // Zeros before the first frame, so the first outputs see a full filter.
        _bufferStart = -(HalfTaps - 1);
        _buffered = HalfTaps - 1;
    }

    /// <summary>True when the two rates are the same and the samples can pass straight through.</summary>
    public static bool IsIdentity(int fromRate, int toRate) => fromRate == toRate;

    /// <summary>Output frames a stream of <paramref name="inputFrames"/> frames gives.</summary>
    public long OutputFramesFor(long inputFrames) => (inputFrames * _up + _down / 2) / _down;

    /// <summary>Takes more interleaved input; hands finished interleaved output to <paramref name="sink"/>.</summary>
    public void Process(ReadOnlySpan<float> interleaved, Action<ReadOnlySpan<float>> sink)
    {
        int frames = interleaved.Length / _channels;
        int at = 0;
        while (at < frames)
        {
            Compact();
            int room = _history[0].Length - _buffered;
            int take = Math.Min(room, frames - at);
            for (int c = 0; c < _channels; c++)
            {
                var h = _history[c];
                for (int f = 0; f < take; f++) h[_buffered + f] = interleaved[(at + f) * _channels + c];
            }
            _buffered += take;
            _inputFrames += take;
            at += take;
            Emit(sink, _bufferStart + _buffered, long.MaxValue);
        }
    }

    /// <summary>Ends the stream: the last outputs are made against zeros after the final frame.</summary>
    public void Flush(Action<ReadOnlySpan<float>> sink)
    {
        long total = OutputFramesFor(_inputFrames);
        // Enough zeros for the filter's right half past the last frame.
        for (int pad = 0; pad < 2; pad++)
        {
            Compact();
            int zeros = Math.Min(HalfTaps + 1, _history[0].Length - _buffered);
            for (int c = 0; c < _channels; c++) Array.Clear(_history[c], _buffered, zeros);
            _buffered += zeros;
            Emit(sink, _bufferStart + _buffered, total);
        }
    }

    private void Emit(Action<ReadOnlySpan<float>> sink, long availableEnd, long limit)
    {
        int count = 0;
        int outFrames = _out.Length / _channels;
        while (_next < limit)
        {
            long num = _next * _down;
            long i = num / _up;            // input frame at or before the output's time
            long phase = num - i * _up;
            long first = i - (HalfTaps - 1);
            if (first + Taps > availableEnd) break;
            int offset = (int)(first - _bufferStart);
            var taps = _table.AsSpan((int)(phase * Taps), Taps);
            for (int c = 0; c < _channels; c++)
                _out[count * _channels + c] = Dot(_history[c].AsSpan(offset, Taps), taps);
            _next++;
            if (++count == outFrames)
            {
                sink(_out);
                count = 0;
            }
        }
        if (count > 0) sink(_out.AsSpan(0, count * _channels));
    }

    /// <summary>Drops input the next output no longer needs.</summary>
    private void Compact()
    {
        long needed = _next * _down / _up - (HalfTaps - 1);
        int drop = (int)Math.Clamp(needed - _bufferStart, 0, _buffered);
        if (drop == 0) return;
        for (int c = 0; c < _channels; c++) Array.Copy(_history[c], drop, _history[c], 0, _buffered - drop);
        _buffered -= drop;
        _bufferStart += drop;
    }

    private static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        float sum = 0;
        int i = 0;
        if (Vector.IsHardwareAccelerated && a.Length >= Vector<float>.Count)
        {
            var acc = Vector<float>.Zero;
            for (; i <= a.Length - Vector<float>.Count; i += Vector<float>.Count)
                acc += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
            sum = Vector.Sum(acc);
        }
        for (; i < a.Length; i++) sum += a[i] * b[i];
        return sum;
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1, q = x * x / 4;
        for (int k = 1; k < 50; k++)
        {
            term *= q / (k * k);
            sum += term;
            if (term < 1e-12 * sum) break;
        }
        return sum;
    }

    private static long Gcd(long a, long b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }
}
