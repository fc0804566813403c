/*
 * Computes the unscaled forward Fourier transform of a complex signal, overwriting the input with
 * its spectrum. The constructor builds tables that Transform only reads. Transform first reorders
 * the input by bit-reversed index, then merges blocks of doubling length until one spans the whole
 * size.
 */
namespace Floatline.Platform.Audio.Analysis;

/// <summary>An in-place radix-2 complex FFT of one fixed size, with its twiddles and bit reversal made once.</summary>
internal sealed class Fft
{
    private readonly int _size;
    private readonly float[] _cos, _sin;
    private readonly int[] _reverse;

    public Fft(int size)
    {
        // A power of two has a single set bit: 8 & 7 is 0, but 6 & 5 is 4.
        if (size < 2 || (size & (size - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(size), size, "The size must be a power of two.");
        _size = size;
        _cos = new float[size / 2];
        _sin = new float[size / 2];
        for (int i = 0; i < size / 2; i++)
        {
            _cos[i] = (float)Math.Cos(-2 * Math.PI * i / size);
            _sin[i] = (float)Math.Sin(-2 * Math.PI * i / size);
        }
        _reverse = new int[size];
        int bits = System.Numerics.BitOperations.Log2((uint)size);
        for (int i = 0; i < size; i++)
        {
            int r = 0;
            // For size 8, index 3 (011) maps to 6 (110).
            for (int b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
            _reverse[i] = r;
        }
    }

    public void Transform(Span<float> re, Span<float> im)
    {
        int n = _size;
        for (int i = 0; i < n; i++)
        {
            int j = _reverse[i];
            // Swaps each pair once; a second swap would undo the first.
            if (j <= i) continue;
            (re[i], re[j]) = (re[j], re[i]);
            (im[i], im[j]) = (im[j], im[i]);
        }
        for (int length = 2; length <= n; length <<= 1)
        {
            int half = length >> 1;
            // The tables cover the full size, so shorter blocks stride through them: length 4 of 8
            // reads every second entry.
            int step = n / length;
            for (int start = 0; start < n; start += length)
            {
                for (int k = 0; k < half; k++)
                {
                    float wr = _cos[k * step], wi = _sin[k * step];
                    int a = start + k, b = a + half;
                    float tr = re[b] * wr - im[b] * wi;
                    float ti = re[b] * wi + im[b] * wr;
                    // Written before re[a] and im[a] change, as both results need the old values.
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
