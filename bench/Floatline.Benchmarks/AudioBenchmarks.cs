using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Floatline.Content.Music;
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

    [GlobalCleanup(Target = nameof(MixTenSecondsFromEightSources))]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>Ten seconds of 60 Hz frames, 735 stereo frames each, as the runtime mixes them.</summary>
    [Benchmark(Description = "Mix 10 s of stereo from 8 sources")]
    public void MixTenSecondsFromEightSources()
    {
        for (int f = 0; f < 600; f++) _runtime.Audio.Mix(_block);
    }
}

/// <summary>Song synthesis: one 120 s song on the calling thread (one core), for the lightest and the heaviest scores.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class SongSynthesisBenchmarks
{
    [Params(6, 0, 7, 11)]
    public int Song { get; set; }

    [Benchmark(Description = "Synthesize a 120 s song")]
    public float[] Synthesize() => SongSynthesizer.Render(SongScores.For(Song), SongSynthesizer.FramesFor(120));
}

/// <summary>
/// The main thread while a song renders on its worker: 10 s of 60 Hz frames of a runtime that plays the
/// song from its first frame. The longest frame is printed at the end (aim: under 20 ms).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class BackgroundRenderBenchmarks
{
    private double _longestMs;

    [Benchmark(Description = "10 s of frames while a song renders")]
    public void FramesWhileRendering()
    {
        using var runtime = new Runtime();
        var library = new SongLibrary(null, runtime.Audio.Shutdown);
        var source = new SceneObject("song").AddComponent<AudioSource>();
        source.Clip = library.ClipFor(7, 165);
        source.Play();
        var watch = new Stopwatch();
        for (int f = 0; f < 600; f++)
        {
            watch.Restart();
            runtime.Tick(1 / 60f);
            _longestMs = Math.Max(_longestMs, watch.Elapsed.TotalMilliseconds);
        }
    }

    [GlobalCleanup]
    public void Report() => Console.WriteLine($"// Longest main-thread frame while a song renders: {_longestMs:F2} ms");
}
