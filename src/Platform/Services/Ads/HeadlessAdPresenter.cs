namespace Floatline.Platform.Services.Ads;

/// <summary>
/// A presenter without a screen. Each ad ends at once with the next scripted outcome, or
/// <see cref="DefaultOutcome"/> when the script is empty; with <see cref="Hold"/> on, ads stay open
/// until the caller finishes them.
/// </summary>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    private readonly object _gate = new();
    private readonly Queue<AdPresentationOutcome> _script = new();
    private readonly List<AdPresentation> _shown = new();

    public AdPresentationOutcome DefaultOutcome { get; set; } = AdPresentationOutcome.Watched;

    public bool Hold { get; set; }

    /// <summary>Outcomes for the next ads, in order.</summary>
    public void Script(params AdPresentationOutcome[] outcomes)
    {
        lock (_gate) foreach (var o in outcomes) _script.Enqueue(o);
    }

    /// <summary>Every ad presented so far.</summary>
    public IReadOnlyList<AdPresentation> Shown
    {
        get { lock (_gate) return _shown.ToArray(); }
    }

    /// <summary>The ads still open (with <see cref="Hold"/> on).</summary>
    public IReadOnlyList<AdPresentation> Open
    {
        get { lock (_gate) return _shown.Where(p => !p.IsFinished).ToArray(); }
    }

    public void Present(AdPresentation presentation)
    {
        ArgumentNullException.ThrowIfNull(presentation);
        AdPresentationOutcome outcome;
        lock (_gate)
        {
            _shown.Add(presentation);
            if (Hold) return;
            outcome = _script.Count > 0 ? _script.Dequeue() : DefaultOutcome;
        }
        presentation.Finish(outcome, outcome == AdPresentationOutcome.Failed ? "The headless presenter was told to fail." : null);
    }
}
