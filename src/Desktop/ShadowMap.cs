using System.Numerics;
using Floatline.Platform.Rendering;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// The sun's shadow: a depth picture of the shadow casters seen from the sun, over a square box in front
/// of the camera (where the rider and the road near it are), which the lit shader compares against.
/// The box moves in whole texels of the map so shadow edges do not crawl as the camera glides. The map
/// compares in hardware (each lookup blends four texels), so edges come out soft rather than speckled.
/// Where no depth-texture framebuffer can be made, the scene is drawn without shadows.
/// Lagged, it keeps two maps and a frame's lookups read the one drawn the frame before while the new one
/// is drawn: a software rasteriser then never holds the frame to finish the map before the scene can
/// sample it (the lookups use the matrix the old map was drawn with, so still things stay exact; what
/// moves casts its shadow where it was a frame ago).
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>The map's side in texels on a graphics card; lighter drawing uses half.</summary>
    public const int FullSize = 1024;

    public int Size { get; }
    /// <summary>Half the side of the shadowed square, in world units.</summary>
    public const float HalfExtent = 16f;
    private const float Depth = 160f;

    private readonly uint[] _framebuffers;
    private readonly uint[] _depths;
    private readonly Matrix4x4[] _drawnWith;
    private readonly Shader _shader;
    private readonly int _lightViewProj, _model;
    private readonly Vector4[] _planes = new Vector4[6];
    // The map drawn next, and the one the lookups read (-1: none yet).
    private int _next, _sampled = -1;

    private ShadowMap(uint[] framebuffers, uint[] depths, Shader shader, int size)
    {
        Size = size;
        _framebuffers = framebuffers;
        _depths = depths;
        _drawnWith = new Matrix4x4[depths.Length];
        _shader = shader;
        _lightViewProj = Raylib.GetShaderLocation(shader, "uLightViewProj");
        _model = Raylib.GetShaderLocation(shader, "uModel");
    }

    /// <summary>Whether lookups read the map drawn a frame before (two maps).</summary>
    public bool Lagged => _depths.Length > 1;

    /// <summary>The map this frame's lookups read.</summary>
    public uint DepthTexture => _depths[Math.Max(_sampled, 0)];

    /// <summary>The sun's view and projection the map the lookups read was drawn with.</summary>
    public Matrix4x4 SampledLightViewProjection => _sampled >= 0 ? _drawnWith[_sampled] : LightViewProjection;

    /// <summary>Forgets the maps drawn so far (a frame without casters): the next lookups wait for a new one.</summary>
    public void Forget() => _sampled = -1;

    /// <summary>One texel of the map, in the map's depth units: the scale of the lit shader's depth bias.</summary>
    public float TexelDepth => TexelWorld / Depth;

    /// <summary>One texel of the map, in world units.</summary>
    public float TexelWorld => 2 * HalfExtent / Size;
    public Matrix4x4 LightViewProjection { get; private set; }
    public int Casters { get; private set; }

    /// <summary>Triangles drawn into the map last time.</summary>
    public int Triangles { get; private set; }

    /// <param name="filtered">Blend four depth comparisons per lookup (soft edges); without, one (cheaper on a software rasteriser).</param>
    /// <param name="lagged">Two maps, the lookups reading the one drawn a frame before (see the class).</param>
    public static ShadowMap? TryCreate(Action<string> report, int size = FullSize, bool filtered = true, bool lagged = false)
    {
        var first = TryCreateOne(report, size, filtered);
        if (first is not { } one) return null;
        var framebuffers = new List<uint> { one.Framebuffer };
        var depths = new List<uint> { one.Depth };
        if (lagged && TryCreateOne(report, size, filtered) is { } two)
        {
            framebuffers.Add(two.Framebuffer);
            depths.Add(two.Depth);
        }
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            report("Floatline: the graphics driver cannot render a shadow map; drawing without shadows.");
            for (int i = 0; i < depths.Count; i++)
            {
                Rlgl.UnloadFramebuffer(framebuffers[i]);
                Rlgl.UnloadTexture(depths[i]);
            }
            return null;
        }
        return new ShadowMap(framebuffers.ToArray(), depths.ToArray(), shader, size);
    }

    private static (uint Framebuffer, uint Depth)? TryCreateOne(Action<string> report, int size, bool filtered)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            report("Floatline: the graphics driver cannot render a shadow map; drawing without shadows.");
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(depth);
            return null;
        }
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        int filter = filtered ? Rlgl.TEXTURE_FILTER_LINEAR : Rlgl.TEXTURE_FILTER_NEAREST;
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(depth);
        bool compare = GlTextureCompare.TryEnable();
        Rlgl.DisableTexture();
        if (!compare)
        {
            report("Floatline: the OpenGL library cannot be reached for shadow filtering; drawing without shadows.");
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(depth);
            return null;
        }
        return (framebuffer, depth);
    }

    /// <summary>Places the shadow box for this frame's camera and sun; call before collecting casters.</summary>
    public void Place(Vector3 cameraPosition, Quaternion cameraRotation, Vector3 sunDirection)
    {
        var f = SkyShader.SafeNormal(sunDirection);
        var hint = MathF.Abs(f.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(hint, f));
        var u = Vector3.Cross(f, r);
        var focus = cameraPosition + Vector3.Transform(Vector3.UnitZ, cameraRotation) * (HalfExtent * 0.8f);
        float texel = 2 * HalfExtent / Size;
        float x = MathF.Round(Vector3.Dot(focus, r) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(focus, u) / texel) * texel;
        focus = r * x + u * y + f * Vector3.Dot(focus, f);
        var eye = focus - f * (Depth / 2);
        var view = new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(r, eye), -Vector3.Dot(u, eye), Vector3.Dot(f, eye), 1);
        var ortho = new Matrix4x4(
            1 / HalfExtent, 0, 0, 0,
            0, 1 / HalfExtent, 0, 0,
            0, 0, -2 / Depth, 0,
            0, 0, -1, 1);
        LightViewProjection = view * ortho;
        ViewMath.FrustumPlanes(LightViewProjection, _planes);
    }

    /// <summary>True when a caster's bounding sphere reaches into the shadow box.</summary>
    public bool Covers(Vector3 centre, float radius) => ViewMath.SphereVisible(_planes, centre, radius);

    /// <summary>
    /// Draws the casters' depth into the next map, then returns to the window's framebuffer. The lookups then
    /// read that map, or, lagged, the one drawn before it (this one on the first frame).
    /// </summary>
    public void Render(ReadOnlySpan<SceneRenderer.ShadowCaster> casters)
    {
        Casters = casters.Length;
        int drawn = _next;
        _drawnWith[drawn] = LightViewProjection;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffers[drawn]);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_lightViewProj, Matrix4x4.Transpose(LightViewProjection));
        int lastCull = -1;
        int triangles = 0;
        foreach (ref readonly var c in casters)
        {
            triangles += c.Gpu.Ranges[c.SubMesh].Count / 3;
            if (c.Cull != lastCull)
            {
                lastCull = c.Cull;
                Rlgl.SetCullFace(c.Cull);
            }
            Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(c.Model));
            c.Gpu.DrawRange(c.SubMesh);
        }
        Triangles = triangles;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        // The window's size now: rlgl's framebuffer size stays at the size the window opened with.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        if (_sampled < 0 || !Lagged) _sampled = drawn;
        else _sampled = 1 - drawn;
        _next = Lagged ? 1 - drawn : 0;
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadShader(_shader);
        for (int i = 0; i < _depths.Length; i++)
        {
            Rlgl.UnloadFramebuffer(_framebuffers[i]);
            Rlgl.UnloadTexture(_depths[i]);
        }
    }
}
