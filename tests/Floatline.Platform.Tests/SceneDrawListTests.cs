/*
 * Checks that the runtime's draw list holds a renderer just while its object is active, parents
 * included, and the component is enabled. The tests change those states by enabling, parent
 * activation, destruction and instantiation, then compare the list's contents.
 */
using Floatline.Platform.Particles;
using Floatline.Platform.Rendering;

namespace Floatline.Platform.Tests;

public class SceneDrawListTests
{
    [Fact]
    public void ARendererIsListedExactlyWhileItIsActiveAndEnabled()
    {
        using var rt = new Runtime();
        var list = rt.DrawList.Meshes;
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var renderer = child.AddComponent<MeshRenderer>();
        Assert.Contains(renderer, list);

        renderer.Enabled = false;
        Assert.DoesNotContain(renderer, list);
        renderer.Enabled = true;
        Assert.Contains(renderer, list);

        parent.SetActive(false);
        Assert.Empty(list);
        // Switched off while the parent is inactive, so the reactivation that follows must look at
        // the component's own flag as well as the object's.
        renderer.Enabled = false;
        parent.SetActive(true);
        Assert.Empty(list); // active again, but the component is still off
        renderer.Enabled = true;
        Assert.Single(list);

        child.Destroy();
        // Removal after Destroy is only required once a tick has passed.
        rt.Tick(1f / 60f);
        Assert.Empty(list);
    }

    [Fact]
    public void CopiesOfTemplatesAndOfLiveObjectsEachTakeTheirOwnPlace()
    {
        using var rt = new Runtime();
        var template = SceneObject.CreateTemplate("coin");
        template.AddComponent<MeshRenderer>();
        template.AddComponent<ParticleEffect>().PlayOnEnable = false;
        Assert.Empty(rt.DrawList.Meshes);

        var a = rt.Instantiate(template);
        var b = rt.Instantiate(a); // a live original: its place in the list is not copied
        Assert.Equal(2, rt.DrawList.Meshes.Count);
        Assert.Equal(2, rt.DrawList.Particles.Count);
        a.Destroy();
        rt.Tick(1f / 60f);
        Assert.Same(b.GetComponent<MeshRenderer>(), Assert.Single(rt.DrawList.Meshes));
        Assert.Same(b.GetComponent<ParticleEffect>(), Assert.Single(rt.DrawList.Particles));
    }

    [Fact]
    public void RemovingFromTheMiddleKeepsEveryOtherEntryOnce()
    {
        using var rt = new Runtime();
        var renderers = Enumerable.Range(0, 12).Select(i => new SceneObject($"r{i}").AddComponent<MeshRenderer>()).ToList();
        // Takes out the first, the last and some middle entries; with 5 back on, 12 − 5 + 1 = 8
        // remain.
        foreach (int i in new[] { 0, 5, 11, 6, 3 }) renderers[i].Enabled = false;
        renderers[5].Enabled = true;
        var expected = renderers.Where(r => r.Enabled).ToHashSet();
        // The count is needed beside the set comparison, because SetEquals ignores duplicates and
        // would accept a renderer listed twice.
        Assert.Equal(expected.Count, rt.DrawList.Meshes.Count);
        Assert.True(expected.SetEquals(rt.DrawList.Meshes));
    }
}
