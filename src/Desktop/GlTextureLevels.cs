using System.Runtime.InteropServices;

namespace Floatline.Desktop;

/// <summary>
/// Writes a rectangle of one mipmap level of a texture and caps the levels a texture samples. Raylib only
/// updates the top level and has no call for the cap, so these go to the system's OpenGL library
/// directly, on the texture bound to the active unit.
/// </summary>
internal static unsafe partial class GlTextureLevels
{
    private const uint Texture2D = 0x0DE1;
    private const uint TextureMaxLevel = 0x813D;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    /// <summary>Lets the bound texture sample levels 0 to <paramref name="level"/> only. False when OpenGL cannot be reached.</summary>
    public static bool TrySetMaxLevel(int level)
    {
        try
        {
            GlTexParameter.Set(TextureMaxLevel, level);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Writes RGBA8 <paramref name="pixels"/> (rows packed) over a rectangle of <paramref name="level"/> of the bound texture.</summary>
    public static void SubImage(int level, int x, int y, int width, int height, ReadOnlySpan<byte> pixels)
    {
        if (pixels.Length < width * height * 4) throw new ArgumentException("Fewer pixels than the rectangle holds.", nameof(pixels));
        fixed (byte* p = pixels)
        {
            if (OperatingSystem.IsWindows()) SubImageWindows(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, p);
            else if (OperatingSystem.IsMacOS()) SubImageMac(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, p);
            else SubImageUnix(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, p);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static partial void SubImageUnix(uint target, int level, int x, int y, int width, int height, uint format, uint type, byte* pixels);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexSubImage2D")]
    private static partial void SubImageWindows(uint target, int level, int x, int y, int width, int height, uint format, uint type, byte* pixels);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glTexSubImage2D")]
    private static partial void SubImageMac(uint target, int level, int x, int y, int width, int height, uint format, uint type, byte* pixels);
}
