using System.Buffers;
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

    /// <summary>Textures uploaded (new or changed) since the cache was made, how many of them were painted first, and the time both took (stopwatch ticks).</summary>
    public int Uploads { get; private set; }
    public int Paints { get; private set; }
    public long UploadTicks { get; private set; }

    /// <summary>Counts an upload made elsewhere for these pictures (the UI's atlas) in the figures above.</summary>
    public void CountUpload(bool painted, long ticks)
    {
        Uploads++;
        if (painted) Paints++;
        UploadTicks += ticks;
    }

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
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                if (texture.Smooth)
                {
                    // Every level changes: a new texture with the new chain.
                    Rlgl.UnloadTexture(e.Gpu.Id);
                    e.Gpu = Upload(texture);
                }
                else
                {
                    fixed (byte* p = texture.Pixels)
                        Rlgl.UpdateTexture(e.Gpu.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
                }
                e.Version = texture.Version;
                Uploads++;
                UploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            }
            return e.Gpu;
        }
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!texture.IsPainted) Paints++;
        e = new Entry { Gpu = Upload(texture), Version = texture.Version, LastUsedFrame = frame };
        _entries.Add(texture, e);
        Uploads++;
        UploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - began;
        return e.Gpu;
    }

    private static Texture2D Upload(Texture texture)
    {
        var pixels = texture.Pixels;
        int width = texture.Width, height = texture.Height;
        uint id;
        int levels = 1;
        if (texture.Smooth)
        {
            // Mipmaps keep pictures drawn smaller than their size (UI at half scale, distant road textures) from shimmering.
            var chain = ArrayPool<byte>.Shared.Rent(MipChain.Bytes(width, height));
            try
            {
                levels = MipChain.Build(pixels, width, height, chain);
                fixed (byte* p = chain) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chain);
            }
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_MIP_LINEAR);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        }
        else
        {
            fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        }
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return new Texture2D
        {
            Id = id,
            Width = width,
            Height = height,
            Mipmaps = levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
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
