namespace Floatline.Platform.Audio;

/// <summary>
/// Plays a clip through an output group: volume 0..1, pitch as the playback rate (2 = an octave up and twice
/// as fast), loop, and a play head in seconds. One-shots play other clips over it on the same output without
/// touching the main clip. A source sounds only while its object is active and the component enabled; the
/// runtime's <see cref="AudioSystem"/> moves its play head as it mixes.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots a source keeps at once; a new one past this replaces the oldest.</summary>
    public const int MaxOneShots = 16;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private double _position;
    private bool _playing;
    private bool _paused;
    private float _lastGain = -1f;
    // Room for every one-shot that may play at once, so a first sound in a run grows nothing.
    private List<OneShot> _oneShots = new(MaxOneShots);
    private bool _registered;

    private struct OneShot
    {
        public AudioClip Clip;
        public double Position;
        public float Scale;
        public float LastGain;
    }

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the source and puts the play head at 0.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _playing = false;
            _paused = false;
            _position = 0;
        }
    }

    /// <summary>The group this source outputs to; none plays straight to the output.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Volume, kept within 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate, kept within 0..4 (1 = as recorded). At 0 the play head stands still and nothing sounds.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 4f);
    }

    /// <summary>Whether the clip starts again from 0 when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>True while the clip plays: after <see cref="Play"/> or <see cref="UnPause"/>, until it is paused, stopped or ends.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>True while paused (the play head kept).</summary>
    public bool IsPaused => _playing && _paused;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>
    /// The play head in seconds. Setting it clamps to 0..<see cref="AudioClip.Length"/> (a negative time
    /// starts at 0; with looping, times past the end wrap round). It works while stopped, paused or playing.
    /// </summary>
    public float Time
    {
        get => _clip is null ? 0f : (float)(_position / _clip.SampleRate);
        set
        {
            if (_clip is null) return;
            double frames = (double)value * _clip.SampleRate;
            if (double.IsNaN(frames) || frames < 0) frames = 0;
            if (frames >= _clip.FrameCount)
                frames = Loop && _clip.FrameCount > 0 ? frames % _clip.FrameCount : _clip.FrameCount;
            _position = frames;
            MovedPlayHead();
        }
    }

    /// <summary>
    /// The play head in seconds as the mixer keeps it: negative during the silence <see cref="Seek"/> put
    /// before the clip's start.
    /// </summary>
    public double PlayHeadSeconds => _clip is null ? 0 : _position / _clip.SampleRate;

    /// <summary>
    /// Puts the play head at <paramref name="seconds"/>, like <see cref="Time"/>, except that a negative time
    /// is that much silence before the clip starts (a song scheduled to begin a moment from now).
    /// </summary>
    public void Seek(double seconds)
    {
        if (_clip is null) return;
        if (double.IsNaN(seconds)) seconds = 0;
        if (seconds >= 0)
        {
            Time = (float)seconds;
            return;
        }
        _position = Math.Max(seconds, -3600) * _clip.SampleRate;
        MovedPlayHead();
    }

    /// <summary>Plays the clip from the start (a paused or playing clip restarts). Starts rendering a clip that is not rendered yet.</summary>
    public void Play()
    {
        if (_clip is null) return;
        _clip.Prepare();
        _position = 0;
        _playing = true;
        _paused = false;
        _lastGain = -1f;
        MovedPlayHead();
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_playing) _paused = true;
    }

    /// <summary>Continues a paused clip from where it was paused; does nothing otherwise.</summary>
    public void UnPause()
    {
        if (_playing && _paused)
        {
            _paused = false;
            _lastGain = -1f;
            MovedPlayHead();
        }
    }

    /// <summary>Stops the clip and every one-shot; the play head returns to 0.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
        _oneShots.Clear();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> × <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        clip.Prepare();
        if (_oneShots.Count >= MaxOneShots) _oneShots.RemoveAt(0);
        _oneShots.Add(new OneShot { Clip = clip, Position = 0, Scale = Math.Clamp(volumeScale, 0f, 1f), LastGain = -1f });
    }

    protected internal override void OnEnable() => SetRegistered(true);

    protected internal override void OnDisable() => SetRegistered(false);

    protected internal override void OnDestroy() => SetRegistered(false);

    private void SetRegistered(bool on)
    {
        if (_registered == on) return;
        _registered = on;
        if (on) Runtime.Audio.AddSource(this);
        else Runtime.Audio.RemoveSource(this);
    }

    /// <summary>
    /// Waits until the clips this source sounds have rendered the music the next <paramref name="outputFrames"/>
    /// output frames read (or their renderers ended), each wait at most <paramref name="timeoutMs"/>.
    /// </summary>
    internal void WaitForRenders(int outputFrames, int outputRate, int timeoutMs)
    {
        if (_paused) return;
        if (_playing && _clip is not null) Await(_clip, _position, Loop);
        for (int i = 0; i < _oneShots.Count; i++) Await(_oneShots[i].Clip, _oneShots[i].Position, false);

        void Await(AudioClip clip, double position, bool loop)
        {
            double end = position + (double)_pitch * clip.SampleRate / outputRate * outputFrames + 1;
            int needed = loop || end >= clip.FrameCount ? clip.FrameCount : (int)Math.Ceiling(end);
            clip.WaitForFrames(needed, timeoutMs);
        }
    }

    // The song clock hears of every start, seek and resume of its source at once.
    private void MovedPlayHead()
    {
        if (_registered && IsPlaying) Runtime.Audio.PlayHeadMoved(this);
    }

    /// <summary>Adds this source's sound for the next frames to <paramref name="output"/> (interleaved stereo) and moves its play heads.</summary>
    /// <remarks>With <paramref name="silent"/> (nobody listens) the play heads move the same and nothing is mixed.</remarks>
    internal void MixInto(Span<float> output, double outputRate, bool silent = false)
    {
        bool sounding = _playing && !_paused;
        if (!sounding && _oneShots.Count == 0) return;
        if (_paused) return;
        float groupGain = OutputGroup?.Gain ?? 1f;
        float gain = silent ? 0f : _volume * groupGain;
        if (sounding && _clip is not null)
        {
            float from = silent ? 0f : _lastGain < 0 ? gain : _lastGain;
            double step = (double)_pitch * _clip.SampleRate / outputRate;
            var clipOutput = output;
            if (_position < 0 && step > 0)
            {
                // The silence before a scheduled start: the play head walks up to 0, then the clip begins.
                int lead = (int)Math.Min(output.Length / 2, Math.Ceiling(-_position / step));
                _position += lead * step;
                if (_position > -1e-9) _position = 0;
                clipOutput = output[(lead * 2)..];
            }
            if (_position >= 0 && !AudioVoice.Mix(_clip, ref _position, Loop, step, from, gain, clipOutput))
            {
                _playing = false;
                _position = 0;
            }
            if (!silent) _lastGain = gain;
        }
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var shot = _oneShots[i];
            float target = gain * shot.Scale;
            float from = silent ? 0f : shot.LastGain < 0 ? target : shot.LastGain;
            double step = (double)_pitch * shot.Clip.SampleRate / outputRate;
            bool goesOn = AudioVoice.Mix(shot.Clip, ref shot.Position, false, step, from, target, output);
            if (!silent) shot.LastGain = target;
            if (goesOn) _oneShots[i] = shot;
            else _oneShots.RemoveAt(i--);
        }
    }
}
