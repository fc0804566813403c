using System.Numerics;
using Floatline.Platform.UI;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// Draws the UI toolkit's flat draw list over the 3D view, in its order: quads (plain or from a texture
/// region, rotated about their top-left corner), textured triangles (radial fills), text lines and
/// nested clips. Coordinates are window pixels, y down, as the list gives them. With an atlas, pictures,
/// glyphs and plain shapes come from its one texture, so the list draws in as few batches as its clips allow.
/// </summary>
internal sealed class UiPainter
{
    private readonly GpuTextureCache _textures;
    private readonly DesktopText _text;
    private readonly UiAtlas? _atlas;

    public UiPainter(GpuTextureCache textures, DesktopText text, UiAtlas? atlas = null)
    {
        _textures = textures;
        _text = text;
        _atlas = atlas;
    }

    public int Commands { get; private set; }

    public void Draw(UiDrawList list)
    {
        var commands = list.Commands;
        Commands = commands.Length;
        if (commands.Length == 0) return;
        // The list's triangles are wound for the screen but masks and mirrored quads flip some: draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool clipping = false;
        // What lies wholly outside the window or the clip in force shows no pixel: it is not sent at all,
        // which spares the rasteriser the vertices and the texture changes of a list's hidden rows.
        var screen = new UiRect(0, 0, Math.Max(Raylib.GetScreenWidth(), Raylib.GetRenderWidth()), Math.Max(Raylib.GetScreenHeight(), Raylib.GetRenderHeight()));
        var visible = screen;
        foreach (ref readonly var c in commands)
        {
            switch (c.Kind)
            {
                case UiDrawKind.Quad: if (QuadBounds(c).Overlaps(visible)) Quad(c); break;
                case UiDrawKind.Triangle: if (TriangleBounds(c).Overlaps(visible)) Triangle(c); break;
                case UiDrawKind.Text:
                    if (!c.Chars.IsEmpty && TextBounds(c).Overlaps(visible))
                        _text.Draw(c.Chars.Span, c.Position, c.FontSize, c.Bold, ColorBytes.ToRaylib(c.Color));
                    break;
                case UiDrawKind.PushClip:
                    Clip(c.Clip);
                    visible = c.Clip;
                    clipping = true;
                    break;
                case UiDrawKind.PopClip:
                    if (c.HasOuterClip) { Clip(c.Clip); visible = c.Clip; }
                    else
                    {
                        Raylib.EndScissorMode();
                        visible = screen;
                        clipping = false;
                    }
                    break;
            }
        }
        if (clipping) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static UiRect QuadBounds(in UiDrawCommand c)
    {
        // A mirrored quad has a negative size.
        if (c.Rotation == 0f) return UiRect.FromMinMax(Vector2.Min(c.Position, c.Position + c.Size), Vector2.Max(c.Position, c.Position + c.Size));
        // Turned about its top-left corner, the quad stays within its diagonal of that corner.
        float r = c.Size.Length();
        return new UiRect(c.Position.X - r, c.Position.Y - r, 2f * r, 2f * r);
    }

    private static UiRect TriangleBounds(in UiDrawCommand c)
    {
        var min = Vector2.Min(c.P0, Vector2.Min(c.P1, c.P2));
        var max = Vector2.Max(c.P0, Vector2.Max(c.P1, c.P2));
        return UiRect.FromMinMax(min, max);
    }

    private UiRect TextBounds(in UiDrawCommand c)
    {
        // Glyphs may reach a little past the line's box (faux bold, descenders): a margin keeps them whole.
        float margin = c.FontSize * 0.5f;
        float width = _text.MeasureWidth(c.Chars.Span, c.FontSize, c.Bold);
        return new UiRect(c.Position.X - margin, c.Position.Y - margin, width + 2f * margin, _text.LineHeight(c.FontSize) + 2f * margin);
    }

    private static void Clip(UiRect r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void Quad(in UiDrawCommand c)
    {
        var tint = ColorBytes.ToRaylib(c.Color);
        var dest = new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
        if (c.Texture is null)
        {
            if (_atlas is not null) Raylib.DrawTexturePro(_atlas.Gpu, _atlas.White, dest, Vector2.Zero, c.Rotation, tint);
            else Raylib.DrawRectanglePro(dest, Vector2.Zero, c.Rotation, tint);
            return;
        }
        var s = c.SourceIn(c.Texture);
        if (_atlas is not null && _atlas.TryGet(c.Texture, out var at))
        {
            Raylib.DrawTexturePro(_atlas.Gpu, new Rectangle(at.X + s.X, at.Y + s.Y, s.Width, s.Height), dest, Vector2.Zero, c.Rotation, tint);
            return;
        }
        // Its own texture is the picture's size, so the region is the same.
        var gpu = _textures.Get(c.Texture);
        var source = new Rectangle(s.X, s.Y, s.Width, s.Height);
        Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, c.Rotation, tint);
    }

    private void Triangle(in UiDrawCommand c)
    {
        uint texture;
        Vector2 uv0 = c.Uv0, uv1 = c.Uv1, uv2 = c.Uv2;
        if (_atlas is null) texture = c.Texture is null ? Rlgl.GetTextureIdDefault() : _textures.Get(c.Texture).Id;
        else if (c.Texture is null)
        {
            texture = _atlas.Gpu.Id;
            var w = _atlas.White;
            uv0 = uv1 = uv2 = new Vector2(w.X + w.Width / 2, w.Y + w.Height / 2) / UiAtlas.Size;
        }
        else if (_atlas.TryGet(c.Texture, out var at))
        {
            texture = _atlas.Gpu.Id;
            // The list's coordinates are of the picture's own texture: moved to where the atlas holds it.
            var size = new Vector2(c.Texture.Width, c.Texture.Height);
            uv0 = (at + uv0 * size) / UiAtlas.Size;
            uv1 = (at + uv1 * size) / UiAtlas.Size;
            uv2 = (at + uv2 * size) / UiAtlas.Size;
        }
        else texture = _textures.Get(c.Texture).Id;
        var tint = ColorBytes.ToRaylib(c.Color);
        // Raylib's batch keeps a texture only within quads (a change of mode resets it), so a textured
        // triangle goes in as a quad whose last corner repeats the third.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(uv0.X, uv0.Y);
        Rlgl.Vertex2f(c.P0.X, c.P0.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y);
        Rlgl.Vertex2f(c.P1.X, c.P1.Y);
        Rlgl.TexCoord2f(uv2.X, uv2.Y);
        Rlgl.Vertex2f(c.P2.X, c.P2.Y);
        Rlgl.TexCoord2f(uv2.X, uv2.Y);
        Rlgl.Vertex2f(c.P2.X, c.P2.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
