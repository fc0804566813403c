using System.Globalization;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Replays;
using Rider = Floatline.Game.Player.Player;

namespace Floatline.Game.Replay;

/// <summary>
/// Records the run of the play scene it sits in: from the frame after the track is built, every frame's
/// input, the stored values the run started from, the ad answers, the rider's line for a ghost, and
/// how it ended. When the scene goes, the recording is kept in the <see cref="RunArchive"/> as the
/// track's last run (and best, when it scored higher); a hit or a fall is noted on the track's crash map.
/// Replayed runs keep nothing.
/// </summary>
public class RunTape : Component
{
    public const string SongKey = "song";
    public const string SeedKey = "seed";
    public const string VisitSeedKey = "visitSeed";
    public const string GeneratorKey = "generator";
    public const string ContentKey = "content";
    public const string PhysicsKey = "physicsPhase";
    /// <summary>Result cards shown earlier in the session: the rate pop-up comes on the second, so a replay needs the count.</summary>
    public const string ResultsShownKey = "resultsShown";

    public const string HeardFrameChannel = "heard.frame";
    public const string HeardTimeChannel = "heard.time";
    public const string HeardLeadChannel = "heard.lead";

    private readonly List<double> _percents = new();
    private readonly List<double> _offsets = new();
    // Frames on which the ride followed a sound device, with what it heard: a replay reads them back.
    private readonly List<double> _heardFrames = new(), _heardTimes = new(), _heardLeads = new();
    private InputRecording? _recording;
    private bool _riding;
    // Whether this run is kept: a replay or a practice keeps nothing, decided as the run starts.
    private bool _keeps;
    private string? _track;

    /// <summary>The track being ridden, as the archive names it.</summary>
    public string? Track => _track;

    protected override void Awake()
    {
        this.RegisterListener(EventID.OnPlayerStart, _ => StartRiding());
        this.RegisterListener(EventID.OnPlayerHit, _ => NoteEnd());
        this.RegisterListener(EventID.OnPlayerFly, p => { if (p is false) NoteEnd(); });
    }

    protected override void Start()
    {
        // The track was built when the scene came up; its song and seed name it.
        if (GameManager.instance?.curMap is not { } map) return;
        _track = RunArchive.TrackKey(map.id, RunPlan.Current.Seed);
        _keeps = RunPlan.Current is { Replay: null, Practice: null };
        var archive = RunArchive.Current;
        _recording = Runtime.Recorder.Begin();
        var id = _recording.Identity;
        id[SongKey] = map.id.ToString(CultureInfo.InvariantCulture);
        id[SeedKey] = RunPlan.Current.Seed.ToString(CultureInfo.InvariantCulture);
        id[VisitSeedKey] = Runtime.Options.Seed.ToString(CultureInfo.InvariantCulture);
        id[GeneratorKey] = archive?.GeneratorVersion ?? "";
        id[ContentKey] = archive?.ContentVersion ?? "";
        id[PhysicsKey] = Runtime.PendingPhysicsTime.ToString("R", CultureInfo.InvariantCulture);
        if (Game.UI.UIController.instance is { } ui) id[ResultsShownKey] = ui.countRate.ToString(CultureInfo.InvariantCulture);
        _recording.Store.AddRange(Runtime.Store.ReadAll());
        Reserve();
    }

    // Sized again when the ride begins: the frame rate is known better then than when the scene came up.
    private void StartRiding()
    {
        _riding = true;
        Reserve();
    }

    // Room for the whole song up front (with slack for the start, a pause or a continue), so a run's
    // frames add to lists that never grow: no allocation while riding.
    private void Reserve()
    {
        double songSeconds = GameManager.instance?.curMap?.audioClip?.Length ?? 0;
        if (_recording is null || !double.IsFinite(songSeconds) || songSeconds <= 0) return;
        double seconds = Math.Min(songSeconds, 3600) * 1.25 + 30;
        // The display's rate as measured so far, with room for it to rise: a window drawing 150 frames a
        // second would otherwise grow every list two or three times in a ride.
        double frameRate = Math.Max(ReservedFrameRate, Runtime.Clock.FrameRate * 1.25);
        int steps = (int)(seconds / Clock.FixedStep), frames = (int)Math.Min(seconds * frameRate, int.MaxValue / 2);
        _percents.EnsureCapacity(steps);
        _offsets.EnsureCapacity(steps);
        _heardFrames.EnsureCapacity(frames);
        _heardTimes.EnsureCapacity(frames);
        _heardLeads.EnsureCapacity(frames);
        _recording.Frames.EnsureCapacity(frames);
    }

