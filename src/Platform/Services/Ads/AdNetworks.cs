namespace Floatline.Platform.Services.Ads;

/// <summary>
/// The ad networks a game session can use: the unit network (ad objects) and the placement network,
/// each reporting on its own worker thread, sharing one clock and one presenter.
/// </summary>
public sealed class AdNetworks : IDisposable
{
    private IAdPresenter _presenter;

    public AdNetworks(AdNetworksOptions? options = null)
    {
        options ??= new AdNetworksOptions();
        Clock = options.Clock ?? new SystemAdClock();
        _presenter = options.Presenter ?? new HeadlessAdPresenter();
        UnitNetwork = new UnitAdNetwork(options.UnitNetwork, new AdWorker("Unit ad network", Clock, options.CallbackFailed), () => Presenter);
        PlacementNetwork = new PlacementAdNetwork(options.PlacementNetwork, new AdWorker("Placement ad network", Clock, options.CallbackFailed), () => Presenter);
    }

    public AdClock Clock { get; }

    /// <summary>Shows the ads; the desktop sets its own presenter once it has a window.</summary>
    public IAdPresenter Presenter
    {
        get => Volatile.Read(ref _presenter);
        set => Volatile.Write(ref _presenter, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public UnitAdNetwork UnitNetwork { get; }

    public PlacementAdNetwork PlacementNetwork { get; }

    /// <summary>Waits until neither network has work due now; false when <paramref name="timeout"/> (default 5 s) passed first.</summary>
    public bool WaitIdle(TimeSpan? timeout = null)
    {
        long deadline = Environment.TickCount64 + (long)(timeout ?? TimeSpan.FromSeconds(5)).TotalMilliseconds;
        // A callback of one network may post to the other (a handler asking for a new ad): settle both
        // until a pass finds both idle.
        while (true)
        {
            var left = TimeSpan.FromMilliseconds(Math.Max(0, deadline - Environment.TickCount64));
            if (!UnitNetwork.Worker.WaitIdle(left) || !PlacementNetwork.Worker.WaitIdle(left)) return false;
            if (UnitNetwork.Worker.IsIdle && PlacementNetwork.Worker.IsIdle) return true;
        }
    }

    public void Dispose()
    {
        UnitNetwork.Worker.Dispose();
        PlacementNetwork.Worker.Dispose();
    }
}
