/*
 * Renders one synthesized note into a stereo bus, adding to what is already there. The constructor
 * fixes pitch, gains and unison spread; Render then cuts the block into runs of at most
 * ControlEvery samples, calling UpdateControl at control ticks for phase increments and cutoff,
 * and RenderRun for the sound. RenderRun mixes the oscillators into scratch buffers, then applies
 * filter, envelope and pan. _age, the count of frames sounded, ties this together: it times the
 * ticks, the glide, the vibrato fade and the release. Done ends the note once the envelope has
 * finished.
 */
namespace Floatline.Content.Music;

/// <summary>
/// A melodic note from a <see cref="SynthPatch"/>: one or more band-limited oscillators (with detuned
/// unison copies spread left and right), a sub, optional phase modulation, a low-pass filter with its
/// own envelope, vibrato and glide.
/// </summary>
internal sealed class SynthVoice : Voice
{
    private const int ControlEvery = 16;
    private const int MaxUnison = 6;

    private readonly SynthPatch _p;
    private readonly float _gain;
    private readonly float _panLeft, _panRight;
    private readonly int _gate;
    private readonly float _targetNote;
    private readonly float _glideFrom;
    private readonly int _glideFrames;
    private readonly bool _filtered;
    private readonly float _cutoff;
    private readonly float _filterDecay;
    private readonly int _unison;
    /// <summary>
    /// Slot 0 is the main oscillator and the rest are unison copies, hence one more than MaxUnison.
    /// Phases count in cycles, kept in 0..1.
    /// </summary>
    private readonly float[] _phases = new float[MaxUnison + 1];
    private readonly float[] _ratios = new float[MaxUnison + 1];
    private readonly float[] _dts = new float[MaxUnison + 1];
    private Adsr _env;
    private Svf _filterL, _filterR;
    /// <summary>
    /// Falls from 1 towards 0 by one multiplication per control tick. It also scales the FM depth,
    /// so it matters to unfiltered patches too.
    /// </summary>
    private float _filterEnv = 1f;
    private float _phase2, _phaseSub, _phaseMod, _vibPhase;
    private float _dt2, _dtSub, _dtMod;
    private int _age;

    public SynthVoice(SynthPatch patch, float note, float velocity, int lengthFrames, float glideFrom, float cutoffScale)
    {
        _p = patch;
        _targetNote = note + patch.Transpose;
        // A glideFrom of 0 or less means there is no pitch to slide from. Both ends get the
        // transpose, otherwise the slide would start in the wrong key.
        _glideFrom = patch.Glide > 0 && glideFrom > 0 ? glideFrom + patch.Transpose : _targetNote;
        _glideFrames = (int)(patch.Glide * Dsp.Rate);
        _gate = lengthFrames;
        _gain = patch.Level * velocity;
        float pan = Math.Clamp(patch.Pan, -1f, 1f);
        // Equal-power panning scaled by √2: the centre gives about 1 on both sides, hard left
        // about 1.414 and 0.
        _panLeft = MathF.Cos((pan + 1) * MathF.PI / 4) * 1.4142f;
        _panRight = MathF.Sin((pan + 1) * MathF.PI / 4) * 1.4142f;
        _env = new Adsr(patch.Attack, patch.Decay, patch.Sustain, patch.Release);
        _filtered = patch.Cutoff > 0;
        // Softer notes are darker: velocity 0 keeps 75% of the cutoff, velocity 1 all of it.
        _cutoff = patch.Cutoff * cutoffScale * (0.75f + 0.25f * velocity);
        // Raised to the power ControlEvery because the envelope is stepped once per tick, not per
        // sample.
        _filterDecay = MathF.Pow(Dsp.DecayCoefficient(Math.Max(0.005f, patch.FilterDecay)), ControlEvery);
        _unison = Math.Clamp(patch.Unison, 0, MaxUnison);
        for (int i = 0; i <= _unison; i++)
        {
            // Spreads the copies evenly in cents: two copies with a detune of 7 give −7, 0 and +7.
            // The zero case avoids dividing by zero.
            float spread = _unison == 0 ? 0 : (i / (float)_unison * 2 - 1) * patch.Detune;
            _ratios[i] = MathF.Pow(2f, spread / 1200f);
            // Start unison copies at different phases so they do not sum into one loud spike.
            _phases[i] = (i * 0.618034f) % 1f;
        }
    }

