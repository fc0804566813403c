using System.Runtime.InteropServices;

namespace Floatline.Desktop;

/// <summary>The OpenGL renderer's name (GL_RENDERER) of the current context, from the system's OpenGL library.</summary>
internal static partial class GlRenderer
{
    private const uint Renderer = 0x1F01;

    /// <summary>The renderer's name, or "" when the library or the string cannot be had.</summary>
    public static string Name()
    {
        try
        {
            nint text = OperatingSystem.IsWindows() ? Windows(Renderer) : OperatingSystem.IsMacOS() ? Mac(Renderer) : Unix(Renderer);
            return text == 0 ? "" : Marshal.PtrToStringUTF8(text) ?? "";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>True for rasterisers that draw on the CPU (Mesa's llvmpipe and softpipe, SwiftShader), where pixel fill is the cost.</summary>
    public static bool IsSoftware(string name) =>
        name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        name.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        name.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint Unix(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial nint Windows(uint name);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glGetString")]
    private static partial nint Mac(uint name);
}
