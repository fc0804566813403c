using Floatline.Platform;

namespace Floatline.Game.Core;

/// <summary>
/// What happened in the latest run, for the command line's summary line and for tests. Game components
/// fill in what they know; a value never set stays unset and is left out of the summary.
/// </summary>
public sealed class RunReport
{
    public static RunReport Current
    {
        get
        {
            var statics = Runtime.Current.Statics;
            var report = statics.Get<RunReport>(typeof(RunReport));
            if (report is null)
            {
                report = new RunReport();
                statics.Set(typeof(RunReport), report);
            }
            return report;
        }
    }

    public int? Song { get; set; }
    public float? SongLength { get; set; }
    public int? TrackSamples { get; set; }
    public double? StartPercent { get; set; }
    /// <summary>"won", "dead" or "quit".</summary>
    public string? Outcome { get; set; }
    public double? PoolTime { get; set; }

    /// <summary>A track is being built for a song of <paramref name="songLength"/> seconds.</summary>
    public void TrackStarted(float songLength) => SongLength = songLength;

    /// <summary>The track is built: where the rider starts on it and how many samples it has.</summary>
    public void TrackBuilt(double startPercent, int trackSamples)
    {
        StartPercent = startPercent;
        TrackSamples = trackSamples;
    }

    /// <summary>The run's counters: the one count of each value, read by the HUD, the result cards and the summary.</summary>
    public RunTally Tally { get; } = new();

    /// <summary>Set when a run could not be built (for example a song the segments cannot fill).</summary>
    public string? Error { get; set; }
}
