using System.Globalization;
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Splines;
using Floatline.Platform.UI;
using Rider = Floatline.Game.Player.Player;

namespace Floatline.Game.Replay;

/// <summary>
/// The ghost of the best run on this track: a see-through rider on its own ring that rides the recorded
/// line step for step from the tap, touching nothing, and a small gap readout on the in-run display
/// (how far ahead of or behind the ghost the player is, in seconds of ride). Hidden on a new track.
/// </summary>
public class GhostRider : Component
{
    public SplinePositioner? positioner;

    private static readonly Color Ahead = Color.FromHex("#3FCF6B"), Behind = Color.FromHex("#FF6B5A");

    private GhostPath? _path;
    private int _step;
    private bool _riding;

    protected override void Awake() => this.RegisterListener(EventID.OnPlayerStart, _ =>
    {
        _riding = true;
        if (Runtime.FindFirst<PracticeRun>() is { IsPractice: true } practice) RewindTo(practice.StartPercent);
    });

    /// <summary>
    /// Puts the ghost where its line reached <paramref name="percent"/> (a practice starts and restarts there,
    /// so rider and ghost set off together); a ghost whose run never got that far is hidden.
    /// </summary>
    public void RewindTo(double percent)
    {
        if (_path is null) return;
        int step = _path.StepAt(percent);
        if (step < 0)
        {
            GapPill?.SetActive(false);
            SceneObject.SetActive(false);
            return;
        }
        _step = step;
        (double at, double offset) = _path.At(_step);
        Place(at, offset);
        GapPill?.SetActive(true);
    }

    protected override void Start()
    {
        _path = RunPlan.Current.Ghost;
        if (_path is null || positioner is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        (double start, double offset) = _path.At(0);
        Place(start, offset);
        // A practice's ghost is put at the practice point when the ride starts; its gap shows from then.
        GapPill?.SetActive(RunPlan.Current.Practice is null);
    }

    /// <summary>Which step of its recording the ghost stands at.</summary>
    public int Step => _step;

    protected override void FixedUpdate()
    {
        if (!_riding || _path is null) return;
        (double percent, double offset) = _path.At(_step++);
        Place(percent, offset);
    }

    private void Place(double percent, double offset)
    {
        positioner!.Percent = percent;
        positioner.Offset = new Vector2((float)offset, 0);
        positioner.Place();
    }

    protected override void Update()
    {
        if (GapText is not { } gap || GapPill is not { ActiveSelf: true } || _path is null || Rider.instance?.splineFollower is not { } follower || follower.FollowDuration <= 0) return;
        double seconds = (follower.Percent - positioner!.Percent) * follower.FollowDuration;
        gap.Value = Math.Abs(seconds) < 0.05 ? "GHOST: LEVEL"
            : string.Create(CultureInfo.InvariantCulture, $"GHOST: {(seconds > 0 ? "AHEAD" : "BEHIND")} {Math.Abs(seconds):0.0}s");
        gap.Color = seconds >= 0 ? Ahead : Behind;
    }

    private static Text? GapText => UIController.instance?.ghostGapText;

    private static SceneObject? GapPill => GapText?.Transform.Parent?.SceneObject;

    protected override void OnDestroy() => GapPill?.SetActive(false);
}
