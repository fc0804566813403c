namespace Floatline.Platform.Audio;

/// <summary>
/// A test signal whose every frame spells its own position, so a recording of what a device played tells
/// exactly which frame of the clip was heard when. Left: a triangle wave of 50 000 frames a side (two
/// neighbouring frames never straddle a jump, so resampling keeps it readable); right: the position / 128.
/// Readable at unit gain only; frames under a fade, near a turn of the triangle or silent read as NaN.
/// </summary>
public static class PositionSignal
{
    private const int Side = 50000;
    private const int Coarse = 128;

    /// <summary>The longest clip the right channel can spell (about 95 s).</summary>
    public const double MaxSeconds = 32767.0 * Coarse / AudioSystem.SampleRate;

    public static AudioClip Create(double seconds, string name = "position")
    {
        int frames = (int)(Math.Min(seconds, MaxSeconds) * AudioSystem.SampleRate);
        var samples = new float[frames * 2];
        for (int k = 0; k < frames; k++)
        {
            int phase = k % (2 * Side);
            int tri = phase < Side ? phase : 2 * Side - 1 - phase;
            samples[2 * k] = (tri - Side / 2) / 32767f;
            samples[2 * k + 1] = ((k >> 7) - 16384) / 32767f;
        }
        return new AudioClip(name, 2, AudioSystem.SampleRate, samples);
    }

    /// <summary>
    /// The clip frame (fractional after resampling) that <paramref name="frame"/> of <paramref name="played"/>
    /// (interleaved stereo) holds, or NaN where it cannot be read; frames within 3 of
    /// <paramref name="clipFrames"/> (the clip's end, where interpolation holds the last frame) are NaN too.
    /// </summary>
    public static double Decode(IReadOnlyList<float> played, long frame, double clipFrames = double.MaxValue)
    {
        if (frame < 0 || 2 * frame + 1 >= played.Count) return double.NaN;
        double left = played[(int)(2 * frame)] * 32767.0, right = played[(int)(2 * frame + 1)] * 32767.0;
        if (left == 0 && right == 0) return double.NaN;
        double coarse = (right + 16384) * Coarse;
        double tri = left + Side / 2;
        // Near a turn the two sides of the triangle are closer than the coarse reading can tell apart.
        if (tri < 2 * Coarse || tri > Side - 2 * Coarse) return double.NaN;
        double best = double.NaN;
        long n0 = (long)(coarse / (2 * Side));
        for (long n = n0 - 1; n <= n0 + 1; n++)
        {
            double rising = n * 2.0 * Side + tri, falling = n * 2.0 * Side + 2 * Side - 1 - tri;
            if (double.IsNaN(best) || Math.Abs(rising - coarse) < Math.Abs(best - coarse)) best = rising;
            if (Math.Abs(falling - coarse) < Math.Abs(best - coarse)) best = falling;
        }
        // A fade scales both channels, and then they disagree.
        if (Math.Abs(best - coarse) > Coarse + 2) return double.NaN;
        if (best > clipFrames - 3) return double.NaN;
        return best;
    }
}
