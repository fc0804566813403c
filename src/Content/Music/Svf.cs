/*
 * Filters one sample per call through two integrators, _ic1 and _ic2, which carry the signal's
 * history between calls. Set must run first, because Low and Band give silence while the
 * coefficients are zero. Send a sample through just one of Low, Band and High, since each advances
 * the same state.
 */
using System.Runtime.CompilerServices;

namespace Floatline.Content.Music;

/// <summary>A state-variable filter (trapezoidal, stable under fast cutoff changes) with low, band and high outputs.</summary>
internal struct Svf
{
    private float _ic1, _ic2, _a1, _a2, _a3, _k;

    /// <summary>Sets cutoff (Hz) and resonance (0 = none, towards 1 = ringing).</summary>
    public void Set(float cutoff, float resonance)
    {
        // The ceiling keeps the tangent's argument below its pole at π/2. The integrators stay
        // untouched, so retuning mid-note continues smoothly.
        cutoff = Math.Clamp(cutoff, 20f, 0.45f * Dsp.Rate);
        float g = MathF.Tan(MathF.PI * cutoff * Dsp.InvRate);
        // Damping runs from 2 at resonance 0 down to 0.08 at the limit.
        _k = 2f - 2f * Math.Clamp(resonance, 0f, 0.96f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float v0)
    {
        float v3 = v0 - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return v2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float v0)
    {
        float v3 = v0 - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return v1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float v0)
    {
        float v3 = v0 - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return v0 - _k * v1 - v2;
    }
}