    public override void Render(float[] left, float[] right, int offset, int count)
    {
        Span<float> bufL = stackalloc float[ControlEvery];
        Span<float> bufR = stackalloc float[ControlEvery];
        int end = offset + count;
        int i = offset;
        while (i < end && !Done)
        {
            // Work in short runs that end on the control rate, so pitch and filter move smoothly.
            int run = Math.Min(end - i, ControlEvery - _age % ControlEvery);
            // Ticks follow the note's age, not the block: at age 10 the run stops after 6 samples,
            // so block size does not shift them. Age 0 is a tick, which sets the increments before
            // the first sample.
            if (_age % ControlEvery == 0) UpdateControl();
            RenderRun(left, right, i, run, bufL[..run], bufR[..run]);
            i += run;
        }
    }

    private void RenderRun(float[] left, float[] right, int at, int n, Span<float> l, Span<float> r)
    {
        var p = _p;
        bool stereo = _unison > 0;
        // The scratch buffer still holds the previous run, and the oscillators add to it.
        l.Clear();
        if (p.Wave == Waveform.Fm)
        {
            float index = p.FmIndex * _filterEnv * 0.159f;
            for (int k = 0; k < n; k++)
            {
                float ph = _phases[0] + Dsp.Sine(_phaseMod) * index;
                // Floor also wraps negative phases, which the modulator can cause: −0.2 becomes
                // 0.8.
                ph -= MathF.Floor(ph);
                l[k] = Dsp.Sine(ph);
                _phases[0] += _dts[0];
                if (_phases[0] >= 1f) _phases[0] -= 1f;
                _phaseMod += _dtMod;
                if (_phaseMod >= 1f) _phaseMod -= 1f;
            }
        }
        else if (!stereo)
        {
            Oscillate(p.Wave, ref _phases[0], _dts[0], p.PulseWidth, 1f, l);
        }
        else
        {
            r.Clear();
            // Dividing by the root of the oscillator count keeps loudness roughly level as copies
            // are added; with three copies norm is 1.6 / 2 = 0.8.
            float norm = 1.6f / MathF.Sqrt(_unison + 1);
            for (int u = 0; u <= _unison; u++)
            {
                // The copies fan out from the flattest on the left to the sharpest on the right, balanced round
                // the middle: the width of a detuned ensemble.
                float place = (u / (float)_unison * 2 - 1) * 0.65f;
                // At the far left place is −0.65, giving gains of about 1.11 and 0.24 times norm;
                // the far right mirrors it.
                OscillateStereo(p.Wave, ref _phases[u], _dts[u], p.PulseWidth, norm * 0.675f * (1 - place), norm * 0.675f * (1 + place), l, r);
            }
        }
        if (p.Mix2 > 0 || p.Sub > 0)
        {
            // The second oscillator and the sub sit in the middle.
            Span<float> mono = stackalloc float[ControlEvery];
            // Without unison this is l itself, so the additions land straight on the first
            // oscillator; clearing it would erase that sound.
            mono = stereo ? mono[..n] : l;
            if (stereo) mono.Clear();
            if (p.Mix2 > 0) Oscillate(p.Wave2, ref _phase2, _dt2, p.PulseWidth, p.Mix2, mono);
            if (p.Sub > 0) Oscillate(Waveform.Sine, ref _phaseSub, _dtSub, 0.5f, p.Sub, mono);
            if (stereo)
                for (int k = 0; k < n; k++) { l[k] += mono[k]; r[k] += mono[k]; }
        }

        for (int k = 0; k < n; k++)
        {
            // Age rises by one per sample, so equality releases the envelope once, before the gate
            // frame's own level is taken. A gate of 0 releases at once.
            if (_age == _gate) _env.Release();
            float env = _env.Next();
            // Leaves the rest of the run unwritten; Done then stops the loop in Render.
            if (_env.Finished) { Done = true; return; }
            _age++;
            float sl = l[k];
            float sr = stereo ? r[k] : sl;
            if (_filtered)
            {
                sl = _filterL.Low(sl);
                // The right filter is tuned only when there are unison copies, so a mono voice
                // reuses the left result.
                sr = stereo ? _filterR.Low(sr) : sl;
            }
            float g = env * _gain;
            left[at + k] += sl * g * _panLeft;
            right[at + k] += sr * g * _panRight;
        }
    }

