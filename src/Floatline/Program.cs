/*
 * Passes the arguments and console streams to GameHost, whose result becomes the exit code.
 */
namespace Floatline;

internal static class Program
{
    private static int Main(string[] args)
    {
        using var stdout = ConsoleStream.Out();
        using var stderr = ConsoleStream.Error();
        return GameHost.Run(args, stdout, stderr);
    }
}
