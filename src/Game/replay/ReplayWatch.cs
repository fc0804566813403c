using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Input;
using Floatline.Platform.Replays;
using Floatline.Platform.Storage;

namespace Floatline.Game.Replay;

/// <summary>
/// Watching a recorded run in the window: the play scene is loaded again on the recording's track, the
/// game reads and writes a scratch store made from the values the run started from (nothing is kept),
/// ads answer as they did, and each window frame hands the game the next recorded frame instead of the
/// mouse. Escape or the banner's stop ends the watch and goes back to the menu; when the frames run out
/// the player is where the recording ended and takes over. The scratch store stays until that scene goes.
/// Held per runtime.
/// </summary>
public sealed class ReplayWatch
{
    private readonly Runtime _runtime;
    private InputRecording? _next;
    private ReplayFeed? _feed;
    private bool _stopping;
    // Window time not yet matched by recorded frames.
    private double _owed;
    private const int MaxTicksPerWindowFrame = 4;
    // The session's count of result cards before the watch, which the replayed run sets to its own.
    private int _resultsShown;

    private ReplayWatch(Runtime runtime)
    {
        _runtime = runtime;
        runtime.SceneUnloaded += OnSceneUnloaded;
    }

    public static ReplayWatch Of(Runtime runtime)
    {
        var watch = runtime.Statics.Get<ReplayWatch>(typeof(ReplayWatch));
        if (watch is null)
        {
            watch = new ReplayWatch(runtime);
            runtime.Statics.Set(typeof(ReplayWatch), watch);
        }
        return watch;
    }

    /// <summary>A watch was asked for or its frames are being handed over (its scene may still be loading).</summary>
    public bool IsWatching => _next is not null || (_feed is not null && !_feed.Done && !_stopping);

    /// <summary>The feed of the watch going on, or none.</summary>
    public ReplayFeed? Feed => _feed;

    /// <summary>
    /// Watches <paramref name="recording"/> from its start: the next scene rides its track (practised from
    /// <paramref name="practice"/> when it was a practice, with the ghost it rode beside). The caller then loads the play scene.
    /// </summary>
    public bool Watch(InputRecording recording, float? practice = null, GhostPath? ghost = null)
    {
        if (!ReplayFeed.TryIdentity(recording, RunTape.SeedKey, out int seed)) return false;
        var plan = RunPlan.Current;
        plan.NextSeed = seed;
        plan.NextGhost = ghost;
        plan.NextPractice = practice;
        _next = recording;
        return true;
    }

    /// <summary>
    /// The window's frame: while a watch goes on, the window's own input is set aside and the recorded frames
    /// are ticked at their own pace instead (as many as the window's time covers, at most a few). Returns
    /// whether it ticked the runtime itself; when not, the window ticks it as usual.
    /// </summary>
    public bool TickWindowFrame(float windowSeconds)
    {
        if (_feed is null || _feed.Done) return false;
        var live = _runtime.Input.PendingFrame(windowSeconds);
        if (!_stopping && StopAsked(live)) Stop();
        if (_stopping || !_feed.TryBegin(_runtime))
        {
            // Loading or leaving: the window's input reaches nothing.
            _runtime.Input.LoadFrame(new FrameInput(windowSeconds, false, live.Pointer, 0f, 0f, live.ScreenSize, KeySet.Empty, KeySet.Empty));
            return false;
        }
        UIController.instance?.ShowReplayBanner(true);
        _owed += Math.Min(windowSeconds, Clock.MaxFrameTime);
        int ticks = 0;
        while (!_feed.Done && _owed >= _feed.NextDelta - 1e-6 && ticks < MaxTicksPerWindowFrame)
        {
            _owed -= _feed.NextDelta;
            _runtime.Tick(_feed.LoadNext(_runtime));
            ticks++;
        }
        // A window too slow to keep up watches in slow motion rather than piling up frames.
        if (ticks == MaxTicksPerWindowFrame) _owed = 0;
        if (_feed.Done)
        {
            // The recording ends here; the player takes over where it left them.
            UIController.instance?.ShowReplayBanner(false);
            _owed = 0;
        }
        return true;
    }

    private bool StopAsked(in FrameInput live)
    {
        if (live.Pressed.Contains(Key.Escape)) return true;
        return live.PointerDown && UIController.instance?.replayStop is { ActiveInHierarchy: true } stop
               && stop.GetComponent<Platform.UI.RectTransform>() is { } rect && rect.ContainsScreenPoint(live.Pointer);
    }

    /// <summary>Stops watching and goes back to the menu.</summary>
    public void Stop()
    {
        if (_feed is null || _stopping) return;
        _stopping = true;
        var ui = UIController.instance;
        ui?.ShowReplayBanner(false);
        ui?.ActionHome();
    }

    // The old scene is gone: a watch asked for starts on the scene coming up, and one that ended gives the player's store back.
    private void OnSceneUnloaded()
    {
        if (_feed is not null)
        {
            _runtime.DivertStore(null);
            RunPlan.Current.Replay = null;
            if (UIController.instance is { } ui) ui.countRate = _resultsShown;
            _feed = null;
            _stopping = false;
        }
        if (_next is not { } recording) return;
        _next = null;
        _resultsShown = UIController.instance?.countRate ?? 0;
        _feed = new ReplayFeed(_runtime, recording);
        _runtime.DivertStore(MemoryKeyValueStore.From(recording.Store));
        RunPlan.Current.Replay = _feed.Script;
    }
}
