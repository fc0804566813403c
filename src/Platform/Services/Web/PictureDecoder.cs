using Floatline.Platform.Rendering;
using StbImageSharp;

namespace Floatline.Platform.Services.Web;

/// <summary>Turns a downloaded picture file (PNG, JPEG, BMP, TGA, GIF's first frame...) into an RGBA texture.</summary>
public static class PictureDecoder
{
    /// <summary>
    /// Decodes <paramref name="file"/>. The header is read first, so a file claiming a side above
    /// <paramref name="maxSide"/> is refused before any pixel memory is taken.
    /// </summary>
    /// <exception cref="InvalidDataException">Not a picture, or too large.</exception>
    public static Texture Decode(byte[] file, int maxSide, string name = "picture")
    {
        ArgumentNullException.ThrowIfNull(file);
        ImageInfo? info;
        using (var header = new MemoryStream(file, writable: false)) info = ImageInfo.FromStream(header);
        if (info is not { } i || i.Width <= 0 || i.Height <= 0) throw new InvalidDataException("not a picture in a known format");
        if (i.Width > maxSide || i.Height > maxSide)
            throw new InvalidDataException($"picture is {i.Width} × {i.Height}, larger than {maxSide} pixels a side");
        ImageResult image;
        try { image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            throw new InvalidDataException("picture could not be decoded: " + ex.Message, ex);
        }
        // Decoded rows run from the top, as the texture's do.
        return new Texture(image.Width, image.Height, image.Data) { Name = name };
    }
}