    private static void Oscillate(Waveform wave, ref float phase, float dt, float pulseWidth, float level, Span<float> into)
    {
        float ph = phase;
        switch (wave)
        {
            case Waveform.Saw:
                for (int k = 0; k < into.Length; k++)
                {
                    // A ramp from −1 to 1, with the Blep term softening the jump at the wrap to
                    // curb aliasing.
                    into[k] += (2f * ph - 1f - Dsp.Blep(ph, dt)) * level;
                    ph += dt;
                    if (ph >= 1f) ph -= 1f;
                }
                break;
            case Waveform.Sine:
                for (int k = 0; k < into.Length; k++)
                {
                    into[k] += Dsp.Sine(ph) * level;
                    ph += dt;
                    if (ph >= 1f) ph -= 1f;
                }
                break;
            default:
                for (int k = 0; k < into.Length; k++)
                {
                    into[k] += Dsp.Wave(wave, ph, dt, pulseWidth) * level;
                    ph += dt;
                    if (ph >= 1f) ph -= 1f;
                }
                break;
        }
        phase = ph;
    }

    private static void OscillateStereo(Waveform wave, ref float phase, float dt, float pulseWidth, float toLeft, float toRight, Span<float> l, Span<float> r)
    {
        float ph = phase;
        if (wave == Waveform.Saw)
        {
            for (int k = 0; k < l.Length; k++)
            {
                float s = 2f * ph - 1f - Dsp.Blep(ph, dt);
                l[k] += s * toLeft;
                r[k] += s * toRight;
                ph += dt;
                if (ph >= 1f) ph -= 1f;
            }
        }
        else
        {
            for (int k = 0; k < l.Length; k++)
            {
                float s = Dsp.Wave(wave, ph, dt, pulseWidth);
                l[k] += s * toLeft;
                r[k] += s * toRight;
                ph += dt;
                if (ph >= 1f) ph -= 1f;
            }
        }
        phase = ph;
    }

    /// <summary>Pitch (glide, vibrato) and filter movement, updated every few samples.</summary>
    private void UpdateControl()
    {
        var p = _p;
        float note = _targetNote;
        // Linear in semitones: a quarter of the way from 60 to 64 is 61. With no glide frames the
        // test fails, so nothing divides by zero.
        if (_age < _glideFrames) note = _glideFrom + (_targetNote - _glideFrom) * (_age / (float)_glideFrames);
        if (p.Vibrato > 0)
        {
            // Vibrato fades in over the first quarter second, as a player would add it.
            float depth = p.Vibrato / 100f * Math.Min(1f, _age / (0.25f * Dsp.Rate));
            note += Dsp.Sine(_vibPhase) * depth;
            // Advances by a whole tick's worth of samples, since this runs once per ControlEvery.
            _vibPhase += p.VibratoRate * ControlEvery * Dsp.InvRate;
            if (_vibPhase >= 1f) _vibPhase -= 1f;
        }
        float hz = Dsp.MidiToHz(note);
        float dt = hz * Dsp.InvRate;
        for (int u = 0; u <= _unison; u++) _dts[u] = dt * _ratios[u];
        _dt2 = dt * MathF.Pow(2f, p.Detune / 1200f);
        _dtSub = dt * 0.5f;
        _dtMod = dt * p.FmRatio;
        if (_filtered)
        {
            // The envelope works in octaves: FilterEnv 2 opens the cutoff fourfold at the start,
            // twofold once _filterEnv reaches 0.5.
            float cutoff = _cutoff * MathF.Pow(2f, p.FilterEnv * _filterEnv);
            _filterL.Set(cutoff, p.Resonance);
            if (_unison > 0) _filterR.Set(cutoff, p.Resonance);
        }
        // Decays after use, so the first tick gets the full envelope.
        _filterEnv *= _filterDecay;
    }
}
