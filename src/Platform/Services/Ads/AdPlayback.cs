namespace Floatline.Platform.Services.Ads;

/// <summary>
/// The countdown of a shown video, for presenters that play it: advance it by the frame time, draw
/// <see cref="CountdownSeconds"/>, and close it when the viewer presses close. Closing before the end
/// gives no reward; while early closing is not allowed, close does nothing until the end.
/// </summary>
public sealed class AdPlayback
{
    // Frame times summed in steps fall a hair short of whole seconds; this much counts as reached.
    private const double Tolerance = 1e-6;

    public AdPlayback(AdPresentation presentation) => Presentation = presentation ?? throw new ArgumentNullException(nameof(presentation));

    public AdPresentation Presentation { get; }

    public double Elapsed { get; private set; }

    public double Remaining => Math.Max(0, Presentation.VideoSeconds - Elapsed);

    /// <summary>Whole seconds left, rounded up, as the card shows them.</summary>
    public int CountdownSeconds => (int)Math.Ceiling(Math.Max(0, Remaining - Tolerance));

    /// <summary>Share of the video played, 0 to 1.</summary>
    public double Progress => Math.Min(1, Elapsed / Presentation.VideoSeconds);

    public bool Ended => Elapsed >= Presentation.VideoSeconds - Tolerance;

    public bool CanClose => !Presentation.IsFinished && (Presentation.CanCloseEarly || Ended);

    public void Advance(double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Playback only moves forward.");
        if (!Presentation.IsFinished) Elapsed = Math.Min(Presentation.VideoSeconds, Elapsed + seconds);
    }

    /// <summary>The close button: ends the presentation when closing is allowed; false otherwise.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        return Presentation.Finish(Ended ? AdPresentationOutcome.Watched : AdPresentationOutcome.ClosedEarly);
    }
}
