/*
 * Builds the shared setup for ad tests. The constructor makes a runtime, registers the ad networks
 * and their data on it, and sends log messages and callback failures into one locked list. Start
 * adds the components whose static instances back the Admob, Orbis and Jobs properties, so those
 * are null before it. Tests then move ad time with Advance, which also waits for the workers.
 * Dispose fails a test whose ad callbacks threw.
 */
using Floatline.Game.Services;
using Floatline.Platform;
using Floatline.Platform.Services.Ads;
using GameCommon.GameAdvertisment;

namespace Floatline.Game.Tests;

/// <summary>A runtime with both ad drivers and the job queue on a manual ad clock and a headless presenter.</summary>
internal sealed class AdsGameRig : IDisposable
{
    public const double LoadSeconds = 1;
    public const double InitializeSeconds = 0.5;

    /// <summary>
    /// Guards _log. Readers get an array copied under the lock, so a test can walk it while Record
    /// goes on adding.
    /// </summary>
    private readonly object _logGate = new();
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public readonly ManualAdClock Clock = new();
    public readonly HeadlessAdPresenter Presenter = new();
    public readonly Runtime Runtime;
    /// <summary>
    /// Read through a lambda at each request for the time, so a test can change the date after the
    /// runtime is built.
    /// </summary>
    public DateTime Now = new(2026, 12, 23, 10, 0, 0);

    public AdsGameRig(double admobFill = 1, double orbisFill = 1, AdsData? admob = null, OrbisAdsData? orbis = null, Floatline.Platform.Storage.IKeyValueStore? store = null, double loadSeconds = LoadSeconds)
    {
        AdNetworkSettings Settings(double fill) => new() { FillRate = fill, LoadSeconds = loadSeconds, InitializeSeconds = InitializeSeconds };
        Runtime = new Runtime(new RuntimeOptions
        {
            Store = store,
            App = new AppServices(now: () => Now),
        });
        Runtime.Services.Register(new AdNetworks(new AdNetworksOptions
        {
            Clock = Clock,
            Presenter = Presenter,
            UnitNetwork = Settings(admobFill),
            PlacementNetwork = Settings(orbisFill),
            CallbackFailed = ex => Record(LogLevel.Error, "callback failed: " + ex),
        }));
        Runtime.Log.MessageLogged += Record;
        Runtime.Resources.Register(AdsData.Resource, admob ?? new AdsData
        {
            isTest = true,
            limitVideoReward = 3,
            interstitial = new AdsInfor { enble = true },
            videoReward = new AdsInfor { enble = true },
        });
        Runtime.Resources.Register(OrbisAdsData.Resource, orbis ?? new OrbisAdsData { idAndroid = PlacementAdNetwork.TestGameId });
    }

    public AdmodAdvertisement Admob => AdmodAdvertisement.instance!;
    public OrbisAdvertisement Orbis => OrbisAdvertisement.instance!;
    public MainThreadJobs Jobs => MainThreadJobs.instance!;

    public IReadOnlyList<string> Log
    {
        get { lock (_logGate) return _log.Select(l => l.Text).ToArray(); }
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (_logGate) return _log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray(); }
    }

    public void ClearLog()
    {
        lock (_logGate) _log.Clear();
    }

    private void Record(LogLevel level, string text)
    {
        lock (_logGate) _log.Add((level, text));
    }

    /// <summary>Creates the queue and both drivers, as the first scene does.</summary>
    public AdsGameRig Start()
    {
        new SceneObject("MainThreadJobs").AddComponent<MainThreadJobs>();
        new SceneObject("AdmodAdvertisement").AddComponent<AdmodAdvertisement>();
        new SceneObject("OrbisAdvertisement").AddComponent<OrbisAdvertisement>();
        Settle();
        return this;
    }

    /// <summary>Starts the drivers and waits until both networks are up and have loaded what they can.</summary>
    public AdsGameRig StartLoaded()
    {
        Start();
        Advance(InitializeSeconds);
        // Both results are dropped: the calls are made for their effect, once the networks have
        // had their 0.5 s to initialize and before the second allowed for loading. That last step
        // uses the constant, not the constructor's loadSeconds.
        Orbis.CheckHasVideoReward();
        Orbis.CheckHasInterstitial();
        Advance(LoadSeconds);
        return this;
    }

    public void Advance(double seconds)
    {
        Clock.Advance(seconds);
        Settle();
    }

    public void Settle() => Assert.True(Runtime.Ads().WaitIdle(TimeSpan.FromSeconds(10)), "the ad workers did not settle");

    public void Dispose()
    {
        // Errors are copied before the runtime goes and asserted after it, so a failing assertion
        // still leaves the runtime disposed.
        var errors = Log.Where(l => l.StartsWith("callback failed", StringComparison.Ordinal)).ToArray();
        Runtime.Dispose();
        Assert.Empty(errors);
    }
}
