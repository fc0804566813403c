using Floatline.Platform.Replays;

namespace Floatline.Game.Replay;

/// <summary>
/// A ridden line: the rider's spline percent and sideways offset at every physics step from the tap
/// that started the run. A ghost rides it step for step.
/// </summary>
public sealed class GhostPath(double[] percents, double[] offsets)
{
    public const string PercentChannel = "ghost.percent";
    public const string OffsetChannel = "ghost.offset";

    public int Steps => Math.Min(percents.Length, offsets.Length);

    /// <summary>The line kept in a recording, or none when it holds none.</summary>
    public static GhostPath? From(InputRecording recording) =>
        recording.Channels.TryGetValue(PercentChannel, out var p) && recording.Channels.TryGetValue(OffsetChannel, out var o) && p.Length > 0
            ? new GhostPath(p, o)
            : null;

    /// <summary>The first step at which the line reached <paramref name="percent"/>; −1 when it never did.</summary>
    public int StepAt(double percent)
    {
        for (int i = 0; i < Steps; i++)
            if (percents[i] >= percent) return i;
        return -1;
    }

    /// <summary>Where the ghost is at <paramref name="step"/>; it stays at its last point once its run is over.</summary>
    public (double Percent, double Offset) At(int step)
    {
        if (Steps == 0) return (0, 0);
        int i = Math.Clamp(step, 0, Steps - 1);
        return (percents[i], offsets[i]);
    }
}
