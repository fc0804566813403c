namespace Floatline.Game.Audio;

/// <summary>
/// The arithmetic of a tap-along: clicks sound every <see cref="Interval"/> seconds of the click track
/// from <see cref="FirstClick"/>; each tap is taken at the song position the clock gives for it with no
/// offset applied. A tap within <see cref="Window"/> of a click counts, by how late it came; the offset
/// is the median of those, once there are <see cref="MinTaps"/>. Taps further off (a stray key, a
/// double press) are left out rather than dragging the result.
/// </summary>
public sealed class TapCalibration
{
    public const double Window = 0.150;
    public const int MinTaps = 8;

    private readonly List<double> _late = new();

    public TapCalibration(double interval, double firstClick)
    {
        if (!(interval > 2 * Window)) throw new ArgumentOutOfRangeException(nameof(interval), interval, "Clicks must be further apart than two tap windows.");
        Interval = interval;
        FirstClick = firstClick;
    }

    public double Interval { get; }
    public double FirstClick { get; }

    /// <summary>Taps that counted.</summary>
    public int Count => _late.Count;

    /// <summary>How late each counted tap came after its click, in seconds (early taps negative).</summary>
    public IReadOnlyList<double> Late => _late;

    /// <summary>Counts a tap at clock position <paramref name="seconds"/> if it lies within the window of a click; true when it counted.</summary>
    public bool AddTap(double seconds)
    {
        if (!double.IsFinite(seconds)) return false;
        double k = Math.Round((seconds - FirstClick) / Interval);
        if (k < 0) return false;
        double late = seconds - (FirstClick + k * Interval);
        if (Math.Abs(late) > Window) return false;
        _late.Add(late);
        return true;
    }

    /// <summary>The median lateness in seconds once <see cref="MinTaps"/> taps counted; null before.</summary>
    public double? Median
    {
        get
        {
            if (_late.Count < MinTaps) return null;
            var sorted = _late.OrderBy(v => v).ToList();
            int n = sorted.Count;
            return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        }
    }

    public void Clear() => _late.Clear();
}
