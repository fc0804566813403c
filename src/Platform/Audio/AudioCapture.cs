namespace Floatline.Platform.Audio;

/// <summary>
/// A recording of the mixer's output (interleaved stereo) from the moment it was started, with level
/// measures over stretches of it. Dispose it to stop recording.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    private readonly AudioSystem _system;
    private float[] _samples = new float[AudioSystem.SampleRate * 2];
    private int _length;

    internal AudioCapture(AudioSystem system, int sampleRate)
    {
        _system = system;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Stereo frames recorded.</summary>
    public int FrameCount => _length / 2;

    /// <summary>Seconds recorded.</summary>
    public double Duration => (double)FrameCount / SampleRate;

    /// <summary>The recorded samples, interleaved left, right.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _length);

    /// <summary>The largest absolute sample between two times (seconds from the start of the recording).</summary>
    public float Peak(double fromSeconds, double toSeconds)
    {
        var span = Range(fromSeconds, toSeconds);
        float peak = 0f;
        foreach (var s in span) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>The root mean square of the samples between two times.</summary>
    public float Rms(double fromSeconds, double toSeconds)
    {
        var span = Range(fromSeconds, toSeconds);
        if (span.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in span) sum += (double)s * s;
        return (float)Math.Sqrt(sum / span.Length);
    }

    /// <summary>The mean left sample between two times (useful with constant test clips).</summary>
    public float MeanLeft(double fromSeconds, double toSeconds)
    {
        var span = Range(fromSeconds, toSeconds);
        if (span.Length == 0) return 0f;
        double sum = 0;
        for (int i = 0; i < span.Length; i += 2) sum += span[i];
        return (float)(sum / (span.Length / 2));
    }

    public void Clear() => _length = 0;

    public void Dispose() => _system.StopCapture(this);

    internal void Append(ReadOnlySpan<float> block)
    {
        if (_length + block.Length > _samples.Length)
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _length + block.Length));
        block.CopyTo(_samples.AsSpan(_length));
        _length += block.Length;
    }

    private ReadOnlySpan<float> Range(double fromSeconds, double toSeconds)
    {
        int from = Math.Clamp((int)Math.Round(fromSeconds * SampleRate), 0, FrameCount);
        int to = Math.Clamp((int)Math.Round(toSeconds * SampleRate), from, FrameCount);
        return _samples.AsSpan(from * 2, (to - from) * 2);
    }
}
