using System.Numerics;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// Puts Raylib's immediate-mode drawing in the scene's view for see-through, unculled geometry (the sky
/// grid, particles): depth tested but not written. Its projection push is popped by <c>Raylib.EndMode3D</c>.
/// </summary>
internal static class ImmediateView
{
    public static void Begin(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToGl(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToGl(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }
}
