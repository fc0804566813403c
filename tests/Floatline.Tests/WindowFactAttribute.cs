namespace Floatline.Tests;

/// <summary>
/// A test that opens the real window: it runs on a display, or under a virtual one through xvfb-run,
/// and is skipped (saying why) only where neither exists.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowLauncher.HasDisplay || WindowLauncher.XvfbRun is not null) return;
        Skip = "No display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run on PATH: the window cannot open here. Run .ci/run to install Xvfb.";
    }
}
