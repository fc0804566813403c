using Floatline.Desktop;
using Floatline.Platform;

namespace Floatline.RenderBench;

/// <summary>
/// Renderer checks and the comparison loop. Run under a display (xvfb-run -a):
///   dotnet run -c Release --project bench/Floatline.RenderBench -- [--scene test|menu|play] [--loop renderer|renderer-noshadow|minimal|minimal-lit|clear|host]
///       [--boxes N] [--big-ground] [--no-msaa] [--shadow-size N] [--light] [--seconds S] [--screenshot FILE] [--width W --height H]
/// "renderer" draws with the game's renderer (no game logic; "renderer-noshadow" without its shadow map),
/// "minimal" with Raylib's own DrawMesh and default material, "minimal-lit" with DrawMesh and the game's
/// lit shader (no shadows): the same meshes each time; "clear" only clears and presents (the floor of a frame). "host" runs the
/// whole window loop (ticks, UI, overlay) on the scene.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string scene = "test", loop = "renderer";
        int boxes = 300, width = 540, height = 960;
        float seconds = 5;
        string? screenshot = null;
        bool bigGround = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene": scene = args[++i]; break;
                case "--loop": loop = args[++i]; break;
                case "--boxes": boxes = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--screenshot": screenshot = args[++i]; break;
                case "--big-ground": bigGround = true; break;
                case "--no-msaa": BenchLoops.Msaa = false; break;
                case "--light": BenchLoops.Msaa = false; BenchLoops.LightShadow = true; BenchLoops.ShadowSize = ShadowMap.FullSize / 2; break;
                case "--shadow-size": BenchLoops.ShadowSize = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--width": width = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--height": height = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
            }
        }
        if (DisplayCheck.Problem() is { } problem) { Console.Error.WriteLine(problem); return 1; }
        using var runtime = new Runtime(new RuntimeOptions { Headless = false });
        BenchScenes.Build(runtime, scene, boxes, bigGround);
        return loop switch
        {
            "renderer" => BenchLoops.Renderer(runtime, seconds, screenshot, shadows: true),
            "renderer-noshadow" => BenchLoops.Renderer(runtime, seconds, screenshot, shadows: false),
            "clear" => BenchLoops.Clear(runtime, seconds),
            "minimal" => BenchLoops.Minimal(runtime, seconds, screenshot, lit: false),
            "minimal-lit" => BenchLoops.Minimal(runtime, seconds, screenshot, lit: true),
            "host" => new DesktopHost(runtime, new DesktopOptions { Msaa = BenchLoops.Msaa, Width = width, Height = height, ScreenshotFile = screenshot, ScreenshotAfter = (float)runtime.Clock.RealTime + 2, QuitAfter = (float)runtime.Clock.RealTime + seconds, ShowFps = true }, Console.Error.WriteLine).Run(),
            _ => 2,
        };
    }
}
