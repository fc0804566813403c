namespace Floatline.Desktop;

/// <summary>
/// Opening a window without a display kills the process inside the native library, so the host asks
/// first: on Linux a window needs an X11 or Wayland display in the environment.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can open here, or null when a display is available.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "Floatline: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set), so no window can open. " +
               "Run without a window with --headless, or under a virtual display with: xvfb-run -a dotnet run --project src/Floatline";
    }
}
