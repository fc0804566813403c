namespace Floatline;

/// <summary>Parses the command line and runs the game headless or in a window.</summary>
internal static class GameHost
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        _ = args; _ = stdout; _ = stderr;
        return 0;
    }
}
