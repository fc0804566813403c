using Floatline.Platform;

namespace Floatline.Desktop;

/// <summary>Conversions from the platform's 0..1 colours to Raylib's bytes.</summary>
internal static class ColorBytes
{
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
}
