/*
 * Synthesizes one drum hit or noise effect and adds it to the mix. The constructor sets decay
 * rates and filters for the Part; Render then runs the matching generator once per frame, hands
 * each sample to Put, and sets Done when the length is used up or the hit has faded. The
 * generators share the clock _t, the envelope _amp, the phase and the filters, all of which carry
 * over between Render calls, so blocks must be rendered in order.
 */
namespace Floatline.Content.Music;

/// <summary>
/// The synthesized drums and effects: kick (a sine falling in pitch with a click), snare (tone and
/// high-passed noise), clap (three quick noise bursts and a tail), hats, shaker or rim, crash, the
/// build's rising noise sweep, and record crackle. Chip kits use stepped noise and a triangle kick.
/// </summary>
internal sealed class DrumVoice : Voice
{
    private readonly DrumKit _kit;
    private readonly float _velocity;
    private readonly int _length;
    private Noise _noise;
    private Svf _filter, _filter2;
    /// <summary>
    /// _phase counts cycles and wraps at 1; _amp and _toneAmp are levels falling from 1, the second
    /// for the snare's tone; _held is the current step of the chip noise.
    /// </summary>
    private float _phase, _amp, _ampDecay, _toneAmp, _toneDecay, _held;
    private int _t;

    public DrumVoice(Part part, DrumKit kit, float velocity, int length, uint seed)
    {
        Part = part;
        _kit = kit;
        _velocity = velocity;
        _length = length;
        // The multiplication wraps around and spreads neighbouring seeds far apart; seed 0 still
        // gives 1.
        _noise = new Noise(seed * 2654435761u + 1);
        _amp = 1f;
        switch (part)
        {
            case Part.Kick:
                _ampDecay = Dsp.DecayCoefficient(kit.KickDecay);
                break;
            case Part.Snare:
                _ampDecay = Dsp.DecayCoefficient(kit.SnareDecay);
                _toneAmp = 1f;
                _toneDecay = Dsp.DecayCoefficient(0.07f);
                _filter.Set(kit.Chip ? 3000f : 1800f, 0.2f);
                break;
            case Part.Clap:
                _ampDecay = Dsp.DecayCoefficient(0.14f);
                _filter.Set(1150f, 0.45f);
                break;
            case Part.Hat:
            case Part.OpenHat:
                _ampDecay = Dsp.DecayCoefficient(part == Part.Hat ? kit.HatDecay : kit.OpenHatDecay);
                _filter.Set(kit.Chip ? 5000f : 7600f, 0.15f);
                _filter2.Set(10500f, 0.3f);
                break;
            case Part.Perc:
                _ampDecay = Dsp.DecayCoefficient(kit.PercIsRim ? 0.025f : 0.06f);
                _filter.Set(kit.PercIsRim ? 2400f : 6200f, 0.5f);
                break;
            case Part.Crash:
                _ampDecay = Dsp.DecayCoefficient(1.8f);
                _filter.Set(4200f, 0.1f);
                _filter2.Set(8000f, 0.2f);
                break;
            // Riser and Vinyl set no decay: their generators leave _amp alone.
            case Part.Riser:
                _filter.Set(300f, 0.55f);
                break;
            case Part.Vinyl:
                _filter.Set(2800f, 0.3f);
                _filter2.Set(5000f, 0f);
                break;
        }
    }

