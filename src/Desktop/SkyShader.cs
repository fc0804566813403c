using System.Numerics;
using Floatline.Platform.Rendering;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// Paints the sky gradient wherever no opaque mesh was drawn: call it after the opaque pass, before the
/// transparent one. The sky is a grid over the screen placed just inside the far plane; its vertex shader
/// works out each grid corner's colour from the view ray's height (horizon colour at and below the
/// horizon, top colour overhead, a soft sun glow) and the pixels only interpolate it, since a per-pixel sky
/// costs as much as a second scene on a software rasteriser. The grid is one static vertex array drawn
/// with a shader of its own: drawn through Raylib's immediate batch and default textured shader, the same
/// sky cost llvmpipe more than all the meshes together. It follows camera roll.
/// </summary>
internal sealed unsafe class SkyShader : IDisposable
{
    private const int Columns = 8;
    private const int Rows = 16;
    private const float Distance = ViewMath.FarPlane * 0.9f;
    private const int GlFloat = 0x1406;

    private readonly Shader _shader;
    private readonly int _viewProj, _inverseViewProj, _cameraPos, _top, _horizon, _sunColor, _toSun, _distance;
    private readonly uint _vertexArray, _vertices, _elements;
    private readonly int _indexCount;

    public SkyShader()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The sky shader did not compile (see the GL log above).");
        _viewProj = Raylib.GetShaderLocation(_shader, "uViewProj");
        _inverseViewProj = Raylib.GetShaderLocation(_shader, "uInverseViewProj");
        _cameraPos = Raylib.GetShaderLocation(_shader, "uCameraPos");
        _top = Raylib.GetShaderLocation(_shader, "uTop");
        _horizon = Raylib.GetShaderLocation(_shader, "uHorizon");
        _sunColor = Raylib.GetShaderLocation(_shader, "uSunColor");
        _toSun = Raylib.GetShaderLocation(_shader, "uToSun");
        _distance = Raylib.GetShaderLocation(_shader, "uDistance");

        // Grid corners in normalized device coordinates; the shader turns each into a view ray.
        var corners = new Vector3[(Columns + 1) * (Rows + 1)];
        for (int r = 0; r <= Rows; r++)
            for (int c = 0; c <= Columns; c++)
                corners[r * (Columns + 1) + c] = new Vector3(-1 + 2f * c / Columns, -1 + 2f * r / Rows, 0);
        var indices = new ushort[Columns * Rows * 6];
        int n = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                int a = r * (Columns + 1) + c, b = a + 1, d = a + Columns + 1, e = d + 1;
                indices[n++] = (ushort)a; indices[n++] = (ushort)b; indices[n++] = (ushort)e;
                indices[n++] = (ushort)a; indices[n++] = (ushort)e; indices[n++] = (ushort)d;
            }
        _indexCount = n;
        _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        fixed (Vector3* p = corners) _vertices = Rlgl.LoadVertexBuffer(p, corners.Length * 12, false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (ushort* i = indices) _elements = Rlgl.LoadVertexBufferElement(i, indices.Length * 2, false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws the sky with depth test on, depth writes and face culling off; leaves no shader or vertex array bound.</summary>
    public void Draw(SceneLook look, in Matrix4x4 view, in Matrix4x4 projection, Vector3 cameraPosition)
    {
        var viewProj = view * projection;
        Matrix4x4.Invert(viewProj, out var inverse);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Id);
        LitShader.Set(_viewProj, viewProj);
        LitShader.Set(_inverseViewProj, inverse);
        LitShader.Set(_cameraPos, cameraPosition);
        LitShader.Set(_top, look.SkyTop);
        LitShader.Set(_horizon, look.SkyHorizon);
        LitShader.Set(_sunColor, look.SunColor);
        LitShader.Set(_toSun, -SafeNormal(look.SunDirection));
        LitShader.Set(_distance, Distance);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(_vertexArray);
        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    internal static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 uViewProj;
        uniform mat4 uInverseViewProj;
        uniform vec3 uCameraPos;
        uniform vec3 uTop;
        uniform vec3 uHorizon;
        uniform vec3 uSunColor;
        uniform vec3 uToSun;
        uniform float uDistance;
        out vec3 vColor;
        void main()
        {
            vec4 far = uInverseViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            vec3 d = normalize(far.xyz / far.w - uCameraPos);
            float t = smoothstep(0.0, 0.65, d.y);
            vec3 colour = mix(uHorizon, uTop, sqrt(t));
            float s = max(dot(d, uToSun), 0.0);
            float s2 = s * s;
            float s8 = s2 * s2 * s2 * s2;
            float s32 = s8 * s8 * s8 * s8;
            vColor = clamp(colour + uSunColor * (s32 * 0.12), 0.0, 1.0);
            gl_Position = uViewProj * vec4(uCameraPos + d * uDistance, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 vColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(vColor, 1.0); }
        """;

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Rlgl.UnloadVertexBuffer(_vertices);
        Rlgl.UnloadVertexBuffer(_elements);
        Rlgl.UnloadVertexArray(_vertexArray);
        Raylib.UnloadShader(_shader);
    }
}
