using System.Runtime.InteropServices;

namespace Floatline.Desktop;

/// <summary>
/// Sets an integer parameter of the 2D texture bound to the active unit, straight through the system's
/// OpenGL library (Raylib has no call for the parameters the renderer needs beyond its own). Throws
/// <see cref="DllNotFoundException"/> or <see cref="EntryPointNotFoundException"/> when OpenGL cannot be reached.
/// </summary>
internal static partial class GlTexParameter
{
    private const uint Texture2D = 0x0DE1;

    public static void Set(uint name, int value)
    {
        if (OperatingSystem.IsWindows()) Windows(Texture2D, name, value);
        else if (OperatingSystem.IsMacOS()) Mac(Texture2D, name, value);
        else Unix(Texture2D, name, value);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void Unix(uint target, uint name, int value);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexParameteri")]
    private static partial void Windows(uint target, uint name, int value);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glTexParameteri")]
    private static partial void Mac(uint target, uint name, int value);
}
