/*
 * Each run moves the simulated device and then the runtime by the same step, decodes the song
 * position heard at that moment and compares it with the song clock. Play wraps this loop, adds an
 * optional stall, walks the whole played stream for uneven steps and returns the measurements as a
 * Run, on which the theories set their limits. The other tests drive the loop by hand for a lost
 * device and a seek, or run with no device at all.
 */
using Floatline.Platform.Audio;

namespace Floatline.Platform.Tests;

/// <summary>
/// The mixer against a simulated sound device whose clock is a little off the game's. The song is a
/// <see cref="PositionSignal"/>, so what the device played tells exactly which song frame was heard when.
/// </summary>
public class SongClockTests
{
    private const float Step = 1f / 60f;

    private static AudioClip PositionRamp(double seconds) => PositionSignal.Create(seconds);

    private static double Decode(IReadOnlyList<float> played, long frame, double clipFrames = double.MaxValue) =>
        PositionSignal.Decode(played, frame, clipFrames);

    /// <summary>
    /// Clock error is in seconds, WorstGap in song frames beyond the expected step of one, and the
    /// nudge is a fraction of the output ratio. HeardEnd is device time and stays NaN if the song's
    /// end is never heard.
    /// </summary>
    private sealed record Run(double WorstClockError, double WorstGap, int Jumps, double LargestNudge, long Skipped, double HeardEnd, double ClockAtEnd);

    private static Run Play(double ratio, double latency, int period, double seconds, double stallAt = -1, double stallFor = 0, bool freezeDevice = false)
    {
        using var rt = new Runtime();
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Clip = PositionRamp(seconds);
        var device = new SimulatedAudioDevice(rt.Audio, ratio, latency, period);
        rt.Audio.SongClock.Source = source;
        source.Play();
        double worst = 0, clockAtEnd = double.NaN, heardEnd = double.NaN;
        // The worst clock error is only gathered after this time, so the first second, in which
        // the clock settles, does not count.
        double settleUntil = 1.0;
        // A negative stallAt means no stall, as the flag then starts out set.
        bool stalled = stallAt < 0;
        for (double t = 0; t < seconds + 1; t += Step)
        {
            if (!stalled && t >= stallAt)
            {
                stalled = true;
                if (freezeDevice)
                {
                    // Here the device is the one held up, while the game ticks on at its usual
                    // step.
                    device.Freeze(stallFor);
                    device.Advance(Step);
                    rt.Tick(Step);
                }
                else
                {
                    // The game's thread is held up: the device plays on, the game's next frame is a long one.
                    device.Advance(stallFor);
                    rt.Tick((float)stallFor);
                }
                // The loop's t grows by one Step for this pass even if the stall took stallFor at
                // once, so a 0.3 s stall leaves the error uncounted for 1.3 s of loop time.
                settleUntil = t + stallFor + 1.0;
                continue;
            }
            device.Advance(Step);
            rt.Tick(Step);
            // NaN means no position could be decoded at the frame heard now, and the pass is then
            // skipped.
            double heard = Decode(device.Played, (long)Math.Floor(device.HeardFrameAt(device.Now))) / AudioSystem.SampleRate;
            if (double.IsNaN(heard)) continue;
            // The device time at which the end is first heard is kept, and every later pass stops
            // here, so clockAtEnd holds the reading of the last pass before it.
            if (!double.IsNaN(heardEnd) || heard > seconds - 0.001) { heardEnd = double.IsNaN(heardEnd) ? device.Now : heardEnd; continue; }
            Assert.True(rt.Audio.SongClock.IsLive);
            if (t > settleUntil) worst = Math.Max(worst, Math.Abs(rt.Audio.SongClock.Time - heard));
            clockAtEnd = rt.Audio.SongClock.Time;
        }

        // Walk what the device played: each song frame follows the last by one step of the output ratio.
        double last = double.NaN, worstGap = 0;
        int jumps = 0;
        // A frame takes two samples, so both 2f and 2f + 1 must exist.
        for (long f = 0; 2 * f + 1 < device.Played.Count; f++)
        {
            double pos = Decode(device.Played, f, seconds * AudioSystem.SampleRate);
            // A stretch that does not decode breaks the chain, so the step across it is not taken
            // for a jump.
            if (double.IsNaN(pos)) { last = double.NaN; continue; }
            if (!double.IsNaN(last))
            {
                // The gap is how far a step is from exactly one frame: 100 to 101.001 gives 0.001
                // and feeds worstGap, 100 to 103 gives 2 and counts as a jump.
                double gap = Math.Abs(pos - last - 1);
                if (gap > 0.5) jumps++;
                else worstGap = Math.Max(worstGap, gap);
            }
            last = pos;
        }
        return new Run(worst, worstGap, jumps, rt.Audio.LargestRatioNudge, rt.Audio.SkippedFrames, heardEnd, clockAtEnd);
    }

