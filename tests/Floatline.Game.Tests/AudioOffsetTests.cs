/*
 * Tests how taps along with a click become the stored audio offset. The first tests take the parts
 * alone: TapCalibration's median, AudioOffset's snapping, and its storing and applying to the song
 * clock. The last one runs the calibration screen against a simulated device, with a scripted
 * listener who taps on each click heard late.
 */
using Floatline.Game.Audio;
using Floatline.Platform;
using Floatline.Platform.Audio;
using Floatline.Platform.Storage;

namespace Floatline.Game.Tests;

public class AudioOffsetTests
{
    [Theory]
    [InlineData(new[] { 0.031, 0.029, 0.035, 0.030, 0.028, 0.040, 0.033, 0.032 }, 0.0315)]
    [InlineData(new[] { -0.020, -0.010, -0.015, -0.012, -0.018, -0.011, -0.016, -0.014, -0.013 }, -0.014)]
    // A stray key 300 ms off a click and a double press 200 ms late are left out, not averaged in.
    [InlineData(new[] { 0.050, 0.300, 0.048, 0.052, 0.200, 0.049, 0.051, 0.047, 0.053, 0.050 }, 0.050)]
    public void CalibrationFromTapsGivesTheirMedian(double[] late, double median)
    {
        var taps = new TapCalibration(0.5, 0.5);
        // Taps fall on successive beats from 1.5 s, each moved by its lateness. With an even count
        // the median is the mean of the middle two: 0.031 and 0.032 give 0.0315.
        for (int i = 0; i < late.Length; i++) taps.AddTap(0.5 + 0.5 * (i + 2) + late[i]);
        Assert.Equal(median, taps.Median!.Value, 6);
    }

    [Fact]
    public void FewerThanEightTapsWithinTheWindowSetNothing()
    {
        var taps = new TapCalibration(0.5, 0.5);
        for (int i = 0; i < 7; i++) Assert.True(taps.AddTap(1 + i * 0.5 + 0.02));
        // 160 ms late is outside the window and NaN is no time at all; both are refused and not
        // counted, so seven taps remain. The tap at 4.851 s, 149 ms early, is accepted as the
        // eighth and yields a median.
        Assert.False(taps.AddTap(5.0 + 0.16));
        Assert.False(taps.AddTap(double.NaN));
        Assert.Null(taps.Median);
        Assert.True(taps.AddTap(5.0 - 0.149));
        Assert.NotNull(taps.Median);
    }

    /// <summary>
    /// Values go to the nearest step, halves away from zero (-2.5 gives -5), are held within 500
    /// either way, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(37, 35)]
    [InlineData(38, 40)]
    [InlineData(-2.5, -5)]
    [InlineData(900, 500)]
    [InlineData(-1e9, -500)]
    [InlineData(double.NaN, 0)]
    public void OffsetsSnapToFiveMillisecondsWithinHalfASecond(double ms, int stored) => Assert.Equal(stored, AudioOffset.Snap(ms));

    [Fact]
    public void TheOffsetIsStoredUnderItsOwnKeyAndMovesTheSongClock()
    {
        using var rt = new Runtime(new RuntimeOptions { Store = new MemoryKeyValueStore() });
        Assert.Equal(0, AudioOffset.Read(rt.Store));
        AudioOffset.Set(rt, 123);
        Assert.Equal(125, rt.Store.GetInt(AudioOffset.Key));
        Assert.Equal(0.125, rt.Audio.SongClock.OffsetSeconds, 6);
        // Clearing the clock and writing the store directly shows that Apply itself reads the key
        // and limits it: 7000 ms becomes 0.5 s.
        rt.Audio.SongClock.OffsetSeconds = 0;
        rt.Store.SetInt(AudioOffset.Key, 7000);
        AudioOffset.Apply(rt);
        Assert.Equal(0.5, rt.Audio.SongClock.OffsetSeconds, 6);
    }

    [Theory]
    [InlineData(0.04, 1.0)]
    [InlineData(0.12, 1.001)]
    [InlineData(-0.03, 0.999)]
    public void TappingAlongWithTheHeardClickSetsTheOffsetTheEarNeeds(double late, double ratio)
    {
        // The player hears each click `late` seconds after the device's buffers say (a headset, say) and
        // taps on what they hear; the screen must find that lateness, to the 5 ms step.
        const double step = 1 / 240.0;
        using var rt = new Runtime(new RuntimeOptions { Store = new MemoryKeyValueStore() });
        var device = new SimulatedAudioDevice(rt.Audio, ratio, 0.06, 512);
        var screen = new SceneObject("Calibration");
        var calibration = screen.AddComponent<AudioCalibration>();
        calibration.click = new SceneObject("Click", screen.Transform).AddComponent<AudioSource>();
        screen.SetActive(false);
        for (int i = 0; i < 30; i++) { device.Advance(step); rt.Tick((float)step); }
        calibration.Open();

        // The ear taps at each click's onset in what the device played, `late` seconds after it played it.
        long scanned = 0, quietSince = 0;
        for (int i = 0; i < 12 / step; i++)
        {
            device.Advance(step);
            long heard = (long)Math.Floor(device.HeardFrameAt(device.Now - late));
            bool onset = false;
            // Goes on from where the last step stopped, so each frame is examined once. Samples
            // are interleaved in pairs, hence the index 2 * scanned.
            for (; scanned <= heard && 2 * scanned < device.Played.Count; scanned++)
            {
                if (Math.Abs(device.Played[(int)(2 * scanned)]) < 0.02f) continue;
                // quietSince holds the last loud frame, so a new onset needs more than 2000 frames
                // without one. Zero crossings inside a click therefore do not cause a second tap.
                if (scanned - quietSince > 2000) onset = true;
                quietSince = scanned;
            }
            // Pressed before the tick, so the screen sees the tap in the same step as the click is
            // heard.
            if (onset) rt.Input.PressAnyButton();
            rt.Tick((float)step);
        }
        Assert.True(calibration.Taps.Count >= 16, $"{calibration.Taps.Count} taps counted");
        // One 5 ms step of error is allowed: a lateness of 0.12 s accepts 115 to 125.
        Assert.InRange(AudioOffset.Read(rt.Store), AudioOffset.Snap(late * 1000) - 5, AudioOffset.Snap(late * 1000) + 5);
        calibration.Close();
        Assert.Equal(late, rt.Audio.SongClock.OffsetSeconds, 0.006);
    }
}
