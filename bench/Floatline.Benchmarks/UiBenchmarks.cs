using System.Numerics;
using BenchmarkDotNet.Attributes;
using Floatline.Content;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Benchmarks;

/// <summary>
/// The menu's whole interface (song list, panels, pop-up canvas): building the frame's draw list and
/// routing the pointer, as the window does every frame. Aim: no allocation once the texts are laid out.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        _runtime.Input.ScreenSize = new Vector2(540, 960);
        GameContent.Install(_runtime);
        _runtime.Scenes.LoadImmediately((int)SceneIndex.Intro);
        _runtime.Scenes.LoadImmediately((int)SceneIndex.Menu);
        _runtime.Advance(1f);
        _runtime.Input.SetPointer(false, new Vector2(270, 300));
        _runtime.Ui.BuildDrawList();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Menu draw list build")]
    public int BuildDrawList() => _runtime.Ui.BuildDrawList().Count;

    [Benchmark(Description = "Menu pointer hit test")]
    public Graphic? HitTest() => _runtime.Ui.HitTest(new Vector2(270, 300));
}
