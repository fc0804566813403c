using System.Runtime.InteropServices;

namespace Floatline.Desktop;

/// <summary>
/// Turns on depth comparison for a depth texture, so the shader's shadow lookups filter in hardware (each
/// lookup blends four comparisons). Raylib has no call for these two texture parameters, so this goes to
/// the system's OpenGL library directly, on the texture bound to the active unit.
/// </summary>
internal static partial class GlTextureCompare
{
    private const uint Texture2D = 0x0DE1;
    private const uint TextureCompareMode = 0x884C;
    private const uint TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    /// <summary>False when the OpenGL library or its entry point cannot be found.</summary>
    public static bool TryEnable()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Windows(Texture2D, TextureCompareMode, CompareRefToTexture);
                Windows(Texture2D, TextureCompareFunc, LessOrEqual);
            }
            else if (OperatingSystem.IsMacOS())
            {
                Mac(Texture2D, TextureCompareMode, CompareRefToTexture);
                Mac(Texture2D, TextureCompareFunc, LessOrEqual);
            }
            else
            {
                Unix(Texture2D, TextureCompareMode, CompareRefToTexture);
                Unix(Texture2D, TextureCompareFunc, LessOrEqual);
            }
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void Unix(uint target, uint name, int value);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexParameteri")]
    private static partial void Windows(uint target, uint name, int value);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glTexParameteri")]
    private static partial void Mac(uint target, uint name, int value);
}
