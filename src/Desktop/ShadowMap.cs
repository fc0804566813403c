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
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>The map's side in texels on a graphics card; lighter drawing uses half.</summary>
    public const int FullSize = 1024;

    public int Size { get; }
    /// <summary>Half the side of the shadowed square, in world units.</summary>
    public const float HalfExtent = 16f;
    private const float Depth = 160f;

    private readonly uint _framebuffer;
    private readonly uint _depth;
    private readonly Shader _shader;
    private readonly int _lightViewProj, _model;
    private readonly Vector4[] _planes = new Vector4[6];

    private ShadowMap(uint framebuffer, uint depth, Shader shader, int size)
    {
        Size = size;
        _framebuffer = framebuffer;
        _depth = depth;
        _shader = shader;
        _lightViewProj = Raylib.GetShaderLocation(shader, "uLightViewProj");
        _model = Raylib.GetShaderLocation(shader, "uModel");
    }

    public uint DepthTexture => _depth;

    /// <summary>One texel of the map, in the map's depth units: the scale of the lit shader's depth bias.</summary>
    public float TexelDepth => TexelWorld / Depth;

    /// <summary>One texel of the map, in world units.</summary>
    public float TexelWorld => 2 * HalfExtent / Size;
    public Matrix4x4 LightViewProjection { get; private set; }
    public int Casters { get; private set; }

    /// <summary>Triangles drawn into the map last time.</summary>
    public int Triangles { get; private set; }

    /// <param name="filtered">Blend four depth comparisons per lookup (soft edges); without, one (cheaper on a software rasteriser).</param>
    public static ShadowMap? TryCreate(Action<string> report, int size = FullSize, bool filtered = true)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var shader = complete ? Raylib.LoadShaderFromMemory(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment) : default;
        if (!complete || shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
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
            Raylib.UnloadShader(shader);
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(depth);
            return null;
        }
        return new ShadowMap(framebuffer, depth, shader, size);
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

    /// <summary>Draws the casters' depth into the map, then returns to the window's framebuffer.</summary>
    public void Render(ReadOnlySpan<SceneRenderer.ShadowCaster> casters)
    {
        Casters = casters.Length;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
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
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadShader(_shader);
        Rlgl.UnloadFramebuffer(_framebuffer);
        Rlgl.UnloadTexture(_depth);
    }
}
