namespace Floatline.Platform.Services.Ads;

/// <summary>
/// The simulated ad network that works with placements: start it with a game id, ask whether a
/// placement is ready, show it and get one result (failed, skipped, finished) on the network's worker
/// thread. The network keeps each placement loaded by itself: after start-up it loads the placements
/// in its settings and any placement asked about, reloads a placement after each show and retries a
/// load that found no ad after <see cref="AdNetworkSettings.RetrySeconds"/>. A game id is 5 to 12
/// digits; <see cref="TestGameId"/> is the network's published test game, whose ads say they are tests.
/// </summary>
public sealed class PlacementAdNetwork
{
    public const string DisplayName = "Placement network";

    /// <summary>The network's published test game id.</summary>
    public const string TestGameId = "0000000";

    private enum PlacementState { Waiting, Loading, Ready, Showing }

    private readonly object _gate = new();
    private readonly Random _fill;
    private readonly Func<IAdPresenter> _presenter;
    private readonly Dictionary<string, PlacementState> _placements = new(StringComparer.Ordinal);
    private int _showing;
    private bool _initializing;
    private volatile bool _initialized;

    public PlacementAdNetwork(AdNetworkSettings settings, AdWorker worker, Func<IAdPresenter> presenter)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        Settings = settings;
        Worker = worker ?? throw new ArgumentNullException(nameof(worker));
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        _fill = new Random(settings.Seed);
        foreach (var p in settings.Placements) _placements[p] = PlacementState.Waiting;
    }

    public AdNetworkSettings Settings { get; }

    public AdWorker Worker { get; }

    public bool IsInitialized => _initialized;

    public string? GameId { get; private set; }

    public bool IsTestMode { get; private set; }

    /// <summary>Raised on the worker when start-up has finished.</summary>
    public event Action? InitializationCompleted;

    /// <summary>Raised on the worker when the game id was refused; a later <see cref="Initialize"/> may try again.</summary>
    public event Action<AdError>? InitializationFailed;

    public static bool IsValidGameId(string? id) => id is { Length: >= 5 and <= 12 } && id.All(char.IsAsciiDigit);

    /// <summary>Starts the network for <paramref name="gameId"/>. Ignored while starting or started.</summary>
    public void Initialize(string gameId, bool testMode = false)
    {
        lock (_gate)
        {
            if (_initializing || _initialized) return;
            if (!IsValidGameId(gameId))
            {
                var error = new AdError(AdErrorCode.InvalidId, $"'{gameId}' is not a game id of this network (5 to 12 digits).");
                Worker.Post(() => InitializationFailed?.Invoke(error));
                return;
            }
            _initializing = true;
            GameId = gameId;
            IsTestMode = testMode || gameId == TestGameId;
        }
        Worker.PostAfter(Settings.InitializeSeconds, () =>
        {
            // A plain loop: the query over the table's pairs took code made at run time.
            var toLoad = new List<string>();
            lock (_gate)
            {
                _initialized = true;
                _initializing = false;
                foreach (var pair in _placements)
                    if (pair.Value == PlacementState.Waiting) toLoad.Add(pair.Key);
                foreach (var p in toLoad) _placements[p] = PlacementState.Loading;
            }
            foreach (var p in toLoad) ScheduleLoad(p, Settings.LoadSeconds);
            InitializationCompleted?.Invoke();
        });
    }

    /// <summary>Whether <paramref name="placementId"/> has an ad ready. Asking about a placement the network is not loading starts its load.</summary>
    public bool IsReady(string placementId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(placementId);
        bool startLoad = false;
        lock (_gate)
        {
            if (!_placements.TryGetValue(placementId, out var state))
            {
                state = PlacementState.Waiting;
                _placements[placementId] = state;
            }
            if (state == PlacementState.Waiting && _initialized)
            {
                _placements[placementId] = PlacementState.Loading;
                startLoad = true;
            }
            if (!startLoad) return state == PlacementState.Ready;
        }
        ScheduleLoad(placementId, Settings.LoadSeconds);
        return false;
    }

    /// <summary>
    /// Shows <paramref name="placementId"/> through the presenter; <paramref name="onResult"/> runs once on
    /// the worker: finished when played to the end, skipped when closed early, failed when nothing could be shown.
    /// </summary>
    public void Show(string placementId, Action<AdShowResult>? onResult)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(placementId);
        bool refused;
        lock (_gate)
        {
            refused = !_initialized
                      || !_placements.TryGetValue(placementId, out var state) || state != PlacementState.Ready
                      || Interlocked.CompareExchange(ref _showing, 1, 0) != 0;
            if (!refused) _placements[placementId] = PlacementState.Showing;
        }
        if (refused)
        {
            Worker.Post(() => onResult?.Invoke(AdShowResult.Failed));
            return;
        }
        var presentation = new AdPresentation(DisplayName, AdFormat.Rewarded, placementId, IsTestMode, Settings.VideoSeconds, Settings.AllowEarlyClose,
            (outcome, _) =>
            {
                lock (_gate) _placements[placementId] = PlacementState.Loading;
                Volatile.Write(ref _showing, 0);
                var result = outcome switch
                {
                    AdPresentationOutcome.Watched => AdShowResult.Finished,
                    AdPresentationOutcome.ClosedEarly => AdShowResult.Skipped,
                    _ => AdShowResult.Failed,
                };
                Worker.Post(() => onResult?.Invoke(result));
                ScheduleLoad(placementId, Settings.LoadSeconds);
            });
        try { _presenter().Present(presentation); }
        catch (Exception ex) when (Recoverable.Is(ex)) { presentation.Finish(AdPresentationOutcome.Failed, ex.Message); } // a presenter that fails is a video that failed to show
    }

    private void ScheduleLoad(string placementId, double delay) => Worker.PostAfter(delay, () =>
    {
        bool filled;
        lock (_gate)
        {
            if (_placements[placementId] != PlacementState.Loading) return;
            filled = _fill.NextDouble() < Settings.FillRate;
            if (filled) _placements[placementId] = PlacementState.Ready;
        }
        if (!filled) ScheduleLoad(placementId, Settings.RetrySeconds);
    });
}
