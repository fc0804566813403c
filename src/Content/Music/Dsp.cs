using System.Runtime.CompilerServices;

namespace Floatline.Content.Music;

/// <summary>Small signal helpers shared by the song voices: band-limited waves, a sine table, MIDI pitch.</summary>
internal static class Dsp
{
    public const int Rate = 44100;
    public const float InvRate = 1f / Rate;

    private const int TableSize = 4096;
    private static readonly float[] s_sine = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2 * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·phase) for a phase in [0, 1), read from a table with linear interpolation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float phase)
    {
        float x = phase * TableSize;
        int i = (int)x;
        float f = x - i;
        i &= TableSize - 1;
        return s_sine[i] + (s_sine[i + 1] - s_sine[i]) * f;
    }

    /// <summary>The polynomial correction that removes most aliasing from a wave's jumps (phase t, increment dt).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>One sample of a wave at the given phase (0..1) and phase increment.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Wave(Waveform wave, float phase, float dt, float pulseWidth)
    {
        switch (wave)
        {
            case Waveform.Saw:
                return 2f * phase - 1f - Blep(phase, dt);
            case Waveform.Square:
            case Waveform.Pulse:
            {
                float pw = wave == Waveform.Square ? 0.5f : pulseWidth;
                float v = phase < pw ? 1f : -1f;
                v += Blep(phase, dt);
                float t2 = phase - pw;
                if (t2 < 0) t2 += 1f;
                // A pulse narrower than half spends more time low: take out that offset.
                return v - Blep(t2, dt) - (2f * pw - 1f);
            }
            case Waveform.Triangle:
                return 4f * MathF.Abs(phase - 0.5f) - 1f;
            default:
                return Sine(phase);
        }
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Per-sample multiplier that brings a level to 1/1000 of itself in <paramref name="seconds"/>.</summary>
    public static float DecayCoefficient(float seconds) =>
        seconds <= 0 ? 0f : MathF.Exp(-6.9078f / (seconds * Rate));

    /// <summary>Soft saturation that is transparent at low levels and rounds peaks off towards ±1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saturate(float x)
    {
        if (x > 1.5f) return 1f;
        if (x < -1.5f) return -1f;
        return x - x * x * x * (4f / 27f);
    }
}
