using Floatline.Platform.Rendering;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// Platform textures on the GPU, uploaded on first use and again when their <see cref="Texture.Version"/>
/// changes. Entries not used for a while are released, so textures of unloaded scenes do not pile up.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsedFrame;
    }

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _stale = new();

    public int Count => _entries.Count;

    /// <summary>Counts displayed frames, to tell which textures are still in use.</summary>
    public int Frame { get; private set; }

    public void BeginFrame() => Frame++;

    /// <summary>The GPU texture for <paramref name="texture"/>, uploading it when new or changed.</summary>
    public Texture2D Get(Texture texture)
    {
        int frame = Frame;
        if (_entries.TryGetValue(texture, out var e))
        {
            e.LastUsedFrame = frame;
            if (e.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels)
                    Rlgl.UpdateTexture(e.Gpu.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
                if (texture.Smooth) MakeMipmaps(ref e.Gpu);
                e.Version = texture.Version;
            }
            return e.Gpu;
        }
        e = new Entry { Gpu = Upload(texture), Version = texture.Version, LastUsedFrame = frame };
        _entries.Add(texture, e);
        return e.Gpu;
    }

    private static Texture2D Upload(Texture texture)
    {
        uint id;
        fixed (byte* p = texture.Pixels)
            id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var gpu = new Texture2D
        {
            Id = id,
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (texture.Smooth)
        {
            // Mipmaps keep pictures drawn smaller than their size (UI at half scale, distant road textures) from shimmering.
            MakeMipmaps(ref gpu);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_MIP_LINEAR);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        }
        else
        {
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        }
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return gpu;
    }

    private static void MakeMipmaps(ref Texture2D gpu)
    {
        int levels = 1;
        Rlgl.GenTextureMipmaps(gpu.Id, gpu.Width, gpu.Height, gpu.Format, &levels);
        gpu.Mipmaps = levels;
    }

    /// <summary>Releases textures not drawn in the last <paramref name="frames"/> frames.</summary>
    public void Sweep(int frames)
    {
        int olderThanFrame = Frame - frames;
        foreach (var (texture, e) in _entries)
            if (e.LastUsedFrame < olderThanFrame) _stale.Add(texture);
        foreach (var t in _stale)
        {
            Rlgl.UnloadTexture(_entries[t].Gpu.Id);
            _entries.Remove(t);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Rlgl.UnloadTexture(e.Gpu.Id);
        _entries.Clear();
    }
}
