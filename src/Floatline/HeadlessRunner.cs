using Floatline.Platform;

namespace Floatline;

/// <summary>Runs the game without a window or sound device: fixed 60 Hz frames, as fast as it can.</summary>
internal static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static void Run(Runtime runtime, GameOptions options, FrameStats? stats, VisitBot? bot = null)
    {
        while (!runtime.App.QuitRequested)
        {
            if (options.QuitAfter is { } limit && runtime.Clock.RealTime >= limit - 1e-6) break;
            bot?.BeforeFrame();
            runtime.Tick(FrameTime);
            stats?.EndFrame();
        }
    }
}
