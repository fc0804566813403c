using Floatline.Game.Services;
using Floatline.Platform;
using Floatline.Platform.Services.Ads;

namespace Floatline;

/// <summary>
/// Runs the game without a window or sound device: fixed 60 Hz frames, as fast as it can, as a deterministic
/// simulation. Between frames it waits for the work other threads do that the next frame depends on (a
/// scene's preparation, tracked worker tasks, ad results due on the ad clock; the mixer waits for the song's renderer itself), so
/// the same flags and seed give the same frames on a fast or a loaded machine, cold cache or warm.
/// </summary>
internal static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Longest the runner waits for one piece of work before it lets the frame run anyway.</summary>
    private static readonly TimeSpan WorkTimeout = TimeSpan.FromMinutes(5);

    /// <summary>What a frame that ran before its work was done is told as.</summary>
    public static string WorkTimedOut => $"background work took longer than {WorkTimeout.TotalMinutes:0} minutes";

    public static void Run(Runtime runtime, GameOptions options, FrameStats? stats, VisitBot? bot = null, TextWriter? stderr = null)
    {
        bool warned = false;
        while (!runtime.App.QuitRequested)
        {
            if (options.QuitAfter is { } limit && runtime.Clock.RealTime >= limit - 1e-6) break;
            if (!Step(runtime, bot) && !warned)
            {
                warned = true;
                stderr?.WriteLine($"Floatline: {WorkTimedOut}; this run may not replay exactly.");
            }
            stats?.EndFrame();
        }
    }

    /// <summary>One headless frame: wait for the work it depends on, let the bot set the finger, tick. False when a wait timed out.</summary>
    public static bool Step(Runtime runtime, VisitBot? bot = null)
    {
        bool settled = Settle(runtime, FrameTime);
        bot?.BeforeFrame();
        runtime.Tick(FrameTime);
        return settled;
    }

    /// <summary>Waits for the background work the next frame depends on and moves the ad clock by the frame's time. False when a wait timed out.</summary>
    public static bool Settle(Runtime runtime, float frameTime)
    {
        bool settled = runtime.Scenes.WaitForPreparation(WorkTimeout);
        settled &= runtime.Work.WaitAll(WorkTimeout);
        (runtime.Ads().Clock as ManualAdClock)?.Advance(frameTime);
        return settled & runtime.Ads().WaitIdle(WorkTimeout);
    }
}
