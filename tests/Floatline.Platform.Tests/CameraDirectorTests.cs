/*
 * Checks which camera the director makes live and how its output moves from one to the next.
 * Cameras are scene objects placed at known points after the Runtime exists. Changes to
 * activation, priority or time scale are followed by a tick before the director's state is read.
 * Linear blends along x make the output position read directly as blend progress.
 */
using System.Numerics;
using Floatline.Platform.Cameras;
using Floatline.Platform.Tweening;

namespace Floatline.Platform.Tests;

public class CameraDirectorTests
{
    /// <summary>
    /// With no target, body or aim, the camera's pose is simply the place of its object.
    /// </summary>
    private static StagedCamera Fixed(string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        return obj.AddComponent<StagedCamera>();
    }

    [Fact]
    public void TheMostRecentlyActivatedCameraIsLiveAndTheViewBlendsToIt()
    {
        using var rt = new Runtime();
        rt.Cameras.DefaultBlend = new CameraBlend(1f, Ease.Linear);
        var a = Fixed("a", new Vector3(0, 0, 0));
        var b = Fixed("b", new Vector3(10, 0, 0));
        // Switched off before the first tick; as the later one it would otherwise go live ahead of
        // a.
        b.SceneObject.SetActive(false);
        rt.Tick(0.1f);
        Assert.Same(a, rt.Cameras.Live);
        Assert.Equal(Vector3.Zero, rt.Cameras.Output.Position);

        b.SceneObject.SetActive(true);
        rt.Tick(0.1f);
        Assert.Same(b, rt.Cameras.Live);
        Assert.True(rt.Cameras.IsBlending);
        Assert.Equal(1f, rt.Cameras.Output.Position.X, 3);      // a tenth of the way
        // 0.1 s + 0.4 s is half of the 1 s blend, hence x = 5.
        rt.Advance(0.4f, 0.1f);
        Assert.Equal(5f, rt.Cameras.Output.Position.X, 3);
        rt.Advance(0.6f, 0.1f);
        Assert.False(rt.Cameras.IsBlending);
        Assert.Equal(10f, rt.Cameras.Output.Position.X, 3);

        // Re-activating the first makes it the live one again; deactivating hands back.
        a.SceneObject.SetActive(false);
        // Off and on again counts as a new activation, which puts a ahead of b at equal priority.
        a.SceneObject.SetActive(true);
        rt.Tick(0.1f);
        Assert.Same(a, rt.Cameras.Live);
        a.SceneObject.SetActive(false);
        rt.Tick(0.1f);
        Assert.Same(b, rt.Cameras.Live);
    }

    [Fact]
    public void HigherPriorityWinsAndACameraCanCutIn()
    {
        using var rt = new Runtime();
        var high = Fixed("high", new Vector3(1, 0, 0));
        high.Priority = 20;
        rt.Tick(0.1f);
        var low = Fixed("low", new Vector3(2, 0, 0));
        rt.Tick(0.1f);
        // The newer camera loses because priority is compared before recency.
        Assert.Same(high, rt.Cameras.Live);

        low.Priority = 30;
        // The incoming camera's own blend is used, so the output is at its position after a single
        // tick.
        low.BlendIn = CameraBlend.Cut;
        rt.Tick(0.1f);
        Assert.Same(low, rt.Cameras.Live);
        Assert.Equal(new Vector3(2, 0, 0), rt.Cameras.Output.Position);
    }

    [Fact]
    public void BlendFreezesWhileTimeStands()
    {
        using var rt = new Runtime();
        rt.Cameras.DefaultBlend = new CameraBlend(1f, Ease.Linear);
        Fixed("a", Vector3.Zero);
        rt.Tick(0.1f);
        Fixed("b", new Vector3(10, 0, 0));
        rt.Tick(0.1f);
        rt.Clock.TimeScale = 0;
        // One second would have finished the blend; at time scale 0 it stays at the tenth reached
        // before.
        rt.Advance(1f, 0.1f);
        Assert.Equal(1f, rt.Cameras.Output.Position.X, 3);
    }

    [Fact]
    public void ShakeJittersForItsDurationAndSettlesBack()
    {
        using var rt = new Runtime();
        Fixed("a", new Vector3(0, 1, 0));
        rt.Tick(0.1f);
        rt.Cameras.Shake(0.3f, 0.25f);
        var seen = new List<Vector3>();
        for (int i = 0; i < 4; i++)
        {
            rt.Tick(0.05f);
            seen.Add(rt.Cameras.Output.Position);
            // The bound is the diagonal of an offset of up to 0.3 on two axes, about 0.424, plus a
            // little for rounding. The four ticks add up to 0.2 s, inside the 0.25 s shake.
            Assert.True(Vector3.Distance(rt.Cameras.Output.Position, new Vector3(0, 1, 0)) <= 0.3f * MathF.Sqrt(2) + 1e-4f);
        }
        Assert.Contains(seen, p => p != new Vector3(0, 1, 0));
        rt.Advance(0.3f, 0.05f);
        Assert.False(rt.Cameras.IsShaking);
        Assert.Equal(new Vector3(0, 1, 0), rt.Cameras.Output.Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Cameras.Shake(-1, 1));
    }
}
