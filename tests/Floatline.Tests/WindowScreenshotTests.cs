using System.Numerics;
using Floatline.Content;
using Floatline.Desktop;
using Floatline.Platform;
using Floatline.Platform.Rendering;

namespace Floatline.Tests;

public sealed class WindowScreenshotTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "floatline-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    // Guards the whole desktop path: window, GL context, sky and scene drawing, and the capture writing
    // to a folder that does not exist yet (Raylib's own screenshot call silently drops the folder).
    [WindowFact]
    public void TheWindowShowsTheGameAndSavesTheScreenshotWhereAsked()
    {
        var shot = Path.Combine(_folder, "shots", "window.png");
        var (code, errors) = WindowLauncher.Run(TimeSpan.FromSeconds(90),
            "--screenshot", shot, "--after", "1.5", "--quit-after", "2", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.True(File.Exists(shot), "no screenshot written: " + errors);

        var (w, h, rgba) = ImageFile.ReadRgba(shot);
        Assert.Equal((540, 960), (w, h));
        var distinct = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4) distinct.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        Assert.True(distinct.Count > 50, $"the picture is nearly uniform ({distinct.Count} colours)");

        double share = SkyShare(rgba, ExpectedSkies());
        Assert.True(share > 0.05, $"only {share:P1} of the picture has the sky's colours");
    }

    /// <summary>The sky gradients of the scenes the first seconds can show (intro, menu).</summary>
    private static List<SceneLook> ExpectedSkies()
    {
        using var runtime = new Runtime();
        GameContent.Install(runtime);
        var looks = new List<SceneLook>();
        foreach (int scene in new[] { 0, 1 })
        {
            runtime.Scenes.LoadImmediately(scene);
            looks.Add(runtime.Look);
        }
        return looks;
    }

    /// <summary>Share of pixels that lie on one of the horizon-to-top gradients (within a few levels).</summary>
    private static double SkyShare(byte[] rgba, List<SceneLook> looks)
    {
        int hits = 0, n = rgba.Length / 4;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            var p = new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]) / 255f;
            foreach (var look in looks)
            {
                var a = new Vector3(look.SkyHorizon.R, look.SkyHorizon.G, look.SkyHorizon.B);
                var b = new Vector3(look.SkyTop.R, look.SkyTop.G, look.SkyTop.B);
                var ab = b - a;
                float t = Math.Clamp(Vector3.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0, 1);
                if (Vector3.Distance(p, a + ab * t) < 0.04f) { hits++; break; }
            }
        }
        return hits / (double)n;
    }
}
