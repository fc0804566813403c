/*
 * Draws a prepared scene in a window for a given time and prints the frame timings, with three
 * loops to compare. Renderer uses the game's scene renderer, Minimal draws the same meshes with
 * plain Raylib calls, and Clear only clears and presents. Each opens its own window, runs until
 * the time is up or the window is closed, prints a report and closes the window. None of the loops
 * ticks the runtime, so the scene stands still and each frame repeats the same work. The static
 * options must be set before a loop is started, since they are read at its beginning.
 */
using System.Numerics;
using Floatline.Desktop;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Raylib_cs;
using PlatformMesh = Floatline.Platform.Rendering.Mesh;

namespace Floatline.RenderBench;

/// <summary>The two loops compared: the game's renderer, and the least Raylib needs to draw the same meshes.</summary>
internal static unsafe class BenchLoops
{
    /// <summary>4× multisampling for every loop (on by default, as in the game's window).</summary>
    public static bool Msaa { get; set; } = true;
    /// <summary>
    /// Used only by Renderer, as is LightShadow below; both are handed to the scene renderer when
    /// it is created.
    /// </summary>
    public static int ShadowSize { get; set; } = ShadowMap.FullSize;
    public static bool LightShadow { get; set; }

    private static void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is chosen when the window is created, so the flag has to be set before
        // InitWindow.
        Raylib.SetConfigFlags(Msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(540, 960, "Floatline render bench");
    }

    private static void Capture(string? file)
    {
        if (file is null) return;
        // Raylib collects draws in a batch; without this flush the latest ones could be missing
        // from the image.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        Raylib.ExportImage(image, Path.GetFullPath(file));
        Raylib.UnloadImage(image);
    }

