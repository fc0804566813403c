namespace Floatline.Platform.Audio;

/// <summary>
/// The one clock of the music: the position, in seconds of its clip, of the song the player hears now.
/// With a sound device attached it is the frame the device is playing (frames it took, less its latency)
/// traced back through the mix to the music source's play head, less the player's
/// <see cref="OffsetSeconds"/>; it is smoothed, never runs backwards, and snaps only on a large error or
/// when the song is moved (a start, a seek, a resume). Without a device (headless, no sound card) it is
/// not <see cref="IsLive"/> and reads the source's play head, which moves with the game's fixed clock.
/// </summary>
/// <remarks>
/// Read it after the runtime's clock has advanced: the runtime updates it at the start of each frame,
/// so everything that moves with the music in one frame sees the same value. A song that was just moved
/// reads its new position at once: the frames already on their way to the device are counted as the
/// lead-in to it.
/// </remarks>
public sealed class SongClock
{
    /// <summary>An error larger than this moves the clock straight to the heard position.</summary>
    public const double SnapSeconds = 0.05;

    /// <summary>How fast a smaller error is taken in (time constant).</summary>
    public const double SmoothingSeconds = 0.15;

    private const double CloseEnoughSeconds = 0.0005;

    /// <summary>The largest offset the player may set, either way.</summary>
    public const double MaxOffsetSeconds = 1.0;

    private const int TagCapacity = 1 << 17;
    private const int TagMask = TagCapacity - 1;

    private readonly AudioSystem _system;
    // Song seconds of each mixed frame by output index (NaN: the music was not playing in it).
    private readonly double[] _tags = new double[TagCapacity];
    private AudioSource? _source;
    private double _expectedHead = double.NaN;
    // Where the music stood when it last sounded: a stopped or ended song is heard as standing there.
    private double _lastHead = double.NaN;
    private double _time;
    private double _lastNow = double.NaN;
    private bool _hasHeard;
    private double _offset;

    internal SongClock(AudioSystem system)
    {
        _system = system;
        Array.Fill(_tags, double.NaN);
    }

    /// <summary>The music source this clock follows; none, and the clock stands at 0.</summary>
    public AudioSource? Source
    {
        get => _source;
        set
        {
            if (ReferenceEquals(_source, value)) return;
            _source = value;
            _expectedHead = double.NaN;
            _lastHead = double.NaN;
            _hasHeard = false;
        }
    }

    /// <summary>True while a device plays and the clock has heard its source: then <see cref="Time"/> is what the player hears.</summary>
    public bool IsLive { get; private set; }

    /// <summary>The heard song position in seconds (smoothed); the source's play head when not live.</summary>
    public double Time => IsLive ? _time : _source?.PlayHeadSeconds ?? 0;

    /// <summary>The heard position before smoothing (for tests and the overlay).</summary>
    public double RawTime { get; private set; }

    /// <summary>
    /// The player's audio offset in seconds, within ±<see cref="MaxOffsetSeconds"/>: sound that reaches the
    /// player later than the device's buffers tell (a wireless headset) needs a positive offset. It moves
    /// the clock, and so everything that follows the music, by the same amount.
    /// </summary>
    public double OffsetSeconds
    {
        get => _offset;
        set => _offset = double.IsFinite(value) ? Math.Clamp(value, -MaxOffsetSeconds, MaxOffsetSeconds) : 0;
    }

    /// <summary>The device's own latency as it reports it, in seconds.</summary>
    public double DeviceLatencySeconds => (_system.Device?.LatencyFrames ?? 0) / (double)AudioSystem.SampleRate;

    /// <summary>
    /// How far, in song seconds, the source's play head runs ahead of <see cref="Time"/> right now (the
    /// queue, the device's buffer and the offset). To have song position t heard now, put the play head at
    /// t + lead. Zero when not live.
    /// </summary>
    public double LeadSeconds
    {
        get
        {
            if (_scripted is { } script) return script.Lead;
            if (_system.Device is null || !_system.Feed.LastRead.Any) return 0;
            double heard = HeardIndex(out _);
            return (_system.Feed.OutputWritten - heard) * SecondsPerFrame + _offset * Pitch;
        }
    }

    private (double Time, double Lead)? _scripted;

    /// <summary>
    /// A replay of a run ridden with a sound device: the coming frame reads the heard position and lead the
    /// recording kept, instead of a device. None goes back to the device (or the play head).
    /// </summary>
    public void Script((double Time, double Lead)? heard) => _scripted = heard;

    /// <summary>Times the clock jumped to the heard position on a large error (not counting moves of the song).</summary>
    public int Snaps { get; private set; }

    private double Pitch => _source?.Pitch ?? 1f;

    private double SecondsPerFrame => Pitch / (AudioSystem.SampleRate * _system.OutputRatio);

