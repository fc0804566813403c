namespace Floatline.Platform.Services.Ads;

/// <summary>
/// An ad object of the unit network that covers the screen: load it, wait for <see cref="Loaded"/> (or
/// check <see cref="IsLoaded"/>), show it once. Every event is raised on the network's worker thread.
/// A failed load may be retried with <see cref="Load"/>; a shown ad is used up.
/// </summary>
public abstract class FullScreenAd
{
    private readonly object _gate = new();
    private volatile AdLoadState _state = AdLoadState.Created;

    private protected FullScreenAd(UnitAdNetwork network, string unitId, AdFormat format)
    {
        Network = network;
        UnitId = unitId;
        Format = format;
    }

    public UnitAdNetwork Network { get; }

    public string UnitId { get; }

    public AdFormat Format { get; }

    public AdLoadState State => _state;

    public bool IsLoaded => _state == AdLoadState.Loaded;

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action<AdError>? FailedToShow;
    public event Action? Closed;

    /// <summary>Starts a load; it reports after the network's load time. Ignored while loading or loaded.</summary>
    public void Load()
    {
        lock (_gate)
        {
            switch (_state)
            {
                case AdLoadState.Loading or AdLoadState.Loaded or AdLoadState.Showing:
                    return;
                case AdLoadState.Used:
                    Network.Worker.Post(() => FailedToLoad?.Invoke(new AdError(AdErrorCode.AlreadyUsed, "This ad was already shown; create a new one.")));
                    return;
            }
            _state = AdLoadState.Loading;
        }
        Network.Worker.PostAfter(Network.Settings.LoadSeconds, CompleteLoad);
    }

    private void CompleteLoad()
    {
        AdError? error = null;
        if (!UnitAdNetwork.IsValidUnitId(UnitId))
            error = new AdError(AdErrorCode.InvalidId, $"'{UnitId}' is not an ad unit id of this network.");
        else if (!Network.DrawFill())
            error = new AdError(AdErrorCode.NoFill, "No fill: the network had no ad for this request.");
        lock (_gate) _state = error is null ? AdLoadState.Loaded : AdLoadState.FailedToLoad;
        if (error is null) Loaded?.Invoke();
        else FailedToLoad?.Invoke(error);
    }

    /// <summary>
    /// Puts the ad on screen through the network's presenter. An ad that is not loaded, or shown while
    /// another of the network's ads is on screen, reports <see cref="FailedToShow"/> instead.
    /// </summary>
    public void Show()
    {
        AdError? refusal = null;
        lock (_gate)
        {
            if (_state == AdLoadState.Used || _state == AdLoadState.Showing)
                refusal = new AdError(AdErrorCode.AlreadyUsed, "This ad was already shown.");
            else if (_state != AdLoadState.Loaded)
                refusal = new AdError(AdErrorCode.NotReady, "The ad is not loaded yet.");
            else if (!Network.TryBeginShow())
                refusal = new AdError(AdErrorCode.ShowInProgress, "Another ad is on screen.");
            else _state = AdLoadState.Showing;
        }
        if (refusal is not null)
        {
            Network.Worker.Post(() => FailedToShow?.Invoke(refusal));
            return;
        }
        Network.Worker.Post(() => Opening?.Invoke());
        var presentation = new AdPresentation(UnitAdNetwork.DisplayName, Format, UnitId, UnitAdNetwork.IsTestId(UnitId),
            Network.Settings.VideoSeconds, Network.Settings.AllowEarlyClose, OnPresentationFinished);
        try { Network.Presenter.Present(presentation); }
        catch (Exception ex) when (Recoverable.Is(ex)) { presentation.Finish(AdPresentationOutcome.Failed, ex.Message); } // a presenter that fails is a video that failed to show
    }

    private void OnPresentationFinished(AdPresentationOutcome outcome, string failure)
    {
        lock (_gate) _state = AdLoadState.Used;
        Network.EndShow();
        Network.Worker.Post(() =>
        {
            switch (outcome)
            {
                case AdPresentationOutcome.Watched:
                    OnWatched();
                    Closed?.Invoke();
                    break;
                case AdPresentationOutcome.ClosedEarly:
                    Closed?.Invoke();
                    break;
                default:
                    FailedToShow?.Invoke(new AdError(AdErrorCode.PresenterFailed, failure));
                    break;
            }
        });
    }

    /// <summary>Runs on the worker when the video played to its end, before <see cref="Closed"/>.</summary>
    private protected virtual void OnWatched() { }
}
