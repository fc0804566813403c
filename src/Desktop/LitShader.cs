/*
 * Compiles the lit program once and looks up its uniform locations in the constructor, so that
 * drawing code passes stored integers to the static Set overloads. Those write to whichever
 * program is bound at that moment, so the program with this Id has to be enabled before they are
 * called. A live GL context is needed from construction until Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>The lit mesh shader and its uniform locations; setters write to the bound program.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Shader _shader;

    public LitShader()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        // Raylib hands back its default shader when compiling or linking fails, so the default's
        // id means failure just as 0 does.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit shader did not compile (see the GL log above).");
        ViewProj = Loc("uViewProj");
        Model = Loc("uModel");
        NormalMatrix = Loc("uNormalMatrix");
        Texture = Loc("texture0");
        Color = Loc("uColor");
        Emission = Loc("uEmission");
        Gloss = Loc("uGloss");
        Unlit = Loc("uUnlit");
        DoubleSided = Loc("uDoubleSided");
        CameraPos = Loc("uCameraPos");
        SunDir = Loc("uSunDir");
        SunColor = Loc("uSunColor");
        Ambient = Loc("uAmbient");
        FogColor = Loc("uFogColor");
        FogRange = Loc("uFogRange");
        LightViewProj = Loc("uLightViewProj");
        ShadowMap = Loc("shadowMap");
        Shadows = Loc("uShadows");
        ShadowTexel = Loc("uShadowTexel");
        ShadowBias = Loc("uShadowBias");
        ShadowNormalOffset = Loc("uShadowNormalOffset");
    }

    public uint Id => _shader.Id;

    /// <summary>The Raylib shader itself, for drawing through Raylib's own mesh calls (the comparison bench).</summary>
    internal Shader Shader => _shader;
    public int ViewProj { get; }
    public int Model { get; }
    public int NormalMatrix { get; }
    public int Texture { get; }
    public int Color { get; }
    public int Emission { get; }
    public int Gloss { get; }
    public int Unlit { get; }
    public int DoubleSided { get; }
    public int CameraPos { get; }
    public int SunDir { get; }
    public int SunColor { get; }
    public int Ambient { get; }
    public int FogColor { get; }
    public int FogRange { get; }
    public int LightViewProj { get; }
    public int ShadowMap { get; }
    public int Shadows { get; }
    public int ShadowTexel { get; }
    public int ShadowBias { get; }
    public int ShadowNormalOffset { get; }

    /// <summary>
    /// The name must match the GLSL exactly. A uniform that is missing or optimised out gives -1,
    /// and GL silently ignores writes to that location, so a misspelt name shows up only as a wrong
    /// picture.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(_shader, name);

    /// <summary>
    /// The parameter is a local copy on the stack, so its address needs no pinning, and GL has read
    /// the value before the call returns.
    /// </summary>
    public static void Set(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    public static void Set(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    public static void Set(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    public static void Set(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    public static void Set(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    /// <summary>
    /// Sends red, green and blue only; a uniform that needs alpha has to go through the Vector4
    /// overload.
    /// </summary>
    public static void Set(int loc, Platform.Color c) => Set(loc, new Vector3(c.R, c.G, c.B));
    /// <summary>Takes a row-vector matrix and uploads it for column-vector GLSL.</summary>
    public static void Set(int loc, in Matrix4x4 rowVector) => Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVector));

    private bool _disposed;

    public void Dispose()
    {
        // Unloading twice could delete another program that GL has since given the same id.
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadShader(_shader);
    }
}
