namespace Floatline.Platform;

/// <summary>
/// The filter of the engine's boundary catches: where outside input (a file, a network answer, a callback
/// of the game's) may fail in any way, the boundary turns the failure into a result, but never swallows
/// the faults that mean the process itself is broken.
/// </summary>
internal static class Recoverable
{
    /// <summary>False for out-of-memory, stack and runtime-corruption faults, which must end the process.</summary>
    public static bool Is(Exception e) => e is not (OutOfMemoryException or InsufficientExecutionStackException or AccessViolationException or AppDomainUnloadedException or BadImageFormatException or CannotUnloadAppDomainException or InvalidProgramException);
}
