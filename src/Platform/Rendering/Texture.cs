namespace Floatline.Platform.Rendering;

/// <summary>
/// An RGBA8 picture made in memory (drawn by code); row 0 is the top. A picture may be painted lazily:
/// its pixels are then made on first use (a headless run never asks, so it never paints).
/// </summary>
public sealed class Texture
{
    private byte[]? _pixels;
    private Func<byte[]>? _paint;
    private readonly object _gate = new();

    public Texture(int width, int height, byte[]? pixels = null)
    {
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
    }

    /// <summary>A picture whose pixels <paramref name="paint"/> makes the first time they are asked for.</summary>
    public Texture(int width, int height, Func<byte[]> paint)
    {
        Width = width;
        Height = height;
        _paint = paint;
    }

    public string Name { get; set; } = "texture";
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, painted now if they were left for first use.</summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? PaintNow();

    /// <summary>Whether the pixels exist yet (a lazily painted picture nobody looked at has none).</summary>
    public bool IsPainted => Volatile.Read(ref _pixels) is not null;

    public bool Smooth { get; set; } = true;
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        var pixels = Pixels;
        int i = (y * Width + x) * 4;
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
    }

    private byte[] PaintNow()
    {
        lock (_gate)
        {
            if (_pixels is { } done) return done;
            var pixels = _paint!();
            if (pixels.Length != Width * Height * 4) throw new InvalidOperationException("Painted pixels do not match the size.");
            Volatile.Write(ref _pixels, pixels);
            _paint = null;
            return pixels;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
