namespace Floatline.Platform.Audio.Analysis;

/// <summary>
/// A steady beat grid: beat k falls at <see cref="FirstBeat"/> + k × <see cref="Period"/> seconds, up to the
/// song's length. The corrections a player can ask for give new grids: half or double the tempo, or the
/// beats moved by half a beat (an analysis that locked onto the off-beats).
/// </summary>
public sealed record BeatGrid(double Period, double FirstBeat, double Length)
{
    public double BeatsPerMinute => 60.0 / Period;

    public int Count => Period <= 0 ? 0 : Math.Max(0, (int)Math.Floor((Length - FirstBeat) / Period) + 1);

    public double BeatTime(int k) => FirstBeat + k * Period;

    public IEnumerable<double> Beats()
    {
        int n = Count;
        for (int k = 0; k < n; k++) yield return BeatTime(k);
    }

    /// <summary>Beats (as a fraction, 0 on a beat) from <paramref name="time"/> back to the last beat.</summary>
    public double Phase(double time)
    {
        if (Period <= 0) return 0;
        double beats = (time - FirstBeat) / Period;
        return beats - Math.Floor(beats);
    }

    public BeatGrid HalfTempo() => this with { Period = Period * 2 };

    public BeatGrid DoubleTempo() => this with { Period = Period / 2, FirstBeat = Earliest(FirstBeat, Period / 2) };

    public BeatGrid ShiftHalfBeat() => this with { FirstBeat = Earliest(FirstBeat + Period / 2, Period) };

    public BeatGrid With(BeatCorrection correction) => correction switch
    {
        BeatCorrection.HalfTempo => HalfTempo(),
        BeatCorrection.DoubleTempo => DoubleTempo(),
        BeatCorrection.ShiftHalfBeat => ShiftHalfBeat(),
        _ => this,
    };

    private static double Earliest(double first, double period)
    {
        while (first - period >= 0) first -= period;
        return first;
    }
}
