namespace Floatline.Content.Music;

/// <summary>The basic shapes of the song oscillators. <see cref="Fm"/> is a sine carrier phase-modulated by a sine (bells, electric piano).</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
    Pulse,
    Fm,
}
