using Floatline.Platform.Replays;
using GameCommon.GameAdvertisment;

namespace Floatline.Game.Replay;

/// <summary>
/// The ad answers of a recorded run, handed back in the same order and on the same frames when it is
/// replayed: which network showed each rewarded video (or none), and the frame its reward arrived.
/// </summary>
public sealed class ReplayScript
{
    public const string VideoAsked = "video.asked";
    public const string VideoRewarded = "video.rewarded";

    private readonly Queue<FrameMark> _marks;
    private readonly List<(int Frame, Action Job)> _due = new();

    public ReplayScript(IEnumerable<FrameMark> marks) =>
        _marks = new Queue<FrameMark>(marks.Where(m => m.Name is VideoAsked or VideoRewarded));

    /// <summary>Answers a video request as the recorded run was answered.</summary>
    public TypeAds ShowVideoReward(Action actionComplete, Action? adsNotAvailable)
    {
        var shown = _marks.TryDequeue(out var asked) && asked.Name == VideoAsked ? (TypeAds)asked.Value : TypeAds.Null;
        if (shown == TypeAds.Null)
        {
            adsNotAvailable?.Invoke();
            return TypeAds.Null;
        }
        if (_marks.TryPeek(out var next) && next.Name == VideoRewarded)
        {
            _marks.Dequeue();
            _due.Add((next.Frame, actionComplete));
        }
        return shown;
    }

    /// <summary>Queues the rewards that arrived during <paramref name="frame"/> of the recording; call before that frame runs.</summary>
    public void BeforeFrame(int frame)
    {
        for (int i = 0; i < _due.Count; i++)
        {
            if (_due[i].Frame > frame) continue;
            MainThreadJobs.TryAddJob(_due[i].Job);
            _due.RemoveAt(i--);
        }
    }
}
