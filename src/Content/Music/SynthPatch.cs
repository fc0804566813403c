namespace Floatline.Content.Music;

/// <summary>
/// The sound of one melodic part: oscillators, amplitude and filter envelopes, level, place in the stereo
/// field and effect sends. Times are seconds, cutoffs Hz, detune cents, levels linear.
/// </summary>
public sealed record SynthPatch
{
    public Waveform Wave { get; init; } = Waveform.Saw;
    /// <summary>A second oscillator (none when <see cref="Mix2"/> is 0), detuned by <see cref="Detune"/>.</summary>
    public Waveform Wave2 { get; init; } = Waveform.Saw;
    public float Mix2 { get; init; }
    public float Detune { get; init; } = 7f;
    /// <summary>Further detuned copies of the first oscillator, spread across the stereo field (0 = none).</summary>
    public int Unison { get; init; }
    /// <summary>Level of a sine one octave below.</summary>
    public float Sub { get; init; }
    public float PulseWidth { get; init; } = 0.5f;
    /// <summary>Semitones the part is shifted by.</summary>
    public int Transpose { get; init; }

    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.2f;
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.15f;

    /// <summary>Low-pass cutoff; 0 leaves the part unfiltered.</summary>
    public float Cutoff { get; init; }
    public float Resonance { get; init; }
    /// <summary>Octaves the filter envelope opens the cutoff by at a note's start.</summary>
    public float FilterEnv { get; init; }
    public float FilterDecay { get; init; } = 0.2f;

    /// <summary>Phase-modulation depth for <see cref="Waveform.Fm"/>, and the modulator's frequency ratio.</summary>
    public float FmIndex { get; init; } = 2f;
    public float FmRatio { get; init; } = 1f;

    /// <summary>Pitch wobble in cents and its rate in Hz (tape wow, singer's vibrato).</summary>
    public float Vibrato { get; init; }
    public float VibratoRate { get; init; } = 5f;

    /// <summary>Seconds a note slides from the previous note's pitch (monophonic leads and basses).</summary>
    public float Glide { get; init; }

    public float Level { get; init; } = 0.5f;
    /// <summary>−1 left .. +1 right.</summary>
    public float Pan { get; init; }
    public float Reverb { get; init; }
    public float Delay { get; init; }
    /// <summary>How much the part ducks under the kick, 0..1.</summary>
    public float Duck { get; init; }
}
