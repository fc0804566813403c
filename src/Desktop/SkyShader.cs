using System.Numerics;
using Floatline.Platform.Rendering;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// Paints the sky gradient wherever no opaque mesh was drawn: call it after the opaque pass, before the
/// transparent one. The sky is a grid over the screen placed just inside the far plane, its colours
/// worked out per grid corner from the view ray's height (horizon colour at and below the horizon, top
/// colour overhead, a soft sun glow) and blended across each cell, so the pixels only interpolate: a
/// per-pixel sky costs as much as a second scene on a software rasteriser. It follows camera roll.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    private const int Columns = 8;
    private const int Rows = 16;
    private const float Distance = ViewMath.FarPlane * 0.9f;

    private readonly Vector3[] _points = new Vector3[(Columns + 1) * (Rows + 1)];
    private readonly Raylib_cs.Color[] _colors = new Raylib_cs.Color[(Columns + 1) * (Rows + 1)];

    public void Draw(SceneLook look, in Matrix4x4 view, in Matrix4x4 projection, Vector3 cameraPosition)
    {
        Matrix4x4.Invert(view * projection, out var inverse);
        var top = ToVector(look.SkyTop);
        var horizon = ToVector(look.SkyHorizon);
        var sunColor = ToVector(look.SunColor);
        var toSun = -SafeNormal(look.SunDirection);
        for (int r = 0; r <= Rows; r++)
            for (int c = 0; c <= Columns; c++)
            {
                var ndc = new Vector4(-1 + 2f * c / Columns, -1 + 2f * r / Rows, 1, 1);
                var far = Vector4.Transform(ndc, inverse);
                var d = Vector3.Normalize(new Vector3(far.X, far.Y, far.Z) / far.W - cameraPosition);
                float t = SmoothStep(0f, 0.65f, d.Y);
                var colour = Vector3.Lerp(horizon, top, MathF.Sqrt(t));
                float s = MathF.Max(Vector3.Dot(d, toSun), 0f);
                float s2 = s * s, s8 = s2 * s2 * s2 * s2, s32 = s8 * s8 * s8 * s8;
                colour += sunColor * (s32 * 0.12f);
                int i = r * (Columns + 1) + c;
                _points[i] = cameraPosition + d * Distance;
                _colors[i] = new Raylib_cs.Color(ToByte(colour.X), ToByte(colour.Y), ToByte(colour.Z), (byte)255);
            }

        ImmediateView.Begin(view, projection);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                int a = r * (Columns + 1) + c, b = a + 1, d = a + Columns + 1, e = d + 1;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Vertex(a);
                Vertex(b);
                Vertex(e);
                Vertex(d);
                Rlgl.End();
            }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void Vertex(int i)
    {
        var c = _colors[i];
        var p = _points[i];
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Vector3 ToVector(Platform.Color c) => new(c.R, c.G, c.B);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    internal static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;

    public void Dispose() { }
}
