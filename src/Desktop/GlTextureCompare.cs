namespace Floatline.Desktop;

/// <summary>
/// Turns on depth comparison for a depth texture, so the shader's shadow lookups filter in hardware (each
/// lookup blends four comparisons). Raylib has no call for these two texture parameters, so this goes to
/// the system's OpenGL library directly, on the texture bound to the active unit.
/// </summary>
internal static class GlTextureCompare
{
    private const uint TextureCompareMode = 0x884C;
    private const uint TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    /// <summary>False when the OpenGL library or its entry point cannot be found.</summary>
    public static bool TryEnable()
    {
        try
        {
            GlTexParameter.Set(TextureCompareMode, CompareRefToTexture);
            GlTexParameter.Set(TextureCompareFunc, LessOrEqual);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
