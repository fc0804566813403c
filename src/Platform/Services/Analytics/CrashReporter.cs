using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Floatline.Platform.Services.Analytics;

/// <summary>
/// Writes a crash report file when an exception goes unhandled anywhere in the process (and for task
/// exceptions nobody observed). Reports go to crashes/ under the folder given to <see cref="Install"/>,
/// or to the error stream when there is none. Unhandled exceptions are process-wide, so this is too;
/// <see cref="Uninstall"/> undoes it.
/// </summary>
public static class CrashReporter
{
    private static readonly object s_gate = new();
    private static bool s_installed;
    private static string? s_folder;
    private static int s_reports;

    public static bool IsInstalled
    {
        get { lock (s_gate) return s_installed; }
    }

    /// <summary>The folder reports go under, or none (error stream).</summary>
    public static string? Folder
    {
        get { lock (s_gate) return s_folder; }
    }

    /// <summary>Starts reporting into crashes/ under <paramref name="folder"/>; a second call only changes the folder.</summary>
    public static void Install(string? folder)
    {
        lock (s_gate)
        {
            s_folder = string.IsNullOrWhiteSpace(folder) ? null : Path.GetFullPath(folder);
            if (s_installed) return;
            s_installed = true;
        }
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    public static void Uninstall()
    {
        lock (s_gate)
        {
            if (!s_installed) return;
            s_installed = false;
            s_folder = null;
        }
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
    }

    /// <summary>
    /// Writes a report of <paramref name="exception"/> and returns its path (none when it went to the
    /// error stream). Never throws: a report that cannot be written goes to the error stream.
    /// </summary>
    public static string? Report(Exception exception, bool terminating = false)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var now = DateTime.UtcNow;
        var text = Describe(exception, terminating, now);
        var folder = Folder;
        if (folder is not null)
        {
            try
            {
                var dir = Path.Combine(folder, "crashes");
                Directory.CreateDirectory(dir);
                int n = Interlocked.Increment(ref s_reports);
                var path = Path.Combine(dir, $"crash-{now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}-{Environment.ProcessId}-{n}.txt");
                File.WriteAllText(path, text, Encoding.UTF8);
                StandardError.WriteLine($"Floatline crashed; report written to {path}");
                return path;
            }
            catch (Exception writeFailure) when (writeFailure is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
            {
                StandardError.WriteLine($"The crash report could not be written under {folder}: {writeFailure.Message}");
            }
        }
        StandardError.WriteLine(text);
        return null;
    }

    internal static string Describe(Exception exception, bool terminating, DateTime utc)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Floatline crash report");
        sb.AppendLine(CultureInfo.InvariantCulture, $"Time (UTC): {utc:yyyy-MM-dd'T'HH:mm:ss.fff'Z'}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"Terminating: {(terminating ? "yes" : "no")}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"Runtime: {RuntimeInformation.FrameworkDescription}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.ProcessArchitecture})");
        sb.AppendLine(CultureInfo.InvariantCulture, $"Thread: {Environment.CurrentManagedThreadId}{(Thread.CurrentThread.Name is { } name ? $" ({name})" : "")}");
        sb.AppendLine("Exception:");
        sb.AppendLine(exception.ToString());
        return sb.ToString();
    }

    private static void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e) =>
        Report(e.ExceptionObject as Exception ?? new InvalidOperationException($"Non-exception thrown: {e.ExceptionObject}"), e.IsTerminating);

    private static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e) => Report(e.Exception, terminating: false);
}
