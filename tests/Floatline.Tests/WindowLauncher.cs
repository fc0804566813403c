/*
 * Launches the built game through dotnet and hands back its exit code and standard error, wrapping
 * it in xvfb-run when neither display variable is set.
 */
using System.Diagnostics;

namespace Floatline.Tests;

/// <summary>Starts the built game in a window, under xvfb-run when there is no display.</summary>
internal static class WindowLauncher
{
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// The first match in PATH order wins; null when no directory holds it.
    /// </summary>
    public static string? XvfbRun =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    /// <summary>Runs the game with <paramref name="args"/>; returns its exit code and standard error.</summary>
    public static (int Code, string Errors) Run(TimeSpan timeout, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Floatline.dll");
        ProcessStartInfo start;
        if (HasDisplay) start = new ProcessStartInfo("dotnet");
        else
        {
            // XvfbRun must not be null here; WindowFactAttribute skips its tests when display and
            // script are both missing.
            start = new ProcessStartInfo(XvfbRun!);
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        start.UseShellExecute = false;
        using var child = Process.Start(start)!;
        // Both pipes are drained while the child runs, because a full one would block it until the
        // timeout.
        var errors = child.StandardError.ReadToEndAsync();
        _ = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(timeout))
        {
            // Under xvfb-run the game is a descendant; left alive, it could hold the error pipe
            // open and stall errors.Result.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return (-1, "timed out\n" + errors.Result);
        }
        return (child.ExitCode, errors.Result);
    }
}
