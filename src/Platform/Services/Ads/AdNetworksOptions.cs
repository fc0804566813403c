namespace Floatline.Platform.Services.Ads;

/// <summary>How the two simulated ad networks are made; every value has a default.</summary>
public sealed class AdNetworksOptions
{
    /// <summary>The clock loads are timed on; the wall clock when none is given.</summary>
    public AdClock? Clock { get; init; }

    /// <summary>Shows the ads; a <see cref="HeadlessAdPresenter"/> when none is given.</summary>
    public IAdPresenter? Presenter { get; init; }

    public AdNetworkSettings UnitNetwork { get; init; } = new();

    public AdNetworkSettings PlacementNetwork { get; init; } = new();

    /// <summary>Told of a result callback that threw on a worker thread.</summary>
    public Action<Exception>? CallbackFailed { get; init; }
}
