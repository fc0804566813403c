/*
 * Decodes a picture into native memory through Raylib, converts it there to four bytes per pixel
 * and hands back a managed copy.
 */
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>Reads a picture file (PNG) into RGBA8 pixels, row 0 at the top; needs no window.</summary>
public static unsafe class ImageFile
{
    public static (int Width, int Height, byte[] Rgba) ReadRgba(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("No such picture.", path);
        var image = Raylib.LoadImage(path);
        if (image.Data == null) throw new InvalidDataException($"'{path}' is not a picture Raylib can read.");
        try
        {
            // Must come before the copy, whose length assumes 4 bytes per pixel: a 10 × 5 picture
            // gives 200 bytes.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return (image.Width, image.Height, pixels);
        }
        finally
        {
            // The pixels are native memory, which the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
    }
}
