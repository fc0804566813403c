using System.Numerics;
using System.Runtime.InteropServices;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Raylib_cs;
using Material = Floatline.Platform.Rendering.Material;

namespace Floatline.Desktop;

/// <summary>
/// Draws the runtime's 3D view: every mesh renderer of its draw list with the lit shader, culled by bounding sphere:
/// opaque front to back (so hidden pixels are rejected before shading), then the sky where nothing was
/// drawn, then transparent back to front. Allocates nothing per frame once
/// its lists have grown to the scene's size.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>A sub-mesh drawn into the shadow map.</summary>
    internal struct ShadowCaster
    {
        public GpuMesh Gpu;
        public int SubMesh;
        public Matrix4x4 Model;
        /// <summary>0 culls GL front faces, 1 GL back faces.</summary>
        public int Cull;
    }

    /// <summary>A caster outside the view: kept only if its shadow can fall on something in view.</summary>
    private struct HiddenCaster
    {
        public ShadowCaster Caster;
        public Vector3 Centre;
        public float Radius;
    }

    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public GpuMesh Gpu;
        public Material Material;
        public int SubMesh;
        public Matrix4x4 Model;
        public float Distance;
    }

    private const int SweepEvery = 600;

    /// <summary>
    /// Texels of the map, in world units, a pixel's shadow lookup may land from its own point: the normal
    /// offset (two texels, along a sum of two unit vectors: up to four) and the texels a lookup filters.
    /// </summary>
    private const float LookupReachTexels = 6f;

    /// <summary>Below this downward slope of the sunlight, shadows run too far to bound: every caster is drawn.</summary>
    private const float MinSunDrop = 0.1f;

    // Cached delegates: sorting a span with them allocates nothing (List.Sort with a comparer wraps it in a new delegate each call).
    private static readonly Comparison<DrawItem> s_nearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> s_farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly LitShader _lit = new();
    private readonly SkyShader _sky = new();
    private readonly GpuMeshCache _meshes;
    private readonly GpuTextureCache _textures;
    private readonly List<DrawItem> _opaque = new(1024);
    private readonly List<DrawItem> _transparent = new(256);
    private readonly List<ShadowCaster> _casters = new(1024);
    private readonly List<HiddenCaster> _hidden = new(256);
    private readonly ShadowMap? _shadow;
    private readonly Vector4[] _planes = new Vector4[6];
    private int _frame;
    private Material? _lastMaterial;
    private uint _lastTexture;
    private int _lastCull;
    private bool _shadowsThisFrame;
    private Matrix4x4 _lastViewProjection;
    // Whether the map drawn last frame left out casters whose shadows could not be seen from that frame's camera.
    private bool _lastMapCut;
    // The lowest point of anything drawn this frame: no shadow falls below it.
    private float _lowestDrawn;

    /// <param name="lightShadow">
    /// One unfiltered shadow lookup a pixel (hard edges), reading the shadow map drawn the frame before so the
    /// frame need not wait for this one's (for software rasterisers).
    /// </param>
    public SceneRenderer(GpuTextureCache textures, Action<string> report, bool shadows = true, int shadowSize = ShadowMap.FullSize, bool lightShadow = false)
    {
        _textures = textures;
        _meshes = new GpuMeshCache(report);
        LightShadow = lightShadow;
        if (shadows) _shadow = ShadowMap.TryCreate(report, shadowSize, filtered: !lightShadow, lagged: lightShadow);
    }

    public bool Shadows => _shadow is not null;

    /// <summary>One shadow lookup a pixel instead of four (softer edges, for software rasterisers).</summary>
    public bool LightShadow { get; }
    public int ShadowCasters => _shadowsThisFrame ? _shadow!.Casters : 0;

    /// <summary>Triangles drawn into the shadow map last frame.</summary>
    public int ShadowTriangles => _shadowsThisFrame ? _shadow!.Triangles : 0;

    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Matrix4x4 ViewProjection { get; private set; }
    public Vector3 CameraPosition { get; private set; }

    /// <summary>Sub-mesh draws issued last frame.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public int CachedMeshes => _meshes.Count;

    /// <summary>Meshes uploaded so far and the time that took (stopwatch ticks).</summary>
    public int MeshUploads => _meshes.Uploads;
    public long MeshUploadTicks => _meshes.UploadTicks;

    public void Draw(Runtime runtime, int width, int height)
    {
        _frame++;
        var pose = runtime.Cameras.Output;
        CameraPosition = pose.Position;
        View = ViewMath.View(pose);
        Projection = ViewMath.Projection(pose.FieldOfView, width / (float)Math.Max(height, 1));
        ViewProjection = View * Projection;
        ViewMath.FrustumPlanes(ViewProjection, _planes);

        var look = runtime.Look;
        Rlgl.DrawRenderBatchActive();

        _shadow?.Place(pose.Position, pose.Rotation, look.SunDirection);
        Collect(runtime);
        // A lagged map is read next frame, with next frame's camera: it may leave out what this camera cannot
        // see only while the camera stands still. Once it moves, the frame reads its own whole map instead.
        bool still = ViewProjection == _lastViewProjection;
        _lastViewProjection = ViewProjection;
        bool cut = _shadow is not null && (!_shadow.Lagged || still);
        if (_shadow is not null && _shadow.Lagged && _lastMapCut && !still) _shadow.Forget();
        _lastMapCut = cut && KeepSeenShadows(look.SunDirection);
        if (!cut) foreach (ref readonly var h in CollectionsMarshal.AsSpan(_hidden)) _casters.Add(h.Caster);
        CollectionsMarshal.AsSpan(_opaque).Sort(s_nearFirst);
        CollectionsMarshal.AsSpan(_transparent).Sort(s_farFirst);
        // Nothing to cast (a menu without meshes): skip the pass and its framebuffer switch entirely.
        _shadowsThisFrame = _shadow is not null && _casters.Count > 0;
        if (_shadowsThisFrame) _shadow!.Render(CollectionsMarshal.AsSpan(_casters));
        else _shadow?.Forget();

        Rlgl.EnableShader(_lit.Id);
        SetFrameUniforms(look);
        _lastMaterial = null;
        _lastTexture = uint.MaxValue;
        _lastCull = -1;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawCalls = 0;
        Triangles = 0;
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(_opaque)) DrawOne(item);

        // The sky goes where no opaque surface is, so its shader runs only on the pixels that show it.
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        _sky.Draw(look, View, Projection, CameraPosition);
        Rlgl.EnableShader(_lit.Id);
        Rlgl.EnableDepthTest();
        _lastCull = -1;
        _lastTexture = uint.MaxValue;
        _lastMaterial = null;

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(_transparent)) DrawOne(item);
        Rlgl.EnableDepthMask();

        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();

        _opaque.Clear();
        _transparent.Clear();
        _casters.Clear();
        _hidden.Clear();
        if (_frame % SweepEvery == 0)
        {
            _meshes.Sweep(_frame - SweepEvery);
        }
    }

    private void Collect(Runtime runtime)
    {
        _lowestDrawn = float.PositiveInfinity;
        var renderers = runtime.DrawList.Meshes;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Destroyed this frame: it leaves the list at the end of the step.
            if (r.Mesh is not { } mesh || r.Materials.Length == 0 || !r.IsActiveAndEnabled) continue;
            if (mesh.SubMeshes.Count == 0 || mesh.Positions.Length == 0) continue;
            if (_meshes.Get(mesh, _frame) is not { } gpu) continue;
            var model = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(gpu.BoundsCentre, model);
            float radius = gpu.BoundsRadius * MaxScale(model);
            bool visible = ViewMath.SphereVisible(_planes, centre, radius);
            // Casters are gathered over the shadow box, not the view: something just off screen still shades what is on it.
            bool casts = _shadow is not null && r.CastsShadow && _shadow.Covers(centre, radius);
            if (!visible && !casts) continue;
            float distance = Vector3.DistanceSquared(centre, CameraPosition);
            if (visible) _lowestDrawn = MathF.Min(_lowestDrawn, LowestY(gpu, model));
            for (int s = 0; s < mesh.SubMeshes.Count; s++)
            {
                var material = r.Materials[Math.Min(s, r.Materials.Length - 1)];
                if (material is null) continue;
                bool transparent = material.Transparent || material.Color.A < 0.999f;
                if (casts && !transparent && !material.Unlit)
                {
                    // Only the faces turned away from the sun go into the map (the camera pass's cull, reversed):
                    // a lit surface then never compares against its own depth, which is what makes acne. Thin
                    // double-sided shells (the trough) follow their winding too, so they do not shade themselves.
                    int cull = 1 - FaceCull(gpu, model);
                    var caster = new ShadowCaster { Gpu = gpu, SubMesh = s, Model = model, Cull = cull };
                    if (visible) _casters.Add(caster);
                    else _hidden.Add(new HiddenCaster { Caster = caster, Centre = centre, Radius = radius });
                }
                if (!visible) continue;
                var item = new DrawItem { Renderer = r, Gpu = gpu, Material = material, SubMesh = s, Model = model, Distance = distance };
                if (transparent) _transparent.Add(item);
                else _opaque.Add(item);
            }
        }
    }

    /// <summary>
    /// Adds to the casters those outside the view whose shadow can reach something drawn in it; returns false
    /// (adding them all) when the sun is too low to bound where shadows fall. Light travels along the sun's
    /// direction and a shadow lies behind its caster, so a caster shades only points within its radius of
    /// its ray, from its front down to the lowest thing drawn. That stretch, widened by what a lookup reads
    /// around its point (the normal offset and a texel or two), is a capsule: wholly outside one plane of
    /// the view, no pixel on screen can read the map where the caster lies.
    /// </summary>
    private bool KeepSeenShadows(Vector3 sunDirection)
    {
        var f = SkyShader.SafeNormal(sunDirection);
        var hidden = CollectionsMarshal.AsSpan(_hidden);
        if (f.Y > -MinSunDrop)
        {
            foreach (ref readonly var h in hidden) _casters.Add(h.Caster);
            return false;
        }
        float margin = _shadow!.TexelWorld * LookupReachTexels;
        foreach (ref readonly var h in hidden)
            if (ShadowMayShow(_planes, h.Centre, h.Radius + margin, f, _lowestDrawn)) _casters.Add(h.Caster);
        return true;
    }

    /// <summary>
    /// Whether the shadow of a sphere (light travelling along <paramref name="light"/>, which points down) can
    /// fall on a point within the view's <paramref name="planes"/> no lower than <paramref name="lowest"/>.
    /// False only when the capsule from the sphere's front to where it has sunk below that height lies
    /// wholly outside one plane; true may be a shadow nobody sees.
    /// </summary>
    internal static bool ShadowMayShow(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius, Vector3 light, float lowest)
    {
        // How far along the ray the sphere's top sinks below the lowest point.
        float down = MathF.Max(0f, (centre.Y + radius - lowest) / -light.Y);
        var a = centre - light * radius;
        var b = centre + light * down;
        foreach (var p in planes)
        {
            float da = p.X * a.X + p.Y * a.Y + p.Z * a.Z + p.W;
            float db = p.X * b.X + p.Y * b.Y + p.Z * b.Z + p.W;
            if (da < -radius && db < -radius) return false;
        }
        return true;
    }

    /// <summary>The lowest world height of a mesh's box placed by <paramref name="model"/>.</summary>
    private static float LowestY(GpuMesh gpu, in Matrix4x4 model)
    {
        var c = gpu.BoundsCentre;
        var e = gpu.BoundsExtent;
        float y = c.X * model.M12 + c.Y * model.M22 + c.Z * model.M32 + model.M42;
        return y - (MathF.Abs(e.X * model.M12) + MathF.Abs(e.Y * model.M22) + MathF.Abs(e.Z * model.M32));
    }

    /// <summary>
    /// Which GL face to cull so the mesh's outside shows: 0 front, 1 back. A negative scale mirrors the mesh
    /// once more and swaps which side faces out.
    /// </summary>
    private static int FaceCull(GpuMesh gpu, in Matrix4x4 model) => gpu.CullGlFront != (model.GetDeterminant() < 0) ? 0 : 1;

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void SetFrameUniforms(SceneLook look)
    {
        LitShader.Set(_lit.ViewProj, ViewProjection);
        LitShader.Set(_lit.CameraPos, CameraPosition);
        LitShader.Set(_lit.SunDir, SkyShader.SafeNormal(look.SunDirection));
        LitShader.Set(_lit.SunColor, look.SunColor);
        LitShader.Set(_lit.Ambient, look.Ambient);
        LitShader.Set(_lit.FogColor, look.FogColor);
        LitShader.Set(_lit.FogRange, new Vector2(look.FogStart, look.FogEnd));
        LitShader.Set(_lit.Texture, 0);
        LitShader.Set(_lit.Shadows, !_shadowsThisFrame ? 0 : LightShadow ? 2 : 1);
        if (!_shadowsThisFrame) return;
        LitShader.Set(_lit.LightViewProj, _shadow!.SampledLightViewProjection);
        LitShader.Set(_lit.ShadowMap, 1);
        LitShader.Set(_lit.ShadowTexel, 1f / _shadow.Size);
        LitShader.Set(_lit.ShadowBias, _shadow.TexelDepth);
        LitShader.Set(_lit.ShadowNormalOffset, _shadow.TexelWorld * 2f);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_shadow.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawOne(in DrawItem item)
    {
        var m = item.Material;
        LitShader.Set(_lit.Model, item.Model);
        Matrix4x4.Invert(item.Model, out var inverse);
        LitShader.Set(_lit.NormalMatrix, Matrix4x4.Transpose(inverse));
        // Neighbouring draws often share a material (a road's pieces, a row of coins): set it only when it changes.
        if (!ReferenceEquals(m, _lastMaterial))
        {
            _lastMaterial = m;
            LitShader.Set(_lit.Color, new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A));
            LitShader.Set(_lit.Emission, m.Emission);
            LitShader.Set(_lit.Gloss, Math.Clamp(m.Gloss, 0f, 1f));
            LitShader.Set(_lit.Unlit, m.Unlit ? 1 : 0);
            LitShader.Set(_lit.DoubleSided, m.DoubleSided ? 1 : 0);
            uint texture = m.Texture is { } t ? _textures.Get(t).Id : Rlgl.GetTextureIdDefault();
            if (texture != _lastTexture)
            {
                _lastTexture = texture;
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(texture);
            }
        }

        int cull = m.DoubleSided ? 2 : FaceCull(item.Gpu, item.Model);
        if (cull != _lastCull)
        {
            _lastCull = cull;
            if (cull == 2) Rlgl.DisableBackfaceCulling();
            else
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(cull);
            }
        }
        item.Gpu.DrawRange(item.SubMesh);
        DrawCalls++;
        Triangles += item.Gpu.Ranges[item.SubMesh].Count / 3;
    }

    public void Dispose()
    {
        _shadow?.Dispose();
        _meshes.Dispose();
        _lit.Dispose();
        _sky.Dispose();
    }
}
