/*
 * Carries a banner from a load request to a place among its network's visible banners. Load marks
 * the banner as loading and queues a delayed job on the network's worker, which checks the unit
 * id, draws for a fill, records the outcome and raises one event. State changes and the destroyed
 * flag are set under one lock, because Destroy may run while that job does.
 */
namespace Floatline.Platform.Services.Ads;

/// <summary>
/// A banner of the unit network. Once loaded it is visible (see <see cref="UnitAdNetwork.VisibleBanners"/>)
/// until destroyed. Events are raised on the worker thread.
/// </summary>
public sealed class BannerAd
{
    private readonly object _gate = new();
    private volatile AdLoadState _state = AdLoadState.Created;
    private volatile bool _destroyed;

    internal BannerAd(UnitAdNetwork network, string unitId, BannerSize size, BannerPosition position)
    {
        Network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public UnitAdNetwork Network { get; }
    public string UnitId { get; }
    public BannerSize Size { get; }
    public BannerPosition Position { get; }
    public bool IsTestAd => UnitAdNetwork.IsTestId(UnitId);
    public AdLoadState State => _state;
    /// <summary>
    /// Destroying leaves the state at Loaded, so both fields are needed here.
    /// </summary>
    public bool IsLoaded => _state == AdLoadState.Loaded && !_destroyed;
    public bool IsDestroyed => _destroyed;

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;

    public void Load()
    {
        lock (_gate)
        {
            // A failed load passes this check, so calling again retries with a new fill draw.
            if (_destroyed || _state is AdLoadState.Loading or AdLoadState.Loaded) return;
            _state = AdLoadState.Loading;
        }
        Network.Worker.PostAfter(Network.Settings.LoadSeconds, () =>
        {
            // Destroyed while waiting: neither event is raised and the state stays Loading.
            if (_destroyed) return;
            AdError? error = null;
            if (!UnitAdNetwork.IsValidUnitId(UnitId))
                error = new AdError(AdErrorCode.InvalidId, $"'{UnitId}' is not an ad unit id of this network.");
            else if (!Network.DrawFill())
                error = new AdError(AdErrorCode.NoFill, "No fill: the network had no ad for this request.");
            lock (_gate)
            {
                // Destroy may have run since the first check; adding the banner now would leave it
                // visible after its removal.
                if (_destroyed) return;
                _state = error is null ? AdLoadState.Loaded : AdLoadState.FailedToLoad;
                if (error is null) Network.AddVisible(this);
            }
            if (error is null) Loaded?.Invoke();
            else FailedToLoad?.Invoke(error);
        });
    }

    /// <summary>Takes the banner off the screen for good.</summary>
    public void Destroy()
    {
        lock (_gate)
        {
            if (_destroyed) return;
            _destroyed = true;
        }
        // The flag is already set, so no pending load can add the banner again after this.
        Network.RemoveVisible(this);
    }
}
