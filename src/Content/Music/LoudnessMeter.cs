/*
 * Measures the loudness of interleaved stereo sound. Add sends each channel through a high shelf
 * and then a high-pass and sums the squares of both; Loudness turns the sum per frame into
 * decibels. Filter memory and sums carry over between calls, so a long signal can be fed in
 * consecutive pieces of whole frames, while an unrelated signal needs a new meter, as in Measure.
 */
namespace Floatline.Content.Music;

/// <summary>
/// Loudness as the ear weighs it: a gentle high-pass against the sub-bass and a lift of the presence
/// range (the broadcast K-weighting curve), then the mean square, in decibels relative to full scale.
/// </summary>
internal sealed class LoudnessMeter
{
    /// <summary>
    /// Each channel has its own filters because they remember past samples. These fields must not
    /// become readonly: Process would then change a copy and the memory would be lost.
    /// </summary>
    private Biquad _shelfL = Biquad.HighShelf(1681.97f, 3.99984f, 0.7071752f), _shelfR = Biquad.HighShelf(1681.97f, 3.99984f, 0.7071752f);
    private Biquad _highL = Biquad.HighPass(38.1355f, 0.5003270f), _highR = Biquad.HighPass(38.1355f, 0.5003270f);
    private double _sum;
    private long _frames;

    public void Add(ReadOnlySpan<float> interleaved)
    {
        // An unpaired last sample is skipped, which matches the halved count added to _frames.
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            float l = _highL.Process(_shelfL.Process(interleaved[i]));
            float r = _highR.Process(_shelfR.Process(interleaved[i + 1]));
            // Summed in double, since a float total would soon swallow the small squares of a long
            // song.
            _sum += (double)l * l + (double)r * r;
        }
        _frames += interleaved.Length / 2;
    }

    /// <summary>Weighted loudness so far (−0.691 + 10·log10 of the summed channel power), or −∞ for silence.</summary>
    public double Loudness => _frames == 0 || _sum <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(_sum / _frames);

    /// <summary>The loudness of an interleaved stereo stretch.</summary>
    public static double Measure(ReadOnlySpan<float> interleaved)
    {
        var meter = new LoudnessMeter();
        meter.Add(interleaved);
        return meter.Loudness;
    }

    private struct Biquad
    {
        /// <summary>
        /// The coefficients are stored already divided by a0, so Process needs no division; _z1 and
        /// _z2 are the memory and start at zero.
        /// </summary>
        private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

        public static Biquad HighShelf(float f0, float gainDb, float q)
        {
            // Dividing by 40 gives the square root of the shelf's gain: 4 dB makes a about 1.26,
            // and the highs are raised by a², about 1.58.
            double a = Math.Pow(10, gainDb / 40), w = 2 * Math.PI * f0 / Dsp.Rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
            double sq = 2 * Math.Sqrt(a) * alpha;
            double a0 = (a + 1) - (a - 1) * cos + sq;
            return new Biquad
            {
                _b0 = (float)(a * ((a + 1) + (a - 1) * cos + sq) / a0),
                _b1 = (float)(-2 * a * ((a - 1) + (a + 1) * cos) / a0),
                _b2 = (float)(a * ((a + 1) + (a - 1) * cos - sq) / a0),
                _a1 = (float)(2 * ((a - 1) - (a + 1) * cos) / a0),
                _a2 = (float)(((a + 1) - (a - 1) * cos - sq) / a0),
            };
        }

        public static Biquad HighPass(float f0, float q)
        {
            // The three _b values sum to zero, so a constant offset is removed entirely.
            double w = 2 * Math.PI * f0 / Dsp.Rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
            double a0 = 1 + alpha;
            return new Biquad
            {
                _b0 = (float)((1 + cos) / 2 / a0),
                _b1 = (float)(-(1 + cos) / a0),
                _b2 = (float)((1 + cos) / 2 / a0),
                _a1 = (float)(-2 * cos / a0),
                _a2 = (float)((1 - alpha) / a0),
            };
        }

        public float Process(float x)
        {
            // Order matters: _z1 must take the old _z2 before the next line overwrites it.
            float y = _b0 * x + _z1;
            _z1 = _b1 * x - _a1 * y + _z2;
            _z2 = _b2 * x - _a2 * y;
            return y;
        }
    }
}
