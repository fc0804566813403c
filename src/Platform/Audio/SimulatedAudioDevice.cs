namespace Floatline.Platform.Audio;

/// <summary>
/// A sound device for tests and tools, driven by <see cref="Advance"/> instead of a thread: its converter
/// plays <see cref="AudioSystem.SampleRate"/> × <see cref="ClockRatio"/> frames per second of its time,
/// keeps <see cref="BufferFrames"/> (its latency) buffered, and reads <see cref="PeriodFrames"/> at a time
/// from the mixer whenever a period of room opens, stamping each read with its own time. It records every
/// frame it plays, so a test can tell exactly what was heard when. <see cref="Freeze"/> holds it still for a
/// while (a device held up), <see cref="Lose"/> makes it stop for good (unplugged).
/// </summary>
public sealed class SimulatedAudioDevice : IAudioDevice
{
    private readonly AudioSystem _audio;
    private readonly List<float> _played = new();
    private float[] _chunk;
    private double _now;
    private double _start;
    private long _read;
    private bool _lost;
    private double _frozenUntil = double.NegativeInfinity;
    private double _frozenFor;

    /// <param name="audio">The mixer it reads from; the device attaches itself.</param>
    /// <param name="clockRatio">Its clock against the game's (1.001: it plays 0.1 % fast).</param>
    /// <param name="latencySeconds">Its buffer, in seconds of sound.</param>
    /// <param name="periodFrames">Frames per read.</param>
    public SimulatedAudioDevice(AudioSystem audio, double clockRatio = 1.0, double latencySeconds = 0.05, int periodFrames = 512)
    {
        if (clockRatio <= 0) throw new ArgumentOutOfRangeException(nameof(clockRatio));
        if (periodFrames <= 0) throw new ArgumentOutOfRangeException(nameof(periodFrames));
        _audio = audio;
        ClockRatio = clockRatio;
        PeriodFrames = periodFrames;
        BufferFrames = Math.Max(periodFrames, (int)Math.Round(latencySeconds * AudioSystem.SampleRate / periodFrames) * periodFrames);
        _chunk = new float[periodFrames * 2];
        audio.AttachDevice(this);
        // The device starts by filling its buffer, then its converter starts playing.
        while (_read < BufferFrames) ReadPeriod();
    }

    public double ClockRatio { get; }
    public int PeriodFrames { get; }
    public int BufferFrames { get; }

    public double Now => _now;

    public int LatencyFrames => BufferFrames;

    /// <summary>Every frame it played (interleaved stereo), in its own frame order.</summary>
    public IReadOnlyList<float> Played => _played;

    /// <summary>Frames it has played by now.</summary>
    public long FramesPlayed => Math.Min(_read, (long)PlayedAt(_now));

    /// <summary>Lets <paramref name="seconds"/> of its time pass: it plays, and reads as room opens.</summary>
    public void Advance(double seconds)
    {
        double end = _now + Math.Max(0, seconds);
        while (!_lost)
        {
            double next = ReadTime();
            if (next > end) break;
            _now = Math.Max(_now, next);
            ReadPeriod();
        }
        _now = end;
    }

    /// <summary>Holds the device still for <paramref name="seconds"/> from now (it neither plays nor reads), then it goes on.</summary>
    public void Freeze(double seconds)
    {
        _frozenUntil = _now + seconds;
        _frozenFor = seconds;
        _start += seconds;
    }

    /// <summary>The device stops reading and playing for good.</summary>
    public void Lose() => _lost = true;

    /// <summary>
    /// The device frame being heard at its time <paramref name="t"/> (fractional), or a negative value
    /// before it started. Frames beyond those it read were never played.
    /// </summary>
    public double HeardFrameAt(double t) => PlayedAt(t);

    private double PlayedAt(double t)
    {
        double rate = AudioSystem.SampleRate * ClockRatio;
        double frozenFrom = _frozenUntil - _frozenFor;
        if (t < frozenFrom) return (t - (_start - _frozenFor)) * rate;
        if (t < _frozenUntil) t = _frozenUntil;
        return (t - _start) * rate;
    }

    // A period is read the moment the converter has played a period of the buffer.
    private double ReadTime()
    {
        double t = _start + (_read - BufferFrames + PeriodFrames) / (AudioSystem.SampleRate * ClockRatio);
        return Math.Max(t, _frozenUntil);
    }

    private void ReadPeriod()
    {
        _audio.ReadOutput(_chunk, _now);
        for (int i = 0; i < _chunk.Length; i++) _played.Add(_chunk[i]);
        _read += PeriodFrames;
    }
}
