using Floatline.Platform.Audio;

namespace Floatline.Platform.Tests;

public class AudioMixerTests
{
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
        Assert.Equal(0.125f, capture.MeanLeft(0.1, 0.4), 4);
    }

    [Fact]
    public void DeviceReadsWhatWasMixedThenSilence()
    {
        using var rt = new Runtime();
        Playing(Constant(0.5f, 3), null);
        rt.Tick(1 / 60f);
        Assert.Equal(735, rt.Audio.QueuedFrames);
        var buffer = new float[1000 * 2];
        Assert.Equal(735, rt.Audio.ReadOutput(buffer));
        Assert.Equal(0.5f, buffer[734 * 2 + 1], 4);
        Assert.Equal(0f, buffer[735 * 2]);
        Assert.Equal(0, rt.Audio.QueuedFrames);
    }

    [Fact]
    public void UnreadOutputIsCappedSoTheSoundNeverLagsFarBehind()
    {
        using var rt = new Runtime();
        Playing(Constant(0.5f, 3), null);
        rt.Advance(1f);
        Assert.Equal(AudioSystem.OutputQueueFrames, rt.Audio.QueuedFrames);
        Assert.Equal(AudioSystem.SampleRate, rt.Audio.FramesMixed);
    }

    [Fact]
    public void VibrationCounts()
    {
        using var rt = new Runtime();
        rt.Audio.Vibration.Vibrate();
        rt.Audio.Vibration.Vibrate();
        Assert.Equal(2, ((CountingVibration)rt.Audio.Vibration).Count);
    }
}