    public override void Render(float[] left, float[] right, int offset, int count)
    {
        // Stops at the end of the hit: with 100 frames left and a count of 256, only 100 are
        // written. With none left, the loops don't run.
        int end = Math.Min(offset + count, offset + (_length - _t));
        switch (Part)
        {
            case Part.Kick: for (int i = offset; i < end; i++) Put(left, right, i, Kick()); break;
            case Part.Snare: for (int i = offset; i < end; i++) Put(left, right, i, Snare()); break;
            case Part.Clap: for (int i = offset; i < end; i++) Put(left, right, i, Clap()); break;
            case Part.Hat or Part.OpenHat: for (int i = offset; i < end; i++) Put(left, right, i, Hat()); break;
            case Part.Perc: for (int i = offset; i < end; i++) Put(left, right, i, Perc()); break;
            case Part.Crash: for (int i = offset; i < end; i++) Put(left, right, i, Crash()); break;
            case Part.Riser: for (int i = offset; i < end; i++) Put(left, right, i, Riser()); break;
            default: for (int i = offset; i < end; i++) Put(left, right, i, Vinyl()); break;
        }
        // A decaying hit ends early once _amp is about 70 dB down, tested once per block. Riser
        // and Vinyl run their full length.
        if (_t >= _length || (_amp < 0.0003f && Part != Part.Riser && Part != Part.Vinyl)) Done = true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Put(float[] left, float[] right, int i, float s)
    {
        // The sample was computed before this call, so the generators see _t = 0 on their first
        // frame. Adding, not assigning, keeps what other voices put in the buffers.
        _t++;
        left[i] += s;
        right[i] += s;
    }

    private float ChipNoise(int hold)
    {
        // Draws a new +1 or −1 every hold frames and repeats it between: a hold of 3 gives 14700
        // steps a second, a coarser noise.
        if (_t % hold == 0) _held = _noise.Next() >= 0 ? 1f : -1f;
        return _held;
    }

    private float Kick()
    {
        float t = _t * Dsp.InvRate;
        // With the default kit the pitch starts at 160 Hz, is near 89 Hz after 38 ms and settles
        // at 48 Hz.
        float hz = _kit.KickEnd + (_kit.KickStart - _kit.KickEnd) * MathF.Exp(-t / (_kit.Chip ? 0.02f : 0.038f));
        _phase += hz * Dsp.InvRate;
        if (_phase >= 1f) _phase -= 1f;
        float body = _kit.Chip ? Dsp.Wave(Waveform.Triangle, _phase, 0, 0) : Dsp.Sine(_phase);
        // The click fades linearly over the first 200 frames, about 4.5 ms.
        float click = _t < 200 ? _noise.Next() * (1f - _t / 200f) * 0.25f : 0f;
        // Velocity is applied before the saturation, so harder hits are also more rounded;
        // KickLevel comes after it and changes loudness alone.
        float s = Dsp.Saturate((body * _amp * 1.25f + click) * _velocity);
        _amp *= _ampDecay;
        return s * _kit.KickLevel;
    }

    private float Snare()
    {
        float t = _t * Dsp.InvRate;
        // The tone starts at one and a half times SnareTone, 285 Hz by default, and drops back
        // with a 10 ms time constant.
        _phase += _kit.SnareTone * (1f + 0.5f * MathF.Exp(-t / 0.01f)) * Dsp.InvRate;
        if (_phase >= 1f) _phase -= 1f;
        float tone = Dsp.Sine(_phase) * _toneAmp * 0.6f;
        float noise = _kit.Chip ? ChipNoise(3) * 0.6f : _filter.High(_noise.Next());
        // Tone and noise fade separately: SnareDecay shapes only the noise.
        float s = (tone + noise * _amp) * _velocity * _kit.SnareLevel;
        _amp *= _ampDecay;
        _toneAmp *= _toneDecay;
        return s;
    }

    private float Clap()
    {
        // Three short bursts 9 ms apart, then the ringing tail: a few hands clapping nearly together.
        int burst = (int)(0.009f * Dsp.Rate);
        // A burst is 396 frames, so the envelope restarts at 1 on frames 0, 396 and 792, and _amp
        // takes over from 1188.
        float env = _t < 3 * burst ? MathF.Exp(-(_t % burst) / (0.0035f * Dsp.Rate)) : _amp;
        // Held at 1 during the bursts, so that the tail starts at full level.
        if (_t >= 3 * burst) _amp *= _ampDecay;
        float s = _filter.Band(_noise.Next()) * 2.2f * env;
        return s * _velocity * _kit.ClapLevel;
    }

    private float Hat()
    {
        float n = _kit.Chip ? ChipNoise(2) : _noise.Next();
        float s = _filter.High(n);
        // The second filter adds a band around 10.5 kHz to the high-passed noise; chip hats stay
        // plain.
        if (!_kit.Chip) s = 0.6f * s + 0.4f * _filter2.Band(n) * 1.5f;
        s *= _amp * _velocity * _kit.HatLevel;
        _amp *= _ampDecay;
        return s;
    }

    private float Perc()
    {
        float s;
        if (_kit.PercIsRim)
        {
            _phase += 1750f * Dsp.InvRate;
            if (_phase >= 1f) _phase -= 1f;
            s = Dsp.Sine(_phase) * 0.7f + _filter.Band(_noise.Next()) * 0.8f;
        }
        else
        {
            // Ramps up over 6 ms, about 265 frames, so the shaker swells in where the rim click
            // starts at once.
            float attack = Math.Min(1f, _t / (0.006f * Dsp.Rate));
            s = _filter.Band(_noise.Next()) * 1.6f * attack;
        }
        s *= _amp * _velocity * _kit.PercLevel;
        _amp *= _ampDecay;
        return s;
    }

    private float Crash()
    {
        float n = _noise.Next();
        float s = (_filter.High(n) * 0.7f + _filter2.Band(n) * 0.5f) * _amp * _velocity * 0.22f;
        _amp *= _ampDecay;
        return s;
    }

    private float Riser()
    {
        float progress = (float)_t / _length;
        // Sweeps five octaves, from 300 Hz through about 1697 Hz halfway towards 9600 Hz. Updating
        // every 32 frames spares a power and a filter setup per sample.
        if (_t % 32 == 0) _filter.Set(300f * MathF.Pow(2f, 5f * progress), 0.55f);
        // The last 3 % fades linearly so the sweep doesn't end in a click: at progress 0.985 the
        // factor is 0.5.
        float fadeOut = progress > 0.97f ? (1f - progress) / 0.03f : 1f;
        return _filter.Band(_noise.Next()) * (0.02f + 0.16f * progress * progress) * fadeOut * _velocity;
    }

    private float Vinyl()
    {
        float n = _noise.Next();
        float hiss = _filter2.Low(n) * 0.006f;
        float crackle = 0f;
        // One draw decides whether this frame has a click, another sets its size and sign.
        if ((_noise.Next() + 1f) < 0.0016f) crackle = _noise.Next() * 0.9f;
        // The band filter runs on silent frames too, because its ringing after a single-sample
        // click is what makes the crackle audible as a short tick.
        return hiss + _filter.Band(crackle) * 0.35f;
    }
}
