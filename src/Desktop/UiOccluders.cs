using System.Runtime.InteropServices;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// The window pixels a frame's UI covers with fully opaque shapes (plain colour, or the solid inside of a
/// picture such as a card's middle), written into the depth buffer at the near plane before the 3D view is
/// drawn. The view's pixels there fail the depth test and are never shaded: behind a song list, most of
/// what the scene would draw is hidden by its rows anyway. Only untransformed quads at full opacity count,
/// each cut to the clip in force and to whole pixels, so what the screen shows does not change.
/// </summary>
internal sealed class UiOccluders
{
    /// <summary>Opaque areas remembered per picture region; past this many (pictures that keep changing) they are found again.</summary>
    private const int MaxRemembered = 1024;

    /// <summary>Depth the covered pixels get: just past the near plane of the 2D projection (0 to 1), so it is never clipped.</summary>
    private const float NearDepth = -0.001f;

    private readonly record struct RegionKey(Texture Texture, int Version, PixelRect Area);

    private readonly List<PixelRect> _covered = new(64);
    private readonly Dictionary<RegionKey, PixelRect> _opaque = new(MaxRemembered);
    // The opaque-area search's table, kept: room for a 256-pixel picture, grown for a larger one.
    private int[] _sums = new int[257 * 257];

    /// <summary>The covered rectangles found by the last <see cref="Gather"/>, in window pixels.</summary>
    public ReadOnlySpan<PixelRect> Covered => CollectionsMarshal.AsSpan(_covered);

    /// <summary>Finds what <paramref name="list"/> covers in a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Gather(UiDrawList list, int width, int height)
    {
        _covered.Clear();
        var screen = new UiRect(0, 0, width, height);
        var clip = screen;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case UiDrawKind.Quad:
                    if (Cover(c) is { } area) Add(area.Intersect(clip));
                    break;
                case UiDrawKind.PushClip:
                    clip = c.Clip.Intersect(screen);
                    break;
                case UiDrawKind.PopClip:
                    clip = c.HasOuterClip ? c.Clip.Intersect(screen) : screen;
                    break;
            }
        }
    }

    /// <summary>Writes the covered pixels' depth only (colour untouched); call right after the frame is cleared, in 2D.</summary>
    public void WriteDepth()
    {
        if (_covered.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // All in one batch of quads (flushed early only if they outgrow it).
        Rlgl.CheckRenderBatchLimit(4 * _covered.Count);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var r in _covered)
        {
            Rlgl.Vertex3f(r.X0, r.Y0, NearDepth);
            Rlgl.Vertex3f(r.X0, r.Y1, NearDepth);
            Rlgl.Vertex3f(r.X1, r.Y1, NearDepth);
            Rlgl.Vertex3f(r.X1, r.Y0, NearDepth);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    private void Add(UiRect area)
    {
        // Only pixels wholly inside count: their colour is the shape's alone.
        var pixels = new PixelRect((int)MathF.Ceiling(area.X), (int)MathF.Ceiling(area.Y), (int)MathF.Floor(area.XMax), (int)MathF.Floor(area.YMax));
        if (!pixels.IsEmpty) _covered.Add(pixels);
    }

    /// <summary>The part of a quad that is drawn fully opaque, in window pixels, or null.</summary>
    private UiRect? Cover(in UiDrawCommand c)
    {
        if (c.Rotation != 0f || c.Size.X <= 0f || c.Size.Y <= 0f || ColorBytes.ToRaylib(c.Color).A != 255) return null;
        var dest = new UiRect(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
        if (c.Texture is not { } texture) return dest;
        // A picture nobody has painted yet is left for its own draw to paint.
        if (!texture.IsPainted) return null;
        var s = c.SourceIn(texture);
        if (s.Width <= 0f || s.Height <= 0f) return null;
        // Filtering reads texels around each sample, wider at the smaller mipmap levels a shrunk picture is
        // read from: the area must be opaque that far past where the pixel samples.
        int margin = FilterReach(MathF.Max(s.Width / c.Size.X, s.Height / c.Size.Y));
        var read = new PixelRect((int)MathF.Floor(s.X) - margin, (int)MathF.Floor(s.Y) - margin, (int)MathF.Ceiling(s.XMax) + margin, (int)MathF.Ceiling(s.YMax) + margin)
            .Intersect(new PixelRect(0, 0, texture.Width, texture.Height));
        var opaque = OpaqueIn(texture, read);
        if (opaque.IsEmpty) return null;
        // Samples past the picture's edge read its edge texel (clamped), so there no margin is lost.
        float u0 = opaque.X0 == 0 ? 0 : opaque.X0 + margin, v0 = opaque.Y0 == 0 ? 0 : opaque.Y0 + margin;
        float u1 = opaque.X1 == texture.Width ? texture.Width : opaque.X1 - margin, v1 = opaque.Y1 == texture.Height ? texture.Height : opaque.Y1 - margin;
        u0 = MathF.Max(u0, s.X);
        v0 = MathF.Max(v0, s.Y);
        u1 = MathF.Min(u1, s.XMax);
        v1 = MathF.Min(v1, s.YMax);
        if (u1 <= u0 || v1 <= v0) return null;
        float sx = c.Size.X / s.Width, sy = c.Size.Y / s.Height;
        return new UiRect(dest.X + (u0 - s.X) * sx, dest.Y + (v0 - s.Y) * sy, (u1 - u0) * sx, (v1 - v0) * sy);
    }

    /// <summary>
    /// Texels of the full-size picture a sample may read around its point when the picture is drawn at
    /// <paramref name="texelsPerPixel"/>: the finer of the two mipmap levels blended is the level that size
    /// calls for, the coarser one level up, each of whose texels spans 2^level texels.
    /// </summary>
    internal static int FilterReach(float texelsPerPixel)
    {
        int level = texelsPerPixel <= 1f ? 0 : (int)MathF.Ceiling(MathF.Log2(texelsPerPixel));
        level = Math.Min(level + 1, 12);
        return 2 * (1 << level) + 1;
    }

    private PixelRect OpaqueIn(Texture texture, PixelRect read)
    {
        var key = new RegionKey(texture, texture.Version, read);
        if (_opaque.TryGetValue(key, out var found)) return found;
        if (_opaque.Count >= MaxRemembered) _opaque.Clear();
        found = OpaqueArea.Find(texture.Pixels, texture.Width, texture.Height, read, ref _sums);
        _opaque.Add(key, found);
        return found;
    }
}
