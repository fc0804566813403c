using System.Text.RegularExpressions;

namespace Floatline.Platform.Services.Ads;

/// <summary>
/// The simulated ad network that works with ad objects: create a rewarded ad, an interstitial or a
/// banner for an ad unit id, load it, show it. Loads take <see cref="AdNetworkSettings.LoadSeconds"/>
/// on the network's clock and find an ad with the chance <see cref="AdNetworkSettings.FillRate"/>;
/// every result arrives on the network's worker thread. Ids: an application id
/// "flt-pub-&lt;16 digits&gt;~&lt;10 digits&gt;", unit ids "flt-pub-&lt;16 digits&gt;/&lt;10 digits&gt;"; the
/// publisher of all zeros is the network's test account, whose ads say they are tests.
/// </summary>
public sealed partial class UnitAdNetwork
{
    public const string DisplayName = "Unit network";

    /// <summary>The network's published test application id.</summary>
    public const string TestApplicationId = "flt-pub-0000000000000000~0000000000";
    public const string TestBannerUnitId = "flt-pub-0000000000000000/0000000001";
    public const string TestInterstitialUnitId = "flt-pub-0000000000000000/0000000002";
    public const string TestRewardedUnitId = "flt-pub-0000000000000000/0000000003";

    private const string TestPublisher = "flt-pub-0000000000000000";

    private readonly object _gate = new();
    private readonly Random _fill;
    private readonly Func<IAdPresenter> _presenter;
    private readonly List<BannerAd> _visible = new();
    private int _showing;
    private volatile bool _initialized;
    private bool _initializing;

    public UnitAdNetwork(AdNetworkSettings settings, AdWorker worker, Func<IAdPresenter> presenter)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        Settings = settings;
        Worker = worker ?? throw new ArgumentNullException(nameof(worker));
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        _fill = new Random(settings.Seed);
    }

    public AdNetworkSettings Settings { get; }

    public AdWorker Worker { get; }

    internal IAdPresenter Presenter => _presenter();

    public bool IsInitialized => _initialized;

    /// <summary>Whether an ad of this network is on screen now.</summary>
    public bool IsShowing => Volatile.Read(ref _showing) != 0;

    /// <summary>Starts the network; <paramref name="onComplete"/> runs on the worker when it is up. A second call only reports.</summary>
    public void Initialize(Action? onComplete = null)
    {
        bool start;
        lock (_gate)
        {
            start = !_initializing;
            _initializing = true;
        }
        Worker.PostAfter(start ? Settings.InitializeSeconds : 0, () =>
        {
            _initialized = true;
            onComplete?.Invoke();
        });
    }

    public RewardedAd CreateRewardedAd(string unitId) => new(this, CheckId(unitId));

    public InterstitialAd CreateInterstitialAd(string unitId) => new(this, CheckId(unitId));

    public BannerAd CreateBanner(string unitId, BannerSize size, BannerPosition position)
    {
        if (size.Width <= 0 || size.Height <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "A banner needs a positive size.");
        return new BannerAd(this, CheckId(unitId), size, position);
    }

    /// <summary>Banners loaded and not destroyed, oldest first, for the screen to draw.</summary>
    public IReadOnlyList<BannerAd> VisibleBanners
    {
        get { lock (_gate) return _visible.ToArray(); }
    }

    public static bool IsValidUnitId(string? id) => id is not null && UnitIdForm().IsMatch(id);

    public static bool IsValidApplicationId(string? id) => id is not null && ApplicationIdForm().IsMatch(id);

    /// <summary>An id of the network's test account.</summary>
    public static bool IsTestId(string? id) => id is not null && id.StartsWith(TestPublisher, StringComparison.Ordinal) && id.Length > TestPublisher.Length && id[TestPublisher.Length] is '/' or '~';

    // An id in the wrong form is accepted here and fails its load, as a network reports it.
    private static string CheckId(string unitId)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        return unitId;
    }

    internal bool DrawFill()
    {
        lock (_gate) return _fill.NextDouble() < Settings.FillRate;
    }

    internal bool TryBeginShow() => Interlocked.CompareExchange(ref _showing, 1, 0) == 0;

    internal void EndShow() => Volatile.Write(ref _showing, 0);

    internal void AddVisible(BannerAd banner)
    {
        lock (_gate) _visible.Add(banner);
    }

    internal void RemoveVisible(BannerAd banner)
    {
        lock (_gate) _visible.Remove(banner);
    }

    [GeneratedRegex(@"^flt-pub-\d{16}/\d{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex UnitIdForm();

    [GeneratedRegex(@"^flt-pub-\d{16}~\d{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex ApplicationIdForm();
}
