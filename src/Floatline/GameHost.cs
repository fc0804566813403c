/*
 * Turns a command line into one run of the program and its exit code. Song export and replay
 * branch off early and return their own codes. Otherwise a session is created, started, driven by
 * the headless or window runner and ended, and the reports are written while the runtime is still
 * alive. Code 2 means bad arguments or an unknown song; 1 means no display, no runtime or a failed
 * autoplay visit.
 */
using Floatline.Content.Data;

namespace Floatline;

/// <summary>Parses the command line and runs the game headless or in a window.</summary>
internal static class GameHost
{
    /// <param name="cacheDir">Where rendered songs are kept; the user's cache folder when none (tests give their own).</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, string? cacheDir = null)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            stderr.WriteLine($"Floatline: {error}");
            stderr.WriteLine(CommandLine.Usage);
            return 2;
        }
        // Replaces any folder from the options, and comes before the branches below because
        // export, replay and the normal run each read it.
        if (cacheDir is not null) options = options with { CacheDir = cacheDir };
        if (options.ExportSong is { } export)
            return ExportSongCommand.Run(export.Id, export.File, options.CacheDir ?? Platform.Storage.DataFolders.DefaultCache(), stdout, stderr);
        if (options.ReplayFile is { } replay) return ReplayCommand.Run(replay, options, stdout, stderr);
        // Checked after export and replay, which return without needing a window.
        if (!options.Headless && DesktopRunner.DisplayProblem() is { } noDisplay)
        {
            stderr.WriteLine(noDisplay);
            return 1;
        }

        if (!options.SeedGiven) stderr.WriteLine($"Floatline: seed {options.Seed} (--seed {options.Seed} replays this run)");
        using (var runtime = GameSession.TryCreate(options, stderr))
        {
            if (runtime is null) return 1;
            // Needs the created runtime, whose resources hold the own songs. With 10 catalogue
            // songs, 0 to 9 pass without a lookup, 10 is the list's header and is refused, and 11
            // is the first own song.
            if (options.Song is { } song && song >= Game.Level.MapData.Instance!.maps.Count && GameSession.OwnSongAt(runtime, song) is null)
            {
                stderr.WriteLine($"Floatline: there is no song {song} (songs are 0..{Game.Level.MapData.Instance!.maps.Count - 1}, own songs from {Game.Level.MapData.Instance!.maps.Count + 1}).");
                return 2;
            }
            // The lambdas read the live game only when called, so they can be built before the
            // first scene loads.
            var stats = options.Benchmark
                ? new FrameStats
                {
                    MenuInteractive = () => runtime.Scenes.ActiveName == "Menu"
                        && Game.UI.UIController.instance is { menuPanel.ActiveInHierarchy: true } ui
                        && ui.loadingPanel is not { ActiveInHierarchy: true },
                    RunReady = () => Game.Core.GameManager.instance is { gameState: Game.Core.GameState.ReadyPlay }
                        && Game.UI.UIController.instance is { loadingPanel.ActiveInHierarchy: false },
                    OwnSong = () => runtime.Resources.Contains(Game.Audio.OwnMusicLibrary.Resource) ? runtime.Resources.Load<Game.Audio.OwnMusicLibrary>(Game.Audio.OwnMusicLibrary.Resource)?.LastPrepare : null,
                    InRun = () => Game.Core.GameManager.instance is { gameState: not Game.Core.GameState.None }
                        && Game.UI.UIController.instance is { loadingPanel.ActiveInHierarchy: false },
                    Riding = () => Game.Core.RunReport.Current.Outcome is null,
                }
                : null;
            GameSession.Start(runtime, options);
            int code = 0;
            var bot = options.Autoplay ? new VisitBot(runtime, options.Seed) : null;
            // The headless runner returns no code, so 0 stands unless the bot fails below.
            if (options.Headless) HeadlessRunner.Run(runtime, options, stats, bot, stderr);
            else code = DesktopRunner.Run(runtime, options, stats, stderr, bot);
            GameSession.End(runtime);
            // Has to precede the summary, which prints this error; one already recorded is kept.
            if (bot?.FailureReason is { } failed)
            {
                // The visit could not be played through: a broken interface fails the run that shows it.
                Game.Core.RunReport.Current.Error ??= "autoplay: " + failed;
                stderr.WriteLine($"Floatline: the autoplay visit failed: {failed}");
                code = 1;
            }
            if (stats is not null) stderr.WriteLine(stats.Report(options.Headless ? "headless" : "window"));
            if (options.Summary) stdout.WriteLine(RunSummary.Build(runtime));
            return code;
        }
    }
}
