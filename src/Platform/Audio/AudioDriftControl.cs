namespace Floatline.Platform.Audio;

/// <summary>
/// Keeps the output queue near its target against a device whose clock runs a little faster or slower
/// than the game's: a proportional-integral control on the queue's smoothed level that nudges the
/// mixer's output rate (its resampling ratio). The nudge is kept within <see cref="MaxNudge"/> and changes
/// by at most <see cref="MaxSlewPerSecond"/>, far below anything heard; frames are never dropped for drift.
/// </summary>
internal sealed class AudioDriftControl
{
    /// <summary>Largest departure of the ratio from 1 (0.3 %, well under what an ear notices as pitch).</summary>
    public const double MaxNudge = 0.003;

    /// <summary>Fastest change of the ratio, per second.</summary>
    public const double MaxSlewPerSecond = 0.0005;

    // A slow loop (natural rate 0.03 rad/s, damping 0.8): a 0.1 % clock difference is taken up within
    // about a minute with some 15 ms of queue error at most, the saw-tooth of period reads and a game's
    // uneven frames move the ratio by hundredths of a percent, and a clock that matches is barely touched.
    private const double Proportional = 0.05;
    private const double Integral = 0.001;
    private const double LevelSmoothingSeconds = 0.5;

    private double _level = double.NaN;
    private double _integral;

    public double Ratio { get; private set; } = 1.0;

    /// <summary>The largest |ratio − 1| since the last <see cref="ResetStatistics"/>.</summary>
    public double LargestNudge { get; private set; }

    /// <summary>The largest change of the ratio in one update since the last <see cref="ResetStatistics"/>.</summary>
    public double LargestStep { get; private set; }

    /// <summary>Takes the queue's level after a frame's mix and returns the ratio for the next mix.</summary>
    public double Update(int queuedFrames, int targetFrames, double dt)
    {
        if (dt <= 0) return Ratio;
        if (double.IsNaN(_level)) _level = queuedFrames;
        _level += (queuedFrames - _level) * (1 - Math.Exp(-dt / LevelSmoothingSeconds));
        double error = (_level - targetFrames) / AudioSystem.SampleRate;
        _integral = Math.Clamp(_integral + error * dt, -MaxNudge / Integral, MaxNudge / Integral);
        double wanted = Math.Clamp(1.0 - Proportional * error - Integral * _integral, 1 - MaxNudge, 1 + MaxNudge);
        double slew = MaxSlewPerSecond * dt;
        double next = Math.Clamp(wanted, Ratio - slew, Ratio + slew);
        LargestStep = Math.Max(LargestStep, Math.Abs(next - Ratio));
        Ratio = next;
        LargestNudge = Math.Max(LargestNudge, Math.Abs(Ratio - 1));
        return Ratio;
    }

    /// <summary>Starts over at ratio 1 (a new device); the queue's history means nothing to it.</summary>
    public void Reset()
    {
        _level = double.NaN;
        _integral = 0;
        Ratio = 1.0;
    }

    /// <summary>Restarts the smoothing after a skip or a dry spell, keeping the learnt clock difference.</summary>
    public void Resync() => _level = double.NaN;

    public void ResetStatistics()
    {
        LargestNudge = 0;
        LargestStep = 0;
    }
}
