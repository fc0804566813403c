using System.Numerics;
using Floatline.Desktop;
using Floatline.Platform.Cameras;

namespace Floatline.Tests;

/// <summary>
/// A caster outside the view is left out of the shadow map only when its shadow cannot land on anything the
/// camera shows: leaving out one whose shadow shows would erase a shadow from the screen.
/// </summary>
public class ShadowReachTests
{
    // Camera at the origin looking along +Z; at 10 ahead the view reaches about 5.8 up and down and 3.2 to each side.
    private static Vector4[] Planes()
    {
        var vp = ViewMath.View(new CameraPose(Vector3.Zero, Quaternion.Identity, 60)) * ViewMath.Projection(60, 540f / 960f);
        var planes = new Vector4[6];
        ViewMath.FrustumPlanes(vp, planes);
        return planes;
    }

    [Theory]
    // Above the view, light straight down onto the ground in view: kept.
    [InlineData(0f, 9f, 10f, 0f, -1f, 0f, -1f, true)]
    // Far to the side, light straight down: its shadow stays off screen.
    [InlineData(20f, 0f, 10f, 0f, -1f, 0f, -1f, false)]
    // To the side with light slanting across towards the view: the shadow reaches the middle before the ground.
    [InlineData(8f, 3f, 10f, -1f, -0.5f, 0f, -1f, true)]
    // The same caster with light slanting away from the view.
    [InlineData(8f, 3f, 10f, 1f, -0.5f, 0f, -1f, false)]
    // Slanting towards the view, but the ground is reached before the shadow gets there.
    [InlineData(8f, 3f, 10f, -1f, -0.5f, 0f, 2f, false)]
    // Above the view with nothing drawn below it: no shadow to cast on.
    [InlineData(0f, 9f, 10f, 0f, -1f, 0f, 9.6f, false)]
    public void AHiddenCasterIsKeptOnlyWhenItsShadowCanShow(float x, float y, float z, float lx, float ly, float lz, float lowest, bool kept)
    {
        var centre = new Vector3(x, y, z);
        Assert.False(ViewMath.SphereVisible(Planes(), centre, 0.5f));
        Assert.Equal(kept, SceneRenderer.ShadowMayShow(Planes(), centre, 0.5f, Vector3.Normalize(new Vector3(lx, ly, lz)), lowest));
    }
}