    // Frames a second the lists are sized for at least (headless runs draw exactly this many).
    private const int ReservedFrameRate = 60;

    protected override void FixedUpdate()
    {
        if (!_riding || Rider.Instance?.splineFollower is not { } follower) return;
        _percents.Add(follower.Percent);
        _offsets.Add(follower.Offset.X);
    }

    protected override void Update()
    {
        var clock = Runtime.Audio.SongClock;
        int frame = Runtime.Recorder.FrameCount - 1;
        if (_recording is null || frame < 0 || !clock.IsLive) return;
        _heardFrames.Add(frame);
        _heardTimes.Add(clock.Time);
        _heardLeads.Add(clock.LeadSeconds);
    }

    /// <summary>The line ridden so far in this run, for a ghost on the same track.</summary>
    public GhostPath LineSoFar => new(_percents.ToArray(), _offsets.ToArray());

    private void NoteEnd()
    {
        if (_track is null || Keeps() is not { } archive) return;
        if (Rider.Instance?.splineFollower is not { } follower) return;
        archive.AddEnd(_track, (float)Math.Clamp(follower.Percent, 0, 1), Runtime.Diagnostics);
    }

    // Replays and practice runs are not runs of the track: they keep nothing.
    private RunArchive? Keeps() => _keeps ? RunArchive.Current : null;

    protected override void OnDestroy() => Finish();

    /// <summary>Closes the recording and keeps it; the scene going away does this, and so does a quit mid-run.</summary>
    public void Finish()
    {
        if (_recording is null || !ReferenceEquals(Runtime.Recorder.Current, _recording)) return;
        var recording = Runtime.Recorder.End()!;
        _recording = null;
        int score = Complete(recording);
        if (_track is not null && Keeps() is { } archive) archive.Keep(_track, recording, score, Runtime.Diagnostics);
    }

    /// <summary>
    /// A copy of the recording so far, whole as a kept one would be, ending before the gesture that is
    /// being made now (the tap or key that asks for it), so replaying it does not ask again. None when
    /// nothing is being recorded.
    /// </summary>
    public InputRecording? Snapshot()
    {
        if (_recording is not { } open || !ReferenceEquals(Runtime.Recorder.Current, open)) return null;
        var copy = new InputRecording();
        foreach (var (key, value) in open.Identity) copy.Identity[key] = value;
        copy.Store.AddRange(open.Store);
        int end = open.Frames.Count - 1;
        while (end > 0 && open.Frames[end - 1].PointerDown) end--;
        for (int i = 0; i < Math.Max(0, end); i++) copy.Frames.Add(open.Frames[i]);
        copy.Marks.AddRange(open.Marks.Where(m => m.Frame < end));
        Complete(copy);
        return copy;
    }

    // Fills in how the run went and its channels; returns the score.
    private int Complete(InputRecording recording)
    {
        var report = RunReport.Current;
        int score = report.Tally.Score;
        recording.Result["outcome"] = report.Outcome ?? "quit";
        recording.Result["score"] = score.ToString(CultureInfo.InvariantCulture);
        recording.Channels[GhostPath.PercentChannel] = _percents.ToArray();
        recording.Channels[GhostPath.OffsetChannel] = _offsets.ToArray();
        recording.Channels[HeardFrameChannel] = _heardFrames.ToArray();
        recording.Channels[HeardTimeChannel] = _heardTimes.ToArray();
        recording.Channels[HeardLeadChannel] = _heardLeads.ToArray();
        return score;
    }
}
