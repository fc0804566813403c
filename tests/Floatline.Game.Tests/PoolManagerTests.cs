/*
 * Exercises pooling of scene objects through Spawn and Recycle, with PoolManager keeping two live
 * collections: waiting copies per template, and spawned copies mapped to their template. Each test
 * builds a runtime first and disposes it at the end. Without a pool, the same two calls simply
 * create and destroy. With one, Spawn takes a waiting copy and Recycle parks it, inactive, under
 * the pool object.
 */
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Scenes;

namespace Floatline.Game.Tests;

public class PoolManagerTests
{
    private static SceneObject Template(string name = "coin") => SceneObject.CreateTemplate(name);

    [Fact]
    public void ATemplateWithoutAPoolIsPlainCreateAndDestroy()
    {
        using var rt = TestWorld.Create();
        var t = Template();
        var copies = Enumerable.Range(0, 3).Select(_ => t.Spawn()).ToList();
        Assert.Equal(3, copies.Distinct().Count());
        Assert.All(copies, c => Assert.True(c.ActiveInHierarchy));
        // No pool was made for this template, so Recycle has nowhere to park the copy and destroys
        // it.
        copies[0].Recycle();
        Assert.True(copies[0].IsDestroyed);
        Assert.Empty(PoolManager.Instance.spawnedObjects);
    }

    [Fact]
    public void APoolHandsOutItsCopiesInTheOrderTheyCameBack()
    {
        using var rt = TestWorld.Create();
        var t = Template();
        PoolManager.CreatePool(t, 5);
        var pool = PoolManager.Instance;
        Assert.True(t.ActiveSelf);
        // This is the pool's own list, not a snapshot, so the check after Recycle sees the copy
        // return to it.
        var waiting = pool.pooledObjects[t];
        Assert.Equal(5, waiting.Count);
        Assert.All(waiting, c => Assert.False(c.ActiveSelf));
        var first = waiting[0];
        var parent = new SceneObject("road");
        var spawned = t.Spawn(parent.Transform, new System.Numerics.Vector3(1, 2, 3));
        Assert.Same(first, spawned);
        Assert.True(spawned.ActiveInHierarchy);
        Assert.Same(parent.Transform, spawned.Transform.Parent);
        Assert.Same(t, pool.spawnedObjects[spawned]);

        spawned.Recycle();
        Assert.False(spawned.ActiveSelf);
        Assert.Same(pool.Transform, spawned.Transform.Parent);
        // Copies leave from the front and come back at the end, so the one just recycled is handed
        // out last.
        Assert.Same(spawned, waiting[^1]);
        Assert.DoesNotContain(spawned, pool.spawnedObjects.Keys);
    }

    [Fact]
    public void RecyclingTheOnlyCopyAndSpawningAgainReturnsThatCopyAndDestroyedCopiesAreSkipped()
    {
        var log = new List<string>();
        using var rt = TestWorld.Create(log: log);
        var t = Template();
        // A pool of size zero still registers the template: the first Spawn has to create a copy,
        // but Recycle then keeps it instead of destroying it.
        PoolManager.CreatePool(t, 0);
        var a = t.Spawn();
        a.Recycle();
        Assert.Contains("Recyvle", log);
        Assert.Same(a, t.Spawn());
        a.Recycle();
        // The copy is destroyed while it waits in the pool, so the next Spawn must pass over the
        // dead entry and create another.
        a.Destroy();
        var b = t.Spawn();
        Assert.NotSame(a, b);
        Assert.False(b.IsDestroyed);
        PoolManager.Recycle(null);
        Assert.Contains("NullReference key on Recycle", log);
    }

    [Fact]
    public void StartupPoolsLiveAcrossSceneLoadsAndALaterPoolObjectOnlyFillsWhatIsMissing()
    {
        using var rt = TestWorld.Create();
        var coin = Template("coin");
        var key = Template("key");
        rt.Scenes.Register(new SceneDefinition(1, "Menu", _ =>
        {
            // Authored like scene data: the list is filled before the pool object wakes.
            var obj = new SceneObject("Pool");
            obj.SetActive(false);
            obj.AddComponent<PoolManager>().startupPools.Add(new StartupPool(4, coin));
            obj.SetActive(true);
        }));
        rt.Scenes.Register(new SceneDefinition(2, "Play", _ =>
        {
            var obj = new SceneObject("Pool");
            obj.SetActive(false);
            obj.AddComponent<PoolManager>().startupPools.Add(new StartupPool(2, key));
            obj.SetActive(true);
        }));
        rt.Scenes.LoadImmediately(1);
        var first = PoolManager.Instance;
        Assert.Equal(4, PoolManager.CountPooled(coin));
        rt.Scenes.LoadImmediately(2);
        rt.Tick(1 / 60f);
        // The second scene brings its own PoolManager, yet the first stays the instance with its
        // four coins still waiting, so pooled copies outlive the scene that made them.
        Assert.Same(first, PoolManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(4, PoolManager.CountPooled(coin));
        // The later object's own entries are ignored in the when-created mode.
        Assert.Equal(0, PoolManager.CountPooled(key));
        Assert.Single(rt.FindAll<PoolManager>());
    }
}
