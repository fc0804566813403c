using Floatline.Desktop;
using Floatline.Game.Audio;
using Floatline.Platform;

namespace Floatline;

/// <summary>Runs the game in a window: the command line's options handed to the desktop host.</summary>
internal static class DesktopRunner
{
    /// <summary>Why no window can open here (asked before the game is built, since opening one without a display crashes), or null.</summary>
    public static string? DisplayProblem() => DisplayCheck.Problem();

    /// <summary>Runs until the player closes the window, the game quits or --quit-after passes. Returns the exit code.</summary>
    public static int Run(Runtime runtime, GameOptions options, FrameStats? stats, TextWriter stderr, VisitBot? bot = null)
    {
        var desktop = new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            ScreenshotFile = options.ScreenshotFile,
            ScreenshotAfter = options.ScreenshotAfter,
            QuitAfter = options.QuitAfter,
            // Measured frames must not wait for the display refresh.
            VSync = !options.Benchmark,
            Msaa = !options.NoMsaa,
            Shadows = !options.NoShadows,
            AudioLogFile = options.AudioLogFile,
            // The settings' light graphics switch; otherwise the window picks by its renderer.
            Quality = Game.Core.Progress.Of(runtime).LightGraphics ? GraphicsQuality.Light : GraphicsQuality.Auto,
        };
        using var host = new DesktopHost(runtime, desktop, stderr.WriteLine)
        {
            FrameEnded = stats is null ? null : stats.EndFrame,
            // The bot's finger replaces the mouse's.
            BeforeTick = bot is null ? null : bot.BeforeFrame,
            // A replay watched from the result card: its recorded frames replace the window's input and time.
            TickInstead = Game.Replay.ReplayWatch.Of(runtime).TickWindowFrame,
            // Music dropped on the window joins the player's own songs.
            FilesDropped = runtime.Resources.Contains(OwnMusicLibrary.Resource)
                ? paths => runtime.Resources.Load<OwnMusicLibrary>(OwnMusicLibrary.Resource)?.AddDropped(paths)
                : null,
        };
        if (stats is not null) stats.Costs = () => (host.LastTickMilliseconds, host.LastDrawMilliseconds, host.LastUploads);
        return host.Run();
    }
}
