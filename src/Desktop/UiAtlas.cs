using System.Buffers;
using System.Numerics;
using Floatline.Platform.Rendering;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// One texture for the UI's pictures, the text's glyph sheets and a white patch for plain shapes, so a
/// list whose rows mix pictures, text and colour draws as one batch instead of one per change of texture
/// (on a software rasteriser each batch costs the frame more than its pixels). A picture takes a slot on
/// its first draw and is uploaded again when it changes; each level of it sits in a gutter of copies of
/// that level's edge texels, a texel wide at the smallest level, so filtering reads what clamping a
/// texture of its own would read and never a neighbour. Pictures too big for it, sharp (unfiltered) ones, or any that
/// find no room draw from their own textures. Slots of pictures not drawn for a while are given back when
/// room runs out.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int Size = 2048;
    /// <summary>Mipmap levels kept: pictures stay clean when drawn down to a sixteenth of their size.</summary>
    public const int Levels = 5;
    /// <summary>Edge pixels around each picture: one texel of the smallest level.</summary>
    public const int Gutter = 1 << (Levels - 1);
    /// <summary>The largest side of a picture it takes.</summary>
    public const int MaxPicture = 256;
    /// <summary>Frames a picture goes undrawn before its slot may be given to another.</summary>
    public const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public AtlasSlot Slot;
        public Vector2 Origin;
        public int Version;
        public int LastUsedFrame;
    }

    private readonly GpuTextureCache _cache;
    private readonly AtlasPacker _packer = new(Size, Gutter);
    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _stale = new();
    private Texture2D _gpu;
    private Rectangle _white;
    private int _lastEvictionFrame = int.MinValue / 2;

    private UiAtlas(GpuTextureCache cache, Texture2D gpu)
    {
        _cache = cache;
        _gpu = gpu;
    }

    /// <summary>The atlas, or null when the driver cannot give it (the UI then draws each picture from its own texture).</summary>
    public static UiAtlas? TryCreate(GpuTextureCache cache)
    {
        uint id = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, Levels);
        if (id == 0) return null;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_MIP_LINEAR);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
        // Only the levels written are complete: without the cap the texture would not sample at all.
        bool capped = GlTextureLevels.TrySetMaxLevel(Levels - 1);
        Rlgl.DisableTexture();
        if (!capped)
        {
            Rlgl.UnloadTexture(id);
            return null;
        }
        var atlas = new UiAtlas(cache, new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = Levels, Format = PixelFormat.UncompressedR8G8B8A8 });
        const int white = Gutter;
        var pixels = new byte[white * white * 4];
        Array.Fill(pixels, (byte)255);
        if (!atlas.TryPlaceSheet(pixels, white, white, out var origin))
        {
            atlas.Dispose();
            return null;
        }
        // The middle of the patch: every level reads only white there.
        atlas._white = new Rectangle(origin.X + white / 4f, origin.Y + white / 4f, white / 2f, white / 2f);
        return atlas;
    }

    public Texture2D Gpu => _gpu;

    /// <summary>A source rectangle of plain white, for shapes without a picture.</summary>
    public Rectangle White => _white;

    /// <summary>Pictures in the atlas now.</summary>
    public int Count => _entries.Count;

    /// <summary>Side of the padded block a picture of <paramref name="size"/> pixels takes.</summary>
    public static int PaddedSize(int size) => (size + 2 * Gutter + Gutter - 1) / Gutter * Gutter;

    /// <summary>
    /// Where the atlas holds <paramref name="texture"/> (its top-left pixel), placing or updating it first;
    /// false when it draws from a texture of its own.
    /// </summary>
    public bool TryGet(Texture texture, out Vector2 origin)
    {
        int frame = _cache.Frame;
        if (_entries.TryGetValue(texture, out var e))
        {
            e.LastUsedFrame = frame;
            if (e.Version != texture.Version)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                int version = texture.Version;
                Upload(texture.Pixels, texture.Width, texture.Height, e.Slot);
                e.Version = version;
                _cache.CountUpload(painted: false, System.Diagnostics.Stopwatch.GetTimestamp() - start);
            }
            origin = e.Origin;
            return true;
        }
        origin = default;
        if (!texture.Smooth || texture.Width > MaxPicture || texture.Height > MaxPicture) return false;
        int padW = PaddedSize(texture.Width), padH = PaddedSize(texture.Height);
        if (!_packer.TryAllocate(padW, padH, out var slot))
        {
            if (frame - _lastEvictionFrame < EvictAfterFrames) return false;
            _lastEvictionFrame = frame;
            EvictStale(frame);
            if (!_packer.TryAllocate(padW, padH, out slot)) return false;
        }
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        bool painted = !texture.IsPainted;
        int firstVersion = texture.Version;
        byte[] pixels;
        try
        {
            pixels = texture.Pixels;
        }
        catch
        {
            _packer.Free(slot);
            throw;
        }
        Upload(pixels, texture.Width, texture.Height, slot);
        e = new Entry { Slot = slot, Origin = new Vector2(slot.X + Gutter, slot.Y + Gutter), Version = firstVersion, LastUsedFrame = frame };
        _entries.Add(texture, e);
        _cache.CountUpload(painted, System.Diagnostics.Stopwatch.GetTimestamp() - began);
        origin = e.Origin;
        return true;
    }

    /// <summary>Places an RGBA8 sheet for good (a font's glyphs); false when it does not fit.</summary>
    public bool TryPlaceSheet(ReadOnlySpan<byte> rgba, int width, int height, out Vector2 origin)
    {
        origin = default;
        if (!_packer.TryAllocate(PaddedSize(width), PaddedSize(height), out var slot)) return false;
        Upload(rgba, width, height, slot);
        origin = new Vector2(slot.X + Gutter, slot.Y + Gutter);
        return true;
    }

    private void EvictStale(int frame)
    {
        foreach (var (texture, e) in _entries)
            if (frame - e.LastUsedFrame >= EvictAfterFrames) _stale.Add(texture);
        foreach (var t in _stale)
        {
            _packer.Free(_entries[t].Slot);
            _entries.Remove(t);
        }
        _stale.Clear();
    }

    private void Upload(ReadOnlySpan<byte> rgba, int width, int height, AtlasSlot slot)
    {
        int padW = PaddedSize(width), padH = PaddedSize(height);
        int chainBytes = MipChain.Bytes(width, height);
        var buffer = ArrayPool<byte>.Shared.Rent(chainBytes + padW * padH * 4);
        try
        {
            // The levels a texture of its own would have, each set in its own gutter: clamping reads the
            // edge texel of the level it samples, not an average of the level above.
            var chain = buffer.AsSpan(0, chainBytes);
            var block = buffer.AsSpan(chainBytes);
            int levels = MipChain.Build(rgba, width, height, chain);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_gpu.Id);
            int at = 0, w = width, h = height;
            for (int level = 0; level < Levels; level++)
            {
                // Block sides are multiples of the gutter, so every level kept halves them exactly.
                int blockW = padW >> level, blockH = padH >> level;
                Pad(chain.Slice(at, w * h * 4), w, h, block, blockW, blockH, Gutter >> level);
                GlTextureLevels.SubImage(level, slot.X >> level, slot.Y >> level, blockW, blockH, block);
                // A small picture's chain ends at one pixel: the levels past it repeat that pixel.
                if (level + 1 >= levels) continue;
                at += w * h * 4;
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }
            Rlgl.DisableTexture();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Writes <paramref name="rgba"/> into a block of <paramref name="blockWidth"/> × <paramref name="blockHeight"/>
    /// pixels with its top-left pixel at (<paramref name="gutter"/>, <paramref name="gutter"/>) and every pixel
    /// around it a copy of the nearest edge pixel (what is past the block's side is left out).
    /// </summary>
    public static void Pad(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> block, int blockWidth, int blockHeight, int gutter)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("The picture is smaller than its size says.", nameof(rgba));
        if (block.Length < blockWidth * blockHeight * 4) throw new ArgumentException("The block is smaller than its size says.", nameof(block));
        int shown = Math.Min(width, blockWidth - gutter);
        if (shown <= 0) throw new ArgumentException("The picture starts past the block's side.", nameof(gutter));
        for (int y = 0; y < blockHeight; y++)
        {
            int sy = Math.Clamp(y - gutter, 0, height - 1);
            var source = rgba.Slice(sy * width * 4, width * 4);
            var row = block.Slice(y * blockWidth * 4, blockWidth * 4);
            source[..(shown * 4)].CopyTo(row[(gutter * 4)..]);
            var first = source[..4];
            for (int x = 0; x < gutter; x++) first.CopyTo(row[(x * 4)..]);
            var last = source[^4..];
            for (int x = gutter + shown; x < blockWidth; x++) last.CopyTo(row[(x * 4)..]);
        }
    }

    public void Dispose()
    {
        if (_gpu.Id != 0) Rlgl.UnloadTexture(_gpu.Id);
        _gpu = default;
        _entries.Clear();
    }
}
