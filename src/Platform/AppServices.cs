using System.Diagnostics;

namespace Floatline.Platform;

/// <summary>Opens a web address outside the game (a browser, a store page).</summary>
public interface IUrlLauncher
{
    void Open(Uri address);
}

/// <summary>Opens addresses with the desktop's opener, started without a shell.</summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public void Open(Uri address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
#pragma warning disable RS0030 // this is what OpenUrl runs: a checked address, a fixed opener, no shell
        try { Process.Start(start)?.Dispose(); }
#pragma warning restore RS0030
        catch (System.ComponentModel.Win32Exception) { /* no opener installed: nothing to show */ }
    }
}

/// <summary>Application-level operations: quit, identity, opening addresses, the local date.</summary>
public sealed class AppServices
{
    private readonly List<Action> _quitHooks = new();

    public AppServices(IUrlLauncher? launcher = null, Func<DateTime>? now = null)
    {
        Launcher = launcher ?? new SystemUrlLauncher();
#pragma warning disable RS0030 // the runtime's clock itself: the wall clock unless the host gives another
        Now = now ?? (() => DateTime.Now);
#pragma warning restore RS0030
    }

    public IUrlLauncher Launcher { get; set; }

    /// <summary>The local wall clock, replaceable in tests.</summary>
    public Func<DateTime> Now { get; set; }

    public DateTime LocalDate => Now().Date;

    public string PackageIdentifier { get; set; } = "com.floatline.game";

    public bool QuitRequested { get; private set; }

    /// <summary>Whether the game's window has the keyboard focus (always true without a window).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised on the main thread, between frames, when the window loses the focus (the player switched away).</summary>
    public event Action? FocusLost;

    /// <summary>Host side: the window's focus now; raises <see cref="FocusLost"/> when it goes away.</summary>
    public void ReportFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        if (!focused) FocusLost?.Invoke();
    }

    public void AddQuitHook(Action hook) => _quitHooks.Add(hook);

    /// <summary>Asks the host to stop after this frame; quit hooks run once.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var hook in _quitHooks) hook();
    }

    /// <summary>
    /// Opens an absolute http or https address. Anything else (a file path, another scheme, a text that
    /// is not an address) is refused and false returned, so outside text can never start a program.
    /// </summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        Launcher.Open(uri);
        return true;
    }
}
