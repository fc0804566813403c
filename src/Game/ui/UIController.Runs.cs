using System.Globalization;
using Floatline.Game.Core;
using Floatline.Game.Replay;
using Floatline.Platform;
using Floatline.Platform.UI;
using Rider = Floatline.Game.Player.Player;

namespace Floatline.Game.UI;

// Riding a track again: the same track with the best run's ghost, practice from a chosen point, and the
// crash map (where this track's runs ended) on the result cards and the pause card.
public partial class UIController
{
    /// <summary>The ghost's gap readout on the in-run display; shown only when a ghost rides.</summary>
    public Text? ghostGapText;
    public CrashMarks? winCrashMarks, gameOverCrashMarks, pauseCrashMarks;
    /// <summary>The pause card's progress bar: how far the run is, over the crash map.</summary>
    public Slider? pauseProgress;
    public SceneObject? practicePanel;
    /// <summary>The practice panel's "last crash" choice, shown when this track has one.</summary>
    public SceneObject? practiceLastCrash;
    /// <summary>The banner of a practice run: it says nothing is kept.</summary>
    public SceneObject? practiceBanner;
    /// <summary>The banner shown while a replay is watched, and its stop button (the watch hit-tests it: a watched run's own taps pass through).</summary>
    public SceneObject? replayBanner, replayStop;

    /// <summary>How far before the last crash a practice from it starts, in seconds of ride (as a revive puts a rider back).</summary>
    public const float PracticeLeadSeconds = 2f;

    private static RunTape? Tape => Runtime.Current.FindFirst<RunTape>();

    private IReadOnlyList<float> TrackEnds() =>
        Tape?.Track is { } track && RunArchive.Current is { } archive ? archive.Ends(track) : Array.Empty<float>();

    /// <summary>Where this track's runs ended, on the card that shows now.</summary>
    private void ShowCrashMap(CrashMarks? marks) => marks?.Show(TrackEnds());

    /// <summary>The pause card's bar: this run's progress over the crash map.</summary>
    private void ShowPauseProgress()
    {
        if (pauseProgress is not null) pauseProgress.Value = starSlider?.Value ?? 0f;
        ShowCrashMap(pauseCrashMarks);
    }

    /// <summary>Rides the track just ridden again (same seed), with the ghost of its best run.</summary>
    public void PressSameTrack()
    {
        PlayClick();
        RunPlan.Current.RideAgain(BestGhost());
        ActionReplay();
    }

    /// <summary>The best run on this track so far: the kept best, or the run just ridden when it scored higher.</summary>
    private GhostPath? BestGhost()
    {
        if (Tape is not { } tape) return null;
        var kept = tape.Track is { } track ? RunArchive.Current?.Best(track) : null;
        return kept is not null && RunArchive.ScoreOf(kept) >= score ? GhostPath.From(kept) : tape.LineSoFar;
    }

    /// <summary>Watches this run again from its start, as it was ridden; nothing of it is kept.</summary>
    public void PressWatch()
    {
        if (Tape?.Snapshot() is not { } recording) return;
        PlayClick();
        if (!ReplayWatch.Of(Runtime).Watch(recording, RunPlan.Current.Practice, RunPlan.Current.Ghost)) return;
        ActionReplay();
    }

    /// <summary>Shows or hides the banner of a watched replay.</summary>
    public void ShowReplayBanner(bool shown)
    {
        if (replayBanner is not null && replayBanner.ActiveSelf != shown) replayBanner.SetActive(shown);
    }

    // The result card the practice picker opened over: it steps aside so none of it shows around the picker.
    private SceneObject? _underPractice;

    public void PressPractice()
    {
        PlayClick();
        Show(practiceLastCrash, TrackEnds().Count > 0);
        _underPractice = winPanel is { ActiveSelf: true } ? winPanel : gameOverPanel is { ActiveSelf: true } ? gameOverPanel : null;
        _underPractice?.SetActive(false);
        Show(practicePanel, true);
    }

    public void ClosePracticePanel()
    {
        PlayClick();
        Show(practicePanel, false);
        _underPractice?.SetActive(true);
        _underPractice = null;
    }

    /// <summary>Practises this track from <paramref name="share"/> of the ride (0 its start, 0.9 the last tenth).</summary>
    public void PressPracticeFrom(float share)
    {
        PlayClick();
        Show(practicePanel, false);
        _underPractice = null;
        RunPlan.Current.RideAgain(BestGhost(), Math.Clamp(share, 0f, 0.95f));
        ActionReplay();
    }

    /// <summary>Practises from a little before where the last run on this track ended.</summary>
    public void PressPracticeLastCrash()
    {
        var ends = TrackEnds();
        if (ends.Count == 0 || Rider.instance?.splineFollower is not { } follower) return;
        float start = RunReport.Current.StartPercent is { } s ? (float)s : 0f;
        float ride = Math.Max(1e-6f, 1f - start);
        float length = follower.FollowDuration * ride;
        float share = (ends[^1] - start) / ride - (length > 0 ? PracticeLeadSeconds / length : 0f);
        PressPracticeFrom(Math.Max(0f, share));
    }

    private static bool Practising => Runtime.Current.FindFirst<PracticeRun>() is { IsPractice: true };

    /// <summary>Shows the practice banner with <paramref name="caption"/>; none hides it.</summary>
    public void ShowPracticeBanner(string? caption)
    {
        if (practiceBanner is null) return;
        practiceBanner.SetActive(caption is not null);
        if (caption is not null && practiceBanner.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Value = caption;
    }

    /// <summary>The practice banner's text for a start at <paramref name="share"/> of the ride.</summary>
    public static string PracticeCaption(float share) =>
        string.Create(CultureInfo.InvariantCulture, $"PRACTICE FROM {(int)MathF.Round(share * 100)}% - NOTHING IS SAVED");
}
