namespace Floatline.Platform;

/// <summary>
/// The engine's one way to the console: the fallback for diagnostics when the host gives no sink of its
/// own (tests, tools), and the crash reporter's last resort. Everything else reports through
/// <see cref="Runtime.Diagnostics"/> or <see cref="Runtime.Log"/>.
/// </summary>
internal static class StandardError
{
#pragma warning disable RS0030 // the sanctioned use, for when no host sink exists
    public static void WriteLine(string line) => Console.Error.WriteLine(line);
#pragma warning restore RS0030
}
