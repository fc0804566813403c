using System.Numerics;
using Floatline.Platform.Rendering;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>Paints the sky gradient wherever no opaque mesh was drawn: call it after the opaque pass, before the transparent one.</summary>
internal sealed class SkyShader : IDisposable
{
    private readonly Shader _shader;
    private readonly int _invViewProj, _cameraPos, _top, _horizon, _sunDir, _sunColor;

    public SkyShader()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The sky shader did not compile (see the GL log above).");
        _invViewProj = Raylib.GetShaderLocation(_shader, "uInvViewProj");
        _cameraPos = Raylib.GetShaderLocation(_shader, "uCameraPos");
        _top = Raylib.GetShaderLocation(_shader, "uTop");
        _horizon = Raylib.GetShaderLocation(_shader, "uHorizon");
        _sunDir = Raylib.GetShaderLocation(_shader, "uSunDir");
        _sunColor = Raylib.GetShaderLocation(_shader, "uSunColor");
    }

    public void Draw(SceneLook look, in Matrix4x4 viewProjection, Vector3 cameraPosition, int width, int height)
    {
        Matrix4x4.Invert(viewProjection, out var inverse);
        Raylib.BeginShaderMode(_shader);
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_invViewProj, Matrix4x4.Transpose(inverse));
        LitShader.Set(_cameraPos, cameraPosition);
        LitShader.Set(_top, look.SkyTop);
        LitShader.Set(_horizon, look.SkyHorizon);
        LitShader.Set(_sunDir, SafeNormal(look.SunDirection));
        LitShader.Set(_sunColor, look.SunColor);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    internal static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;

    public void Dispose() => Raylib.UnloadShader(_shader);
}
