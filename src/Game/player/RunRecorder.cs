using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;

namespace Floatline.Game.Player;

/// <summary>
/// Writes what happens in a run into <see cref="RunReport.Current"/> for the command line's summary:
/// how it ended, the game time from the start to the pool, and the stops (obstacle hits and falls),
/// which it counts in the run's tally. Coins, score and stars are counted there by the in-run display.
/// It changes nothing in the run.
/// </summary>
public class RunRecorder : Component
{
    private double _startTime = double.NaN;

    protected override void Awake()
    {
        var report = RunReport.Current;
        report.Outcome = null;
        report.PoolTime = null;
        this.RegisterListener(EventID.OnPlayerStart, _ => _startTime = Runtime.Clock.Time);
        this.RegisterListener(EventID.OnPlayerHit, _ => RunReport.Current.Tally.Hits++);
        this.RegisterListener(EventID.OnPlayerFly, p => { if (p is false) RunReport.Current.Tally.Hits++; });
        this.RegisterListener(EventID.OnPlayerEnterPool, _ =>
        {
            if (!double.IsNaN(_startTime)) RunReport.Current.PoolTime = Math.Round(Runtime.Clock.Time - _startTime, 3);
        });
        this.RegisterListener(EventID.OnPlayerWin, _ => RunReport.Current.Outcome = "won");
        this.RegisterListener(EventID.OnPlayerDead, _ => RunReport.Current.Outcome = "dead");
    }
}