    public static int Renderer(Runtime runtime, float seconds, string? screenshot, bool shadows)
    {
        OpenWindow();
        using var textures = new GpuTextureCache();
        using var renderer = new SceneRenderer(textures, Console.Error.WriteLine, shadows, ShadowSize, LightShadow);
        var timer = new FrameTimer();
        bool shot = false;
        while (timer.Seconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ColorBytes.ToRaylib(runtime.Look.SkyHorizon));
            // The timestamp brackets the Draw call alone, so the time spent in the renderer is
            // reported apart from clearing and presenting.
            long call = System.Diagnostics.Stopwatch.GetTimestamp();
            renderer.Draw(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            timer.RendererCall(call);
            // The picture is taken once, after the first second and before EndDrawing swaps the
            // buffers. A run of a second or less saves none.
            if (!shot && timer.Seconds > 1) { Capture(screenshot); shot = true; }
            Raylib.EndDrawing();
            timer.EndFrame();
        }
        Console.WriteLine(timer.Report(shadows ? "renderer" : "renderer (no shadows)", renderer.Triangles, renderer.DrawCalls) + $", shadow casters {renderer.ShadowCasters} ({renderer.ShadowTriangles} triangles)");
        // GPU objects go before the window (and its GL context) does.
        renderer.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The floor of a frame: clear the window and present it, nothing drawn.</summary>
    public static int Clear(Runtime runtime, float seconds)
    {
        OpenWindow();
        var timer = new FrameTimer();
        while (timer.Seconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ColorBytes.ToRaylib(runtime.Look.SkyHorizon));
            Raylib.EndDrawing();
            timer.EndFrame();
        }
        Console.WriteLine(timer.Report("clear", 0, 0));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// One draw call: a sub-mesh already on the GPU with its matrix and colour, all worked out
    /// before the timed loop.
    /// </summary>
    private struct Item
    {
        public Raylib_cs.Mesh Mesh;
        public Matrix4x4 Model;
        public Raylib_cs.Color Color;
    }

    /// <summary>
    /// A screen gradient for the sky, then Raylib's DrawMesh for each sub-mesh, in the same view; no culling or sorting. With <paramref name="lit"/>
    /// it draws with the game's lit shader (sun, ambient, fog, no shadows; one gloss for all), else with
    /// Raylib's default unlit material.
    /// </summary>
    public static int Minimal(Runtime runtime, float seconds, string? screenshot, bool lit)
    {
        OpenWindow();
        using var litShader = lit ? new LitShader() : null;
        var items = new List<Item>();
        int triangles = 0;
        foreach (var c in runtime.AllComponents)
        {
            // Leaves out whatever has no mesh, is inactive or has no material.
            if (c is not MeshRenderer { Mesh: { } mesh } r || !r.IsActiveAndEnabled || r.Materials.Length == 0) continue;
            // Indices are uploaded as 16-bit values. A mesh of 65535 positions passes, with 65534
            // as its highest index; a larger one is left out of both the drawing and the triangle
            // count.
            if (mesh.Positions.Length > ushort.MaxValue) continue;
            for (int s = 0; s < mesh.SubMeshes.Count; s++)
            {
                // With fewer materials than sub-meshes the last one is reused: three sub-meshes
                // with two materials take materials 0, 1 and 1.
                var m = r.Materials[Math.Min(s, r.Materials.Length - 1)];
                items.Add(new Item { Mesh = ToRaylib(mesh, s), Model = ViewMath.ToGl(r.Transform.LocalToWorld), Color = ColorBytes.ToRaylib(m.Color) });
                triangles += mesh.SubMeshes[s].Length / 3;
            }
        }
        var material = Raylib.LoadMaterialDefault();
        var pose = runtime.Cameras.Output;
        if (litShader is not null)
        {
            // DrawMesh sends the model matrix, normal matrix and colour to the places listed in
            // Locs, so these entries must point at the lit shader's own uniforms.
            var shader = litShader.Shader;
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = litShader.Model;
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = litShader.NormalMatrix;
            shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = litShader.Color;
            material.Shader = shader;
        }
        var timer = new FrameTimer();
        bool shot = false;
        while (timer.Seconds < seconds && !Raylib.WindowShouldClose())
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ColorBytes.ToRaylib(runtime.Look.SkyHorizon));
            // The least a Raylib program does for the same sky: one screen-sized gradient.
            Raylib.DrawRectangleGradientV(0, 0, w, h, ColorBytes.ToRaylib(runtime.Look.SkyTop), ColorBytes.ToRaylib(runtime.Look.SkyHorizon));
            // The gradient is still in the batch and would be drawn with whatever matrices are set
            // at the flush, so it must go out before the 3D view is loaded.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Saves the 2D projection; EndMode3D below pops it again.
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            // The cast keeps the aspect ratio a fraction: 540 / 960 is 0.5625, where integer
            // division would give 0.
            Rlgl.MultMatrixf(ViewMath.ToGl(ViewMath.Projection(pose.FieldOfView, w / (float)h)));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(ViewMath.ToGl(ViewMath.View(pose)));
            Rlgl.EnableDepthTest();
            // Mode 0 culls front faces and mode 1 back faces. It is set back after the meshes so
            // that later drawing gets the usual mode.
            Rlgl.SetCullFace(0);
            if (litShader is not null) SetLitFrame(litShader, runtime, pose, w, h);
            foreach (var item in items)
            {
                // All items share one material, so the colour must be set just before each draw.
                material.Maps[0].Color = item.Color;
                Raylib.DrawMesh(item.Mesh, material, item.Model);
            }
            // Stands in for the closing half of a 3D block: it flushes, restores the saved
            // projection, resets the model view and turns the depth test off.
            Raylib.EndMode3D();
            Rlgl.SetCullFace(1);
            if (!shot && timer.Seconds > 1) { Capture(screenshot); shot = true; }
            Raylib.EndDrawing();
            timer.EndFrame();
        }
        Console.WriteLine(timer.Report(lit ? "minimal lit" : "minimal", triangles, items.Count));
        litShader?.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Sets the values that are the same for all items in a frame. Uniforms stay with the shader
    /// program, so the DrawMesh calls that follow still see them.
    /// </summary>
    private static void SetLitFrame(LitShader s, Runtime runtime, Platform.Cameras.CameraPose pose, int w, int h)
    {
        var look = runtime.Look;
        // Uniform values go to the program that is bound, so the shader is enabled before the
        // first Set.
        Rlgl.EnableShader(s.Id);
        // System.Numerics multiplies row vectors, so the view comes first and the projection
        // second.
        LitShader.Set(s.ViewProj, ViewMath.View(pose) * ViewMath.Projection(pose.FieldOfView, w / (float)h));
        LitShader.Set(s.CameraPos, pose.Position);
        LitShader.Set(s.SunDir, Vector3.Normalize(look.SunDirection));
        LitShader.Set(s.SunColor, look.SunColor);
        LitShader.Set(s.Ambient, look.Ambient);
        LitShader.Set(s.FogColor, look.FogColor);
        LitShader.Set(s.FogRange, new Vector2(look.FogStart, look.FogEnd));
        LitShader.Set(s.Gloss, 0.5f);
        LitShader.Set(s.Emission, Vector3.Zero);
        LitShader.Set(s.Unlit, 0);
        LitShader.Set(s.DoubleSided, 0);
        LitShader.Set(s.Shadows, 0);
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Copies one sub-mesh into a Raylib mesh and uploads it. The full vertex set is copied each
    /// time, so the indices need no renumbering; a mesh with three sub-meshes sends its vertices
    /// three times.
    /// </summary>
    private static Raylib_cs.Mesh ToRaylib(PlatformMesh mesh, int subMesh)
    {
        var indices = mesh.SubMeshes[subMesh];
        // The counts come first because the Alloc calls size their buffers from them.
        var m = new Raylib_cs.Mesh(mesh.Positions.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var t = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            v[i] = mesh.Positions[i];
            // Attribute arrays may be shorter than the positions or absent: a missing normal
            // points up, a missing texture coordinate is zero and a missing colour is white.
            n[i] = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            t[i] = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
            col[i] = mesh.Colors is { } cs && i < cs.Length ? ColorBytes.ToRaylib(cs[i]) : Raylib_cs.Color.White;
        }
        var ind = m.IndicesAs<ushort>();
        // The narrowing loses nothing, because Minimal has already skipped meshes with more than
        // 65535 positions.
        for (int i = 0; i < indices.Length; i++) ind[i] = (ushort)indices[i];
        // The upload writes the GPU buffer ids into m, so it must come before the struct is
        // returned by value. False asks for static buffers, as the vertices don't change later.
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