    /// <summary>
    /// The nudge limit follows the ratio: at 1.001 it is 0.001 + 0.0007 = 0.0017, at 1.0 just
    /// 0.0007.
    /// </summary>
    [Theory]
    [InlineData(0.999, 0.02, 256)]
    [InlineData(0.999, 0.2, 1024)]
    [InlineData(1.0, 0.02, 512)]
    [InlineData(1.0, 0.1, 1024)]
    [InlineData(1.001, 0.02, 256)]
    [InlineData(1.001, 0.2, 1024)]
    public void OverAWholeSongNothingIsDroppedOrRepeatedAndTheClockIsWhatIsHeard(double ratio, double latency, int period)
    {
        var run = Play(ratio, latency, period, seconds: 90);
        Assert.True(run.Jumps == 0 && run.Skipped == 0, run.ToString());
        Assert.True(run.WorstGap < 0.01, $"frames stepped unevenly by {run.WorstGap}");
        Assert.True(run.WorstClockError < 0.005, $"clock off what is heard by {run.WorstClockError * 1000:F2} ms");
        // A device 0.1 % off needs a 0.1 % nudge; the loop may overshoot a little, never towards audible.
        Assert.True(run.LargestNudge < Math.Abs(ratio - 1) + 0.0007, $"ratio moved by {run.LargestNudge:P3}");
    }

    [Theory]
    [InlineData(0.999, false)]
    [InlineData(1.001, false)]
    [InlineData(1.001, true)]
    public void AStallMidSongSkipsOnceCleanlyAndTheClockAgreesAfter(double ratio, bool freezeDevice)
    {
        var run = Play(ratio, 0.05, 512, seconds: 40, stallAt: 20, stallFor: 0.3, freezeDevice: freezeDevice);
        Assert.True(run.Jumps <= 1, run.ToString());
        Assert.True(run.WorstClockError < 0.005, $"clock off what is heard by {run.WorstClockError * 1000:F2} ms");
    }

    [Fact]
    public void WithoutADeviceTheClockIsThePlayHeadAndNothingIsQueued()
    {
        using var rt = new Runtime();
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Clip = PositionRamp(5);
        rt.Audio.SongClock.Source = source;
        source.Play();
        rt.Advance(1f);
        Assert.False(rt.Audio.SongClock.IsLive);
        Assert.Equal(1.0, rt.Audio.SongClock.Time, 3);
        Assert.Equal(0, rt.Audio.QueuedFrames);
        Assert.Equal(1.0, rt.Audio.OutputRatio);
    }

    [Fact]
    public void ADeviceThatStopsReadingIsReportedLostOnceAndTheClockLetsGo()
    {
        using var rt = new Runtime();
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Clip = PositionRamp(10);
        var device = new SimulatedAudioDevice(rt.Audio);
        rt.Audio.SongClock.Source = source;
        source.Play();
        int lost = 0;
        rt.Audio.DeviceLostDetected += () => lost++;
        // Two seconds of normal reading come first, so that the clock is live before the loss.
        for (int i = 0; i < 120; i++) { device.Advance(Step); rt.Tick(Step); }
        Assert.True(rt.Audio.SongClock.IsLive);
        device.Lose();
        // The loss has two seconds to be noticed, and the count of 1 shows it is not reported
        // again on later ticks.
        for (int i = 0; i < 120; i++) { device.Advance(Step); rt.Tick(Step); }
        Assert.Equal(1, lost);
        Assert.True(rt.Audio.DeviceLost);
        Assert.False(rt.Audio.SongClock.IsLive);
    }

    [Fact]
    public void ASeekIsHeardAtOnceThroughTheLeadAndTheOffsetMovesTheClock()
    {
        using var rt = new Runtime();
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Clip = PositionRamp(30);
        var device = new SimulatedAudioDevice(rt.Audio, 1.0, 0.1, 512);
        var clock = rt.Audio.SongClock;
        clock.Source = source;
        source.Play();
        for (int i = 0; i < 120; i++) { device.Advance(Step); rt.Tick(Step); }
        double lead = clock.LeadSeconds;
        Assert.InRange(lead, 0.1, 0.2);
        // The clock runs behind the play head by the lead, so the seek aims that much further:
        // with a lead of 0.15 it goes to 10.15, and the clock must read 10 before any tick.
        source.Seek(10 + lead);
        Assert.True(Math.Abs(clock.Time - 10) < 0.001, $"{clock.Time} {clock.RawTime} {clock.IsLive}");
        for (int i = 0; i < 60; i++) { device.Advance(Step); rt.Tick(Step); }
        double heard = Decode(device.Played, (long)device.HeardFrameAt(device.Now)) / AudioSystem.SampleRate;
        Assert.Equal(11, heard, 1);
        Assert.Equal(heard, clock.Time, 2);

        // A positive offset makes the clock read earlier than what is heard: 12 heard gives 11.8.
        clock.OffsetSeconds = 0.2;
        for (int i = 0; i < 60; i++) { device.Advance(Step); rt.Tick(Step); }
        heard = Decode(device.Played, (long)device.HeardFrameAt(device.Now)) / AudioSystem.SampleRate;
        Assert.Equal(heard - 0.2, clock.Time, 2);
    }
}
