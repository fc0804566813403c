/*
 * Measures a steady load of tweens, either through the tween system alone or through a full
 * runtime frame. Setup starts the tweens once, with eight kinds in turn, and lets a second pass
 * before measuring. They loop without end, so the number running does not fall as the benchmarks
 * advance them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Benchmarks;

/// <summary>1,000 endless tweens of mixed kinds running at once: the cost of one tween update, and what it allocates (aim: nothing).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private Runtime _runtime = null!;
    /// <summary>
    /// Written by the float tweens' callback and returned by Update, so their output is used.
    /// </summary>
    private float _sink;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        var path = new[] { new Vector3(0, 0, 0), new Vector3(2, 1, 0), new Vector3(4, 0, 3), new Vector3(0, 0, 6) };
        for (int i = 0; i < 1000; i++)
        {
            var t = new SceneObject($"o{i}").Transform;
            // 1000 / 8 gives 125 tweens of each kind.
            var tween = (i % 8) switch
            {
                0 => t.TweenPosition(new Vector3(i, 1, 0), 1.5f),
                1 => t.TweenLocalRotation(new Vector3(0, 90, 0), 2f),
                2 => t.TweenRotateBy(new Vector3(0, 0, 360), 2f),
                3 => t.TweenScale(new Vector3(2, 2, 2), 1f).WithEase(Ease.OutElastic),
                4 => t.TweenAlongPath(path, 3f),
                5 => t.ShakePosition(1f, new Vector3(0, 1, 0)),
                6 => t.PunchScale(new Vector3(0.15f, 0.15f, 0), 1f, vibrato: 7),
                _ => _runtime.Tweens.TweenFloat(0f, 1f, 0.8f, v => _sink = v, t).SetRealTime(),
            };
            // Eight is even, so a kind keeps one loop type: cases 0, 2, 4 and 6 go back and forth,
            // and 1, 3, 5 and 7 start over.
            tween.WithLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
        }
        _runtime.Advance(1f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Tween update, 1000 running tweens")]
    public float Update()
    {
        _runtime.Tweens.Update(1 / 60f, 1 / 60f);
        return _sink;
    }

    [Benchmark(Description = "Runtime.Tick with 1000 running tweens")]
    public void Tick() => _runtime.Tick(1 / 60f);
}
