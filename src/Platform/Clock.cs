namespace Floatline.Platform;

/// <summary>
/// The runtime's two clocks. Game time advances by the real frame time × <see cref="TimeScale"/>;
/// real time ignores the scale. Times are doubles so that long runs do not drift.
/// </summary>
public sealed class Clock
{
    /// <summary>Longest frame the clock accepts; a longer stall is treated as this much time.</summary>
    public const float MaxFrameTime = 0.1f;

    public const float FixedStep = 0.02f;

    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float RealDeltaTime { get; private set; }
    public float FixedDeltaTime => FixedStep;

    /// <summary>Game time at the current (or last) physics step.</summary>
    public double FixedTime { get; internal set; }

    public long FrameCount { get; private set; }

    /// <summary>Physics steps run since start.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>Frames a second lately: the inverse of the frame time smoothed over the last few dozen frames.</summary>
    public float FrameRate => _smoothedFrameTime > 0 ? 1 / _smoothedFrameTime : 0;

    private float _smoothedFrameTime;
    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal float Advance(float realDelta)
    {
        var dt = Math.Clamp(realDelta, 0f, MaxFrameTime);
        FrameCount++;
        RealDeltaTime = dt;
        RealTime += dt;
        _smoothedFrameTime = FrameCount == 1 ? dt : _smoothedFrameTime + (dt - _smoothedFrameTime) / 16;
        DeltaTime = dt * _timeScale;
        Time += DeltaTime;
        return DeltaTime;
    }
}
