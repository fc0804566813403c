using Floatline.Platform.Audio;

namespace Floatline.Content.Music;

/// <summary>
/// The game's short sounds, synthesized: 0 a button click, 1 the win fanfare, 2 the losing phrase,
/// 3 a coin chime, 4 a hit thud. Each peaks at −3 dBFS.
/// </summary>
public static class SoundEffects
{
    public const int Click = 0;
    public const int Win = 1;
    public const int Lose = 2;
    public const int Coin = 3;
    public const int Hit = 4;

    private const int Rate = Dsp.Rate;
    private const float PeakDb = -3f;

    /// <summary>
    /// Every effect, by index. Each clip's samples are synthesized when first read (a run without sound,
    /// headless, never makes them); <see cref="MakeSamplesInBackground"/> has them made ahead for a player.
    /// </summary>
    public static AudioClip[] MakeAll() => new[]
    {
        Make("click", ClickSeconds, MakeClick),
        Make("win", WinSeconds, MakeWin),
        Make("lose", LoseSeconds, MakeLose),
        Make("coin", CoinSeconds, MakeCoin),
        Make("hit", HitSeconds, MakeHit),
    };

    /// <summary>Synthesizes the clips' samples on a background thread, so no first play waits for them.</summary>
    public static void MakeSamplesInBackground(IReadOnlyList<AudioClip> clips)
    {
        var thread = new Thread(() =>
        {
            foreach (var clip in clips) clip.MakeSamples();
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Sound effects",
        };
        thread.Start();
    }

    private const float ClickSeconds = 0.06f, WinSeconds = 1.6f, LoseSeconds = 1.4f, CoinSeconds = 0.45f, HitSeconds = 0.4f;

    private static int Frames(float seconds) => (int)(seconds * Rate);

    private static AudioClip Make(string name, float seconds, Func<float[]> make) =>
        AudioClip.MadeOnFirstUse(name, 1, Rate, Frames(seconds), () => Normalized(make()));

    private static float[] Normalized(float[] mono)
    {
        float peak = 0f;
        foreach (var s in mono) peak = Math.Max(peak, Math.Abs(s));
        float gain = peak > 0 ? Dsp.DbToGain(PeakDb) / peak : 0f;
        for (int i = 0; i < mono.Length; i++) mono[i] *= gain;
        return mono;
    }

    /// <summary>A soft wooden tick: a short high blip over a breath of noise.</summary>
    private static float[] MakeClick()
    {
        var s = new float[Frames(ClickSeconds)];
        var noise = new Noise(11);
        var filter = new Svf();
        filter.Set(3500f, 0.3f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += (1400f - 500f * t / 0.06f) / Rate;
            s[i] = Dsp.Sine(phase % 1f) * MathF.Exp(-t / 0.012f) + filter.Band(noise.Next()) * MathF.Exp(-t / 0.003f) * 0.6f;
        }
        return s;
    }

    /// <summary>A rising major arpeggio in a bright square-and-saw voice, ending on a held chord with sparkle.</summary>
    private static float[] MakeWin()
    {
        var s = new float[Frames(WinSeconds)];
        float[] notes = { 72, 76, 79, 84 };
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            AddTone(s, 0.11f * n, last ? 1.1f : 0.16f, notes[n], 0.5f);
            if (last)
            {
                AddTone(s, 0.11f * n, 1.1f, 76, 0.25f);
                AddTone(s, 0.11f * n, 1.1f, 79, 0.25f);
            }
        }
        AddBell(s, 0.33f, 96, 0.2f);
        AddBell(s, 0.45f, 100, 0.15f);
        return s;
    }

    /// <summary>Three falling notes, the last sagging in pitch: a friendly "oh no".</summary>
    private static float[] MakeLose()
    {
        var s = new float[Frames(LoseSeconds)];
        AddTone(s, 0.0f, 0.22f, 67, 0.5f);
        AddTone(s, 0.25f, 0.22f, 63, 0.5f);
        AddTone(s, 0.5f, 0.8f, 60, 0.5f, bend: -2f);
        return s;
    }

    /// <summary>Two quick bell notes a fourth apart.</summary>
    private static float[] MakeCoin()
    {
        var s = new float[Frames(CoinSeconds)];
        AddBell(s, 0, 83, 0.6f, decay: 0.06f);
        AddBell(s, 0.07f, 88, 0.8f, decay: 0.18f);
        return s;
    }

    /// <summary>A low body blow: a sine falling from 110 to 40 Hz with a muffled knock.</summary>
    private static float[] MakeHit()
    {
        var s = new float[Frames(HitSeconds)];
        var noise = new Noise(44);
        var filter = new Svf();
        filter.Set(600f, 0.1f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += (40f + 70f * MathF.Exp(-t / 0.05f)) / Rate;
            s[i] = Dsp.Saturate(Dsp.Sine(phase % 1f) * MathF.Exp(-t / 0.12f) * 1.3f) + filter.Low(noise.Next()) * MathF.Exp(-t / 0.03f) * 0.8f;
        }
        return s;
    }

    private static void AddTone(float[] s, float start, float length, float note, float level, float bend = 0f)
    {
        int from = (int)(start * Rate);
        int count = (int)((length + 0.15f) * Rate);
        float phase1 = 0, phase2 = 0;
        var filter = new Svf();
        for (int i = 0; i < count && from + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = Dsp.MidiToHz(note + bend * Math.Min(1f, t / length));
            float dt = hz / Rate;
            if (i % 32 == 0) filter.Set(5000f * MathF.Exp(-t / 0.4f) + 800f, 0.2f);
            float wave = Dsp.Wave(Waveform.Square, phase1, dt, 0.5f) * 0.5f + Dsp.Wave(Waveform.Saw, phase2, dt * 1.004f, 0.5f) * 0.5f;
            phase1 = (phase1 + dt) % 1f;
            phase2 = (phase2 + dt * 1.004f) % 1f;
            float env = Math.Min(1f, t / 0.005f) * (t < length ? 1f - 0.3f * t / length : 0.7f * MathF.Exp(-(t - length) / 0.05f));
            s[from + i] += filter.Low(wave) * env * level;
        }
    }

    private static void AddBell(float[] s, float start, float note, float level, float decay = 0.35f)
    {
        int from = (int)(start * Rate);
        float hz = Dsp.MidiToHz(note);
        float carrier = 0, modulator = 0;
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)Rate;
            float env = MathF.Exp(-t / decay);
            if (env < 0.001f) break;
            float ph = carrier + Dsp.Sine(modulator) * 0.3f * env;
            s[i] += Dsp.Sine(ph - MathF.Floor(ph)) * env * level;
            carrier = (carrier + hz / Rate) % 1f;
            modulator = (modulator + hz * 3.5f / Rate) % 1f;
        }
    }
}
