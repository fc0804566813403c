using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;

namespace Floatline.Game.Player;

/// <summary>
/// Writes what happens in a run into <see cref="RunReport.Current"/> for the command line's summary:
/// how it ended, the game time from the start to the pool, the stops (obstacle hits and falls) and the
/// coins picked up; the score and stars as the in-run display counts them. It only listens and reads;
/// it changes nothing in the run.
/// </summary>
public class RunRecorder : Component
{
    private double _startTime = double.NaN;

    protected override void Awake()
    {
        var report = RunReport.Current;
        report.Outcome = null;
        report.PoolTime = null;
        report.Hits = 0;
        report.Coins = 0;
        report.Score = null;
        report.Stars = null;
        this.RegisterListener(EventID.OnPlayerStart, _ => _startTime = Runtime.Clock.Time);
        this.RegisterListener(EventID.OnPlayerHit, _ => RunReport.Current.Hits++);
        this.RegisterListener(EventID.OnPlayerFly, p => { if (p is false) RunReport.Current.Hits++; });
        this.RegisterListener(EventID.OnPlayerHitCoin, _ => RunReport.Current.Coins = (RunReport.Current.Coins ?? 0) + 1);
        this.RegisterListener(EventID.OnPlayerEnterPool, _ =>
        {
            if (!double.IsNaN(_startTime)) RunReport.Current.PoolTime = Math.Round(Runtime.Clock.Time - _startTime, 3);
        });
        this.RegisterListener(EventID.OnPlayerWin, _ => RunReport.Current.Outcome = "won");
        this.RegisterListener(EventID.OnPlayerDead, _ => RunReport.Current.Outcome = "dead");
    }

    protected override void LateUpdate()
    {
        if (UIController.instance is not { } ui) return;
        var report = RunReport.Current;
        report.Score = ui.score;
        report.Stars = ui.currentStar;
    }
}
