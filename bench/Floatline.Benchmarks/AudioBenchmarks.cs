using BenchmarkDotNet.Attributes;
using Floatline.Platform;
using Floatline.Platform.Audio;

namespace Floatline.Benchmarks;

[MemoryDiagnoser]
public class AudioBenchmarks
{
    private Runtime _runtime = null!;
    private float[] _block = null!;

    [GlobalSetup(Target = nameof(MixTenSecondsFromEightSources))]
    public void SetupMix()
    {
        _runtime = new Runtime();
        var rate = AudioSystem.SampleRate;
        var mixer = new AudioMixer("Music");
        for (int i = 0; i < 8; i++)
        {
            var samples = new float[rate * 4 * 2];
            for (int k = 0; k < samples.Length; k++) samples[k] = MathF.Sin(k * 0.01f * (i + 1)) * 0.1f;
            var source = new SceneObject($"s{i}").AddComponent<AudioSource>();
            source.Clip = new AudioClip($"c{i}", 2, rate, samples);
            source.OutputGroup = mixer.Master;
            source.Loop = true;
            // Half the sources play off-rate so both mixing paths are measured.
            source.Pitch = i % 2 == 0 ? 1f : 1.07f;
            source.Volume = 0.5f;
            source.Play();
        }
        _block = new float[735 * 2];
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>Ten seconds of 60 Hz frames, 735 stereo frames each, as the runtime mixes them.</summary>
    [Benchmark(Description = "Mix 10 s of stereo from 8 sources")]
    public void MixTenSecondsFromEightSources()
    {
        for (int f = 0; f < 600; f++) _runtime.Audio.Mix(_block);
    }
}
