/*
 * Produces a note's volume curve one sample at a time. The constructor turns seconds into
 * per-sample factors, Next advances the stage (0 attack, 1 decay and sustain, 2 release, 3
 * finished) and returns the level, and Release starts the fade. It is a mutable struct, so Next
 * must run on the stored field: a copy would advance alone.
 */
using System.Runtime.CompilerServices;

namespace Floatline.Content.Music;

/// <summary>Attack (linear), decay and release (exponential) envelope; <see cref="Finished"/> once released and silent.</summary>
internal struct Adsr
{
    private float _level, _attackStep, _decay, _sustain, _release;
    private int _stage;

    public Adsr(float attack, float decay, float sustain, float release)
    {
        // At 44100 Hz an attack of 0.01 s adds 1/441 per sample; 0.5 ms or less reaches full level
        // on the first Next and avoids a division by zero.
        _attackStep = attack <= 0.0005f ? 1f : 1f / (attack * Dsp.Rate);
        _decay = Dsp.DecayCoefficient(Math.Max(decay, 0.001f));
        _sustain = Math.Clamp(sustain, 0f, 1f);
        _release = Dsp.DecayCoefficient(Math.Max(release, 0.002f));
        _level = 0f;
        _stage = 0;
    }

    public readonly bool Finished => _stage == 3;

    public void Release()
    {
        // A release during the attack fades from the level reached so far; a finished envelope
        // stays finished.
        if (_stage < 2) _stage = 2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        switch (_stage)
        {
            case 0:
                _level += _attackStep;
                if (_level >= 1f) { _level = 1f; _stage = 1; }
                break;
            case 1:
                // The distance to the sustain level shrinks by a constant factor, and only Release
                // leaves this stage.
                _level = _sustain + (_level - _sustain) * _decay;
                break;
            case 2:
                _level *= _release;
                if (_level < 0.0002f) { _level = 0f; _stage = 3; }
                break;
        }
        return _level;
    }
}