    /// <summary>Start of a frame: reads where the device is and moves the clock towards it.</summary>
    internal void Update()
    {
        if (_scripted is { } script)
        {
            IsLive = true;
            _time = script.Time;
            RawTime = script.Time;
            return;
        }
        var device = _system.Device;
        if (device is null || _source is null || _system.DeviceLost || !_system.Feed.LastRead.Any)
        {
            IsLive = false;
            _lastNow = double.NaN;
            return;
        }
        double now = device.Now;
        double dt = double.IsNaN(_lastNow) ? 0 : Math.Max(0, now - _lastNow);
        _lastNow = now;
        if (!HeardTag(out double raw, out double speed))
        {
            IsLive = _hasHeard;
            return;
        }
        raw -= _offset * Pitch;
        RawTime = raw;
        if (!_hasHeard)
        {
            _hasHeard = true;
            _time = raw;
            IsLive = true;
            return;
        }
        IsLive = true;
        double predicted = _time + dt * speed;
        double error = raw - predicted;
        if (Math.Abs(error) > SnapSeconds)
        {
            _time = raw;
            Snaps++;
            return;
        }
        // A song that stands (paused, ended, the device waiting) has nothing to smooth: take where it stands,
        // so its end is reached exactly rather than approached for ever. So within half a millisecond.
        double next = speed == 0 || Math.Abs(error) < CloseEnoughSeconds ? raw : predicted + error * (1 - Math.Exp(-dt / SmoothingSeconds));
        _time = Math.Max(_time, next);
    }

    /// <summary>Main thread, before a mix is queued: records the song position of each frame of it.</summary>
    internal void TagMix(long firstIndex, int frames, bool sounding, bool paused, double head)
    {
        if (_source is null || (!sounding && !paused))
        {
            for (int i = 0; i < frames; i++) _tags[(firstIndex + i) & TagMask] = _lastHead;
            _expectedHead = double.NaN;
            return;
        }
        if (paused)
        {
            for (int i = 0; i < frames; i++) _tags[(firstIndex + i) & TagMask] = head;
            _expectedHead = head;
            _lastHead = head;
            return;
        }
        double step = SecondsPerFrame;
        if (head != _expectedHead) Retag(firstIndex, head, step);
        double end = _source.Clip?.Length ?? double.MaxValue;
        for (int i = 0; i < frames; i++) _tags[(firstIndex + i) & TagMask] = Math.Min(head + i * step, end);
        _lastHead = Math.Min(head + frames * step, end);
    }

    /// <summary>Main thread, after the mix: where the source's play head was left.</summary>
    internal void EndMix(bool sounding, double head) => _expectedHead = sounding ? head : double.NaN;

    /// <summary>The source was started, moved or resumed: the frames on their way become its lead-in, and the clock jumps there.</summary>
    internal void PlayHeadMoved(AudioSource source)
    {
        if (!ReferenceEquals(source, _source) || !source.IsPlaying) return;
        double head = source.PlayHeadSeconds;
        _expectedHead = head;
        _lastHead = head;
        if (_system.Device is null || !_system.Feed.LastRead.Any) return;
        Retag(_system.Feed.OutputWritten, head, SecondsPerFrame);
        if (HeardTag(out double raw, out _))
        {
            raw -= _offset * Pitch;
            RawTime = raw;
            _time = raw;
            _hasHeard = true;
            IsLive = !_system.DeviceLost;
        }
    }

    // Frames not heard yet, up to the next frame the mixer writes, are tagged as leading into `head`.
    private void Retag(long nextIndex, double head, double step)
    {
        double heard = _system.Device is null ? nextIndex : HeardIndex(out _);
        long from = Math.Max((long)Math.Floor(heard), nextIndex - TagCapacity + 1);
        for (long i = from; i < nextIndex; i++) _tags[i & TagMask] = head - (nextIndex - i) * step;
    }

    private double HeardIndex(out bool silent)
    {
        var device = _system.Device!;
        var (index, isSilent) = _system.Feed.HeardOutputIndex(device.Now, device.LatencyFrames);
        silent = isSilent;
        return index;
    }

    private bool HeardTag(out double seconds, out double speed)
    {
        double index = HeardIndex(out bool silent);
        long written = _system.Feed.OutputWritten;
        seconds = 0;
        speed = 0;
        if (written == 0) return false;
        index = Math.Clamp(index, written - TagCapacity + 2, written - 1);
        long i0 = (long)Math.Floor(index);
        double t0 = _tags[i0 & TagMask];
        if (double.IsNaN(t0)) return false;
        double t1 = i0 + 1 < written ? _tags[(i0 + 1) & TagMask] : t0;
        double gap = t1 - t0;
        // Neighbours more than a few frames apart straddle a seek: no slope to follow across it.
        bool contiguous = !double.IsNaN(t1) && gap >= 0 && gap < 8.0 / AudioSystem.SampleRate;
        seconds = contiguous ? t0 + gap * (index - i0) : t0;
        speed = contiguous && !silent ? Math.Clamp(gap * AudioSystem.SampleRate * _system.OutputRatio, 0, 4) : 0;
        return true;
    }
}
