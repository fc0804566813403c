/*
 * Drives the audio system through a test Runtime and checks what mixers, the output queue and play
 * heads do as time advances. Sources play constant-valued clips, so an expected level is simply
 * value times gain. The mixed sound is observed in two ways: a capture averages it, or an attached
 * device that does nothing lets the test call ReadOutput by hand.
 */
using Floatline.Platform.Audio;

namespace Floatline.Platform.Tests;

public class AudioMixerTests
{
    /// <summary>
    /// The cast comes before the doubling, so the array holds whole stereo frames even when the
    /// duration does not give a whole number of them.
    /// </summary>
    private static AudioClip Constant(float value, float seconds)
    {
        var samples = new float[(int)(seconds * AudioSystem.SampleRate) * 2];
        Array.Fill(samples, value);
        return new AudioClip("dc", 2, AudioSystem.SampleRate, samples);
    }

    private static AudioSource Playing(AudioClip clip, AudioMixerGroup? group)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.OutputGroup = group;
        source.Play();
        return source;
    }

    /// <summary>
    /// Gain is 10^(dB / 20): -6.0206 dB halves 0.5 to 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-6.0206f, 0.25f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void ExposedVolumeScalesEverythingRoutedThroughTheMixer(float decibels, float expected)
    {
        using var rt = new Runtime();
        var music = new AudioMixer("Music");
        var songs = music.AddGroup("Songs");
        Playing(Constant(0.5f, 3), songs);
        Assert.True(music.SetFloat("volume", decibels));
        using var capture = rt.Audio.StartCapture();
        rt.Advance(1f);
        Assert.Equal(expected, capture.MeanLeft(0.1, 0.9), 4);
        Assert.True(music.GetFloat("volume", out float read));
        // Levels under SilenceDb read back as SilenceDb, not as the value that was set.
        Assert.Equal(Math.Max(decibels, AudioMixerGroup.SilenceDb), read);
    }

    [Fact]
    public void MixersAreIndependentAndUnknownParametersChangeNothing()
    {
        using var rt = new Runtime();
        var music = new AudioMixer("Music");
        var sound = new AudioMixer("Sound");
        Playing(Constant(0.25f, 3), music.Master);
        Playing(Constant(0.125f, 3), sound.Master);
        Assert.False(music.SetFloat("pitch", -80));
        Assert.False(music.GetFloat("pitch", out _));
        music.SetFloat("volume", -80);
        using var capture = rt.Audio.StartCapture();
        rt.Advance(0.5f);
        // With both mixers audible the mean would be 0.375; only the second one's 0.125 may
        // remain.
        Assert.Equal(0.125f, capture.MeanLeft(0.1, 0.4), 4);
    }

    /// <summary>
    /// Its clock stands still and it pulls nothing, so frames leave the queue only when a test
    /// reads them.
    /// </summary>
    private sealed class StillDevice : IAudioDevice
    {
        public double Now { get; set; }
        public int LatencyFrames => 0;
    }

    [Fact]
    public void ADeviceGetsSilenceUntilTheQueueReachesItsTargetThenWhatWasMixedFadingIn()
    {
        using var rt = new Runtime();
        rt.Audio.AttachDevice(new StillDevice());
        Playing(Constant(0.5f, 3), null);
        rt.Tick(1 / 60f);
        // One tick of 1/60 s mixes 44100 / 60 = 735 frames.
        Assert.Equal(735, rt.Audio.QueuedFrames);
        var buffer = new float[1000 * 2];
        // A read below the target returns 0, fills the buffer with silence and leaves the queued
        // frames for later.
        Assert.Equal(0, rt.Audio.ReadOutput(buffer, 0));
        Assert.All(buffer, s => Assert.Equal(0f, s));
        rt.Tick(1 / 60f);
        rt.Tick(1 / 60f);
        Assert.Equal(1000, rt.Audio.ReadOutput(buffer, 0));
        Assert.True(buffer[0] < 0.01f);
        Assert.Equal(0.5f, buffer[500 * 2 + 1], 4);
        // The 735 frames refused earlier are still counted: 2205 - 1000 = 1205.
        Assert.Equal(3 * 735 - 1000, rt.Audio.QueuedFrames);
    }

    [Fact]
    public void ARunDryFadesOutInsteadOfClicking()
    {
        using var rt = new Runtime();
        rt.Audio.AttachDevice(new StillDevice());
        Playing(Constant(0.5f, 3), null);
        for (int i = 0; i < 3; i++) rt.Tick(1 / 60f);
        var buffer = new float[3000 * 2];
        // Asks for 3000 frames with 2205 queued, so the queue runs dry within this one read.
        Assert.Equal(3 * 735, rt.Audio.ReadOutput(buffer, 0));
        Assert.Equal(0.5f, buffer[1000 * 2], 4);
        Assert.True(buffer[(3 * 735 - 1) * 2] < 0.01f, "the last frame before the queue ran dry fades to nothing");
        Assert.Equal(1, rt.Audio.Underruns);
    }

    [Fact]
    public void NoDeviceQueuesNothingAndADeviceThatNeverReadsIsCapped()
    {
        using var rt = new Runtime();
        Playing(Constant(0.5f, 3), null);
        rt.Advance(1f);
        Assert.Equal(0, rt.Audio.QueuedFrames);
        rt.Audio.AttachDevice(new StillDevice());
        rt.Advance(1f);
        Assert.Equal(AudioSystem.OutputQueueFrames, rt.Audio.QueuedFrames);
        // The second without a device counts as mixed too, and mixing goes on once the queue is
        // full.
        Assert.Equal(2 * AudioSystem.SampleRate, rt.Audio.FramesMixed);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.3f)]
    public void WithNobodyListeningPlayHeadsMoveAsMixingWould(float pitch)
    {
        (float song, bool blip) Run(bool captured)
        {
            using var rt = new Runtime();
            if (captured) rt.Audio.StartCapture();
            var song = Playing(Constant(0.5f, 1.5f), null);
            song.Pitch = pitch;
            // Lasts 0.3 s at normal pitch, so it must have ended by 0.5 s, heard or not.
            var blip = Playing(Constant(0.2f, 0.3f), null);
            rt.Advance(0.5f);
            return (song.Time, blip.IsPlaying);
        }
        var heard = Run(captured: true);
        Assert.Equal(heard, Run(captured: false));
        Assert.False(heard.blip);
        // Guards against both runs agreeing only because neither play head moved.
        Assert.True(heard.song > 0.4f);
    }

    [Fact]
    public void VibrationCounts()
    {
        using var rt = new Runtime();
        rt.Audio.Vibration.Vibrate();
        rt.Audio.Vibration.Vibrate();
        // The cast also requires that the test Runtime installs the counting vibration.
        Assert.Equal(2, ((CountingVibration)rt.Audio.Vibration).Count);
    }
}
