/*
 * Turns the argument array into one GameOptions value, or into an error message for the caller to
 * show. TryParse walks the arguments left to right; each recognised flag pulls its values through
 * the local Next and replaces options with a changed copy. The small TryInt and TrySeconds helpers
 * check numbers the same way whatever the machine's regional settings, and Fail ends the parse at
 * the first problem. Rules that involve two flags are tested only after the loop, so the order of
 * flags does not matter to them.
 */
using System.Globalization;

namespace Floatline;

/// <summary>Parses the command line. Unknown or malformed flags are errors, never ignored.</summary>
internal static class CommandLine
{
    public const string Usage =
        "usage: Floatline [--data-dir DIR] [--seed N] [--song N] [--date YYYY-MM-DD] [--autoplay] [--screenshot FILE [--after SECONDS]] " +
        "[--quit-after SECONDS] [--headless] [--summary] [--benchmark] [--width W] [--height H] [--no-msaa] [--no-shadows] [--music-dir DIR]... [--audio-log FILE] | --export-song ID FILE | --replay FILE";

    /// <summary>
    /// On false, error holds the message and options keeps whatever was parsed before the failure,
    /// so use options only on true. A repeated flag overwrites its earlier value, except
    /// --music-dir, which accumulates.
    /// </summary>
    public static bool TryParse(string[] args, out GameOptions options, out string error)
    {
        options = new GameOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            // Advances the loop's own index, so a consumed value is not read again as a flag.
            // Returns null when the arguments run out. It takes the next argument whatever it
            // looks like: in "--data-dir --summary" the folder becomes "--summary".
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (flag)
            {
                case "--data-dir":
                    if (Next() is not { Length: > 0 } dir) return Fail(out error, "--data-dir needs a folder");
                    options = options with { DataDir = dir };
                    break;
                case "--seed":
                    if (!TryInt(Next(), out var seed)) return Fail(out error, "--seed needs an integer");
                    // SeedGiven records that the flag was present, which the number alone cannot
                    // show if it equals the default.
                    options = options with { Seed = seed, SeedGiven = true };
                    break;
                case "--song":
                    if (!TryInt(Next(), out var song) || song < 0) return Fail(out error, "--song needs a song number (0 or more)");
                    options = options with { Song = song };
                    break;
                case "--date":
                    // The match is exact: 2024-03-05 passes, while 2024-3-5, an impossible day or
                    // a missing value fails.
                    if (!DateOnly.TryParseExact(Next(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                        return Fail(out error, "--date needs a date as YYYY-MM-DD");
                    options = options with { Date = date };
                    break;
                case "--autoplay": options = options with { Autoplay = true }; break;
                case "--headless": options = options with { Headless = true }; break;
                case "--summary": options = options with { Summary = true }; break;
                case "--benchmark": options = options with { Benchmark = true }; break;
                case "--no-msaa": options = options with { NoMsaa = true }; break;
                case "--no-shadows": options = options with { NoShadows = true }; break;
                case "--screenshot":
                    if (Next() is not { Length: > 0 } file) return Fail(out error, "--screenshot needs a file name");
                    options = options with { ScreenshotFile = file };
                    break;
                case "--after":
                    if (!TrySeconds(Next(), out var after)) return Fail(out error, "--after needs a number of seconds (0 or more)");
                    options = options with { ScreenshotAfter = after };
                    break;
                case "--quit-after":
                    if (!TrySeconds(Next(), out var quit)) return Fail(out error, "--quit-after needs a number of seconds (0 or more)");
                    options = options with { QuitAfter = quit };
                    break;
                case "--width":
                    if (!TryInt(Next(), out var w) || w is < 200 or > 8192) return Fail(out error, "--width needs a width in pixels (200..8192)");
                    options = options with { Width = w };
                    break;
                case "--height":
                    if (!TryInt(Next(), out var h) || h is < 200 or > 8192) return Fail(out error, "--height needs a height in pixels (200..8192)");
                    options = options with { Height = h };
                    break;
                case "--music-dir":
                    if (Next() is not { Length: > 0 } musicDir) return Fail(out error, "--music-dir needs a folder");
                    if (!Directory.Exists(musicDir)) return Fail(out error, $"--music-dir: no folder '{musicDir}'");
                    // Appends to the folders already given, keeping their order. The full path is
                    // stored so that a later change of working directory cannot redirect it.
                    options = options with { MusicDirs = [.. options.MusicDirs, Path.GetFullPath(musicDir)] };
                    break;
                case "--audio-log":
                    if (Next() is not { Length: > 0 } audioLog) return Fail(out error, "--audio-log needs a file name");
                    options = options with { AudioLogFile = audioLog };
                    break;
                case "--export-song":
                    // Two calls to Next take the number first, then the file, so the order of
                    // these checks matters. Only the number's form is tested here;
                    // ExportSongCommand checks it against the catalogue.
                    if (!TryInt(Next(), out var id)) return Fail(out error, "--export-song needs a song number and a file");
                    if (Next() is not { Length: > 0 } wav) return Fail(out error, "--export-song needs a song number and a file");
                    options = options with { ExportSong = (id, wav) };
                    break;
                case "--replay":
                    if (Next() is not { Length: > 0 } recording) return Fail(out error, "--replay needs a recording file");
                    // Setting Headless here also makes the checks after the loop reject --replay
                    // together with --screenshot or --audio-log.
                    options = options with { ReplayFile = recording, Headless = true };
                    break;
                default:
                    return Fail(out error, $"unknown argument '{flag}'");
            }
        }
        if (options.AudioLogFile is not null && options.Headless)
            return Fail(out error, "--audio-log needs a window and its sound device; it cannot be combined with --headless");
        if (options.ScreenshotFile is not null && options.Headless)
            return Fail(out error, "--screenshot needs a window; it cannot be combined with --headless");
        return true;
    }

    /// <summary>
    /// Null, empty, fractional or overflowing text gives false. A leading sign is accepted, so
    /// callers needing a range test it themselves.
    /// </summary>
    private static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The decimal separator is a point, as in 0.5. NaN fails the comparison with zero, and
    /// IsFinite rejects infinity, including what an oversized number such as 1e99 parses to.
    /// </summary>
    private static bool TrySeconds(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && float.IsFinite(value);

    /// <summary>
    /// Always returns false, so a caller can set the message and leave in one return statement.
    /// </summary>
    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
