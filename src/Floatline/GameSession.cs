using Floatline.Content;
using Floatline.Content.Data;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Services.Ads;
using Floatline.Platform.Services.Analytics;
using Floatline.Platform.Services.Web;
using Floatline.Platform.Storage;

namespace Floatline;

/// <summary>Makes the runtime for a run of the program: store, content, first scene.</summary>
internal static class GameSession
{
    /// <summary>Creates the runtime with its store and content. Throws <see cref="ContentException"/> for broken content.</summary>
    public static Runtime Create(GameOptions options, TextWriter stderr)
    {
        var dataDir = options.DataDir ?? DataFolders.DefaultData();
        void Report(string message) => stderr.WriteLine(message);
        CrashReporter.Install(dataDir);
        var store = new SqliteKeyValueStore(dataDir, Report);
        // Headless runs go faster than the wall clock; their ad loads follow the game's frames instead.
        var adClock = options.Headless ? new ManualAdClock() : null;
        var runtime = new Runtime(new RuntimeOptions
        {
            // A window shows rewarded videos full screen; headless runs complete them at once.
            Ads = new AdNetworks(new AdNetworksOptions
            {
                Clock = adClock,
                Presenter = options.Headless ? null : new ScreenAdPresenter(),
                CallbackFailed = ex => Report($"An ad network callback failed: {ex.Message}"),
            }),
            Seed = options.Seed,
            Store = store,
            Diagnostics = Report,
            DataFolder = dataDir,
            CacheFolder = DataFolders.DefaultCache(),
            Headless = options.Headless,
            // Headless runs stay offline: the more-apps list then simply reports no connection.
            Web = options.Headless ? null : new HttpWebRequests(),
        });
        runtime.App.AddQuitHook(() => runtime.Store.Save());
        if (adClock is not null)
        {
            var driver = new SceneObject("AdClock");
            driver.AddComponent<AdClockDriver>().Clock = adClock;
            runtime.DontDestroyOnLoad(driver);
        }
        try
        {
            GameContent.Install(runtime);
            GameContent.Validate(runtime);
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
        return runtime;
    }

    /// <summary>Loads the first scene: the intro, or with --song the play scene on that song.</summary>
    public static void Start(Runtime runtime, GameOptions options)
    {
        if (options.Song is not { } song)
        {
            runtime.Scenes.LoadImmediately((int)SceneIndex.Intro);
            return;
        }
        // Straight into the run the way the song list starts one: through the interface's loading panel.
        runtime.Scenes.LoadImmediately((int)SceneIndex.Menu);
        // One menu frame first: the interface shows its menu on its first frame, which must come before the run hides it.
        runtime.Tick(0f);
        Game.UI.UIController.Instance!.Play(MapData.Instance!.maps[song]);
    }
}
