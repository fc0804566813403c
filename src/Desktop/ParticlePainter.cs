/*
 * Builds one small white dot texture at construction and stamps it, tinted, as one quad per
 * visible particle through Raylib's immediate-mode batch. Draw sets up the 3D state only on
 * meeting the first enabled effect that has particles, and End then undoes it, so a frame with
 * none leaves the GL state alone. Begin and End must stay paired, because the projection pushed by
 * one is popped by the other. Quads blend in list order, without sorting by depth.
 */
using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Particles;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// Draws every live particle of the effects in the runtime's draw list as a soft round dot facing the camera,
/// after the meshes: depth-tested against them but not writing depth, alpha blended, unlit.
/// </summary>
internal sealed unsafe class ParticlePainter : IDisposable
{
    private const int DotSize = 32;
    private readonly Texture2D _dot;

    public ParticlePainter()
    {
        var pixels = new byte[DotSize * DotSize * 4];
        float r = DotSize / 2f;
        for (int y = 0; y < DotSize; y++)
            for (int x = 0; x < DotSize; x++)
            {
                // Distance from the middle to the texel's centre, in radii; corners lie beyond 1,
                // and the clamp below makes them fully clear.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                int i = (y * DotSize + x) * 4;
                // White even where clear, so the vertex colour alone sets the tint and linear
                // filtering blends no dark rim into the edge.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                // The 2.2 factor reaches 1 at about a = 0.45, so further in only the square root
                // fades: a = 0.5 gives 255 × 1 × 0.707 = 180, while a = 0.2 gives 255 × 0.44 ×
                // 0.447 = 50.
                pixels[i + 3] = (byte)(255 * MathF.Min(1f, a * 2.2f) * MathF.Sqrt(a));
            }
        uint id;
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, DotSize, DotSize, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        _dot = new Texture2D { Id = id, Width = DotSize, Height = DotSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public int Drawn { get; private set; }

    public void Draw(Runtime runtime, in Matrix4x4 view, in Matrix4x4 projection, Quaternion cameraRotation)
    {
        Drawn = 0;
        var effects = runtime.DrawList.Particles;
        bool begun = false;
        // The camera's axes in world space, shared by all quads, so each lies parallel to the
        // screen.
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (!effect.IsActiveAndEnabled) continue;
            var particles = effect.Particles;
            if (particles.Count == 0) continue;
            if (!begun)
            {
                Begin(view, projection);
                begun = true;
            }
            for (int k = 0; k < particles.Count; k++)
            {
                var p = particles[k];
                if (p.Size <= 0 || p.Color.A <= 0) continue;
                // Halved because Quad reaches out both ways from the centre, which makes Size the
                // full edge length.
                Quad(p.Position, right * (p.Size / 2), up * (p.Size / 2), ColorBytes.ToRaylib(p.Color));
                Drawn++;
            }
        }
        if (begun) End();
    }

    private void Begin(in Matrix4x4 view, in Matrix4x4 projection)
    {
        ImmediateView.Begin(view, projection);
        Rlgl.SetTexture(_dot.Id);
    }

    private static void Quad(Vector3 centre, Vector3 right, Vector3 up, Raylib_cs.Color c)
    {
        // Flushes a batch without room for four more vertices; done before Rlgl.Begin so that no
        // quad is split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var a = centre - right + up;
        var b = centre - right - up;
        var d = centre + right - up;
        var e = centre + right + up;
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
        Rlgl.End();
    }

    private static void End()
    {
        Rlgl.SetTexture(0);
        // Queued quads are drawn with the state in force at the flush, so this has to precede
        // turning depth writes and culling back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Pops the projection, restores the 2D screen matrix and turns the depth test off.
        Raylib.EndMode3D();
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Rlgl.UnloadTexture(_dot.Id);
    }
}
