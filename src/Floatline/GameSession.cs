using Floatline.Content;
using Floatline.Content.Data;
using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Replay;
using Floatline.Platform;
using Floatline.Platform.Services.Ads;
using Floatline.Platform.Services.Analytics;
using Floatline.Platform.Services.Web;
using Floatline.Platform.Storage;

namespace Floatline;

/// <summary>Makes the runtime for a run of the program: store, content, first scene.</summary>
internal static class GameSession
{
    /// <summary>As <see cref="Create"/>, but broken content or a store the machine will not give is one line on <paramref name="stderr"/> and no runtime.</summary>
    public static Runtime? TryCreate(GameOptions options, TextWriter stderr, IKeyValueStore? replayStore = null)
    {
        try
        {
            return Create(options, stderr, replayStore);
        }
        catch (ContentException ex)
        {
            stderr.WriteLine($"Floatline: broken content: {ex.Message}");
            return null;
        }
        catch (StoreUnavailableException ex)
        {
            // The machine's problem, not the game's: one line, nothing touched, no crash report.
            stderr.WriteLine($"Floatline: {ex.Message}");
            return null;
        }
    }

    /// <summary>Creates the runtime with its store and content. Throws <see cref="ContentException"/> for broken content.</summary>
    /// <param name="replayStore">A replay's own store, holding what the recorded run started from; the player's store is not opened.</param>
    public static Runtime Create(GameOptions options, TextWriter stderr, IKeyValueStore? replayStore = null)
    {
        var dataDir = options.DataDir ?? DataFolders.DefaultData();
        void Report(string message) => stderr.WriteLine(message);
        // The store first: a data folder that cannot be used stops the start with one line.
        var store = replayStore ?? new SqliteKeyValueStore(dataDir, Report);
        CrashReporter.Install(dataDir);
        // Headless runs go faster than the wall clock; their ad loads follow the game's frames instead, and
        // the headless runner moves that clock between frames so every ad result lands on a fixed frame.
        var adClock = options.Headless ? new ManualAdClock { HoldsWorkUntilAdvance = true } : null;
        Runtime? created = null;
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            App = new AppServices(now: LocalClock(options, () => created?.Clock.RealTime ?? 0)),
            Store = store,
            Diagnostics = Report,
            DataFolder = dataDir,
            CacheFolder = options.CacheDir ?? DataFolders.DefaultCache(),
            Headless = options.Headless,
        });
        created = runtime;
        // A window shows rewarded videos full screen (the host draws the registered presenter); headless runs complete them at once.
        var screenAds = options.Headless ? null : runtime.Services.Register(new ScreenAdPresenter());
#pragma warning disable CA2000 // what is registered belongs to the runtime's services, which dispose it with the runtime
        runtime.Services.Register(new AdNetworks(new AdNetworksOptions
        {
            Clock = adClock,
            Presenter = screenAds,
            CallbackFailed = ex => Report($"An ad network callback failed: {ex.Message}"),
        }));
        // Headless runs stay offline (the game's default): the more-apps list then simply reports no connection.
        if (!options.Headless) runtime.Services.Register<IWebRequests>(new HttpWebRequests());
#pragma warning restore CA2000
        runtime.App.AddQuitHook(() => runtime.Store.Save());
        // A frame's music is the same on any machine: the mixer waits for the song's renderer.
        runtime.Audio.WaitsForRenders = options.Headless;
        // Runs are kept per track beside the saved progress; a replay keeps none.
        if (replayStore is null) RunArchive.Current = new RunArchive(Path.Combine(dataDir, "runs"), RunVersions.Generator, RunVersions.Content);
        try
        {
            GameContent.Install(runtime);
            GameContent.Validate(runtime);
            RegisterOwnMusic(runtime, options, Report);
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
        return runtime;
    }

    /// <summary>
    /// The player's own music. A window also looks in the user's music folder and scans in the background;
    /// a headless run looks only where --music-dir says and scans before its first frame, so its frames
    /// never depend on the machine's files or speed.
    /// </summary>
    private static void RegisterOwnMusic(Runtime runtime, GameOptions options, Action<string> report)
    {
        string? defaultFolder = options.Headless ? null : OwnMusicLibrary.UserMusicFolder();
        var library = new OwnMusicLibrary(runtime.Store, runtime.Options.CacheFolder, options.MusicDirs, defaultFolder, report)
        {
            // The player's song cache size covers their own decoded songs too.
            MaxCacheBytes = Content.Music.SongCacheSetting.Bytes(runtime),
        };
        if (options.Headless) library.ScanNow();
        else library.StartScan();
        runtime.Resources.Register(OwnMusicLibrary.Resource, library);
    }

    /// <summary>The date headless runs play on unless --date gives one, so a summary does not change from one day to the next.</summary>
    public static readonly DateOnly HeadlessDate = new(2026, 1, 1);

    /// <summary>
    /// The local clock: headless, the given (or fixed) date at noon plus the run's own time; in a window the
    /// wall clock, moved to the given date when there is one.
    /// </summary>
    private static Func<DateTime> LocalClock(GameOptions options, Func<double> runSeconds)
    {
        if (options.Headless)
        {
            var start = (options.Date ?? HeadlessDate).ToDateTime(new TimeOnly(12, 0), DateTimeKind.Local);
            return () => start.AddSeconds(runSeconds());
        }
#pragma warning disable RS0030 // the window's local clock is the wall clock: this is where the runtime gets it
        if (options.Date is { } date) return () => date.ToDateTime(TimeOnly.FromDateTime(DateTime.Now), DateTimeKind.Local);
        return () => DateTime.Now;
#pragma warning restore RS0030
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
        if (OwnSongAt(runtime, song) is { } own) Game.UI.UIController.Instance!.PlayOwn(own);
        else Game.UI.UIController.Instance!.Play(MapData.Instance!.maps[song]);
    }

    /// <summary>
    /// The own song at place <paramref name="song"/> of the song list (the catalogue, the "MY MUSIC" header,
    /// then the player's songs by name), or none when the place is the catalogue's.
    /// </summary>
    public static MapInfo? OwnSongAt(Runtime runtime, int song)
    {
        int first = MapData.Instance!.maps.Count + 1;
        if (song < first || !runtime.Resources.Contains(OwnMusicLibrary.Resource)) return null;
        var library = runtime.Resources.Load<OwnMusicLibrary>(OwnMusicLibrary.Resource)!;
        library.WaitForScan();
        if (song - first >= library.Songs.Count) return null;
        var own = library.Songs[song - first];
        return new MapInfo { id = song, songName = own.DisplayName, ownSong = own, isBought = true };
    }

    /// <summary>Ends a session: the open run recording is kept (a quit mid-run keeps it too), then the app quits.</summary>
    public static void End(Runtime runtime)
    {
        runtime.FindFirst<RunTape>()?.Finish();
        runtime.App.Quit();
    }
}
