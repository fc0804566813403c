/*
 * Checks that a clone taken from a pool is dressed exactly like one instantiated on the spot.
 * Dressed runs either way in its own Runtime with the same seed, Look turns the visible result
 * into a string, and the test compares the two strings. The pooled run also checks the Wardrobe
 * object, where outfits made in advance wait until they are drawn.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Animation;
using Floatline.Platform.Rendering;

namespace Floatline.Game.Tests;

public class CloneWardrobeTests
{
    /// <summary>
    /// These must match public field names of LoadSkin, because the fields are set and read by
    /// reflection. A name that no longer matches makes GetField return null, and the test then
    /// fails with a null reference.
    /// </summary>
    private static readonly string[] Accessories =
        ["gokuHair", "narutoHair", "kakashiHair", "jokerHair", "boyHair", "girlHair", "girlHeadphone", "boyHeadphone", "tail", "shirt"];

    private static SceneObject Outfit(string name, bool character, Vector3 scale)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Transform.LocalScale = scale;
        new SceneObject("model", root.Transform).AddComponent<Animator>();
        // Rings need only the animator on a child; skins also get a LoadSkin with 15 named
        // materials, so that the material picked can be read back by name.
        if (!character) return root;
        var look = root.AddComponent<LoadSkin>();
        look.materials = Enumerable.Range(0, 15).Select(i => new Material { Name = $"m{i}" }).ToArray();
        look.body = new SceneObject("body", root.Transform).AddComponent<MeshRenderer>();
        foreach (var part in Accessories)
            typeof(LoadSkin).GetField(part)!.SetValue(look, new SceneObject(part, root.Transform).AddComponent<MeshRenderer>());
        return root;
    }

    private static SceneObject CloneTemplate()
    {
        var pickup = SceneObject.CreateTemplate("pickup");
        pickup.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var twin = new SceneObject("twin", pickup.Transform);
        // The uneven scale, under a parent scaled by 1.5, exposes a move from the wardrobe that
        // keeps world scale: the outfit's local scale would then differ from that of a fresh copy.
        twin.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        var ring = new SceneObject("ringParent", twin.Transform);
        var clone = twin.AddComponent<Clone>();
        clone.buoyParent = ring;
        // Each skin has its own scale, from 0.8 to 1.1, so a scale carried over from the wrong
        // outfit changes the string.
        clone.skins = Enumerable.Range(0, 4).Select(i => new SkinOutfit { id = i, prefab = Outfit($"skin{i}", true, new Vector3(0.8f + i * 0.1f)) }).ToArray();
        clone.buoys = Enumerable.Range(0, 3).Select(i => new BuoyOutfit { id = i, prefab = Outfit($"ring{i}", false, new Vector3(1.2f)) }).ToArray();
        return pickup;
    }

    /// <summary>
    /// Puts names, parents, local placement, material, visible accessories, animators and active
    /// state into one string, so a single comparison covers them and a mismatch shows which part
    /// differs. A detail left out here is not compared.
    /// </summary>
    private static string Look(Clone clone)
    {
        var skin = clone.skin!;
        var buoy = clone.buoy!;
        var look = skin.GetComponent<LoadSkin>()!;
        string shown = string.Join(",", Accessories.Where(n => ((MeshRenderer)typeof(LoadSkin).GetField(n)!.GetValue(look)!).SceneObject.ActiveSelf));
        return $"{skin.Name} under {skin.Transform.Parent!.SceneObject.Name} at {skin.Transform.LocalPosition} {skin.Transform.LocalRotation} {skin.Transform.LocalScale} " +
               $"wearing {look.body!.Material!.Name} [{shown}]; {buoy.Name} under {buoy.Transform.Parent!.SceneObject.Name} at {buoy.Transform.LocalPosition} {buoy.Transform.LocalScale}; " +
               $"animators {clone.skinAnimator?.SceneObject.Name}/{clone.skinAnimator?.SceneObject.Transform.Parent!.SceneObject.Name} {clone.buoyAnimator?.SceneObject.Transform.Parent!.SceneObject.Name}; " +
               $"active {skin.ActiveInHierarchy} {buoy.ActiveInHierarchy}";
    }

    // Dressing from the wardrobe a pooled copy made ahead must look exactly like dressing in a fresh copy,
    // from the same draws, so making the copies early changes nothing in a run.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    public void APooledCloneDrawsAndWearsWhatAFreshOneWould(int seed)
    {
        string Dressed(bool pooled)
        {
            using var rt = new Runtime(new RuntimeOptions { Seed = seed });
            var template = CloneTemplate();
            if (pooled) PoolManager.CreatePool(template, 2);
            var shown = pooled ? PoolManager.Spawn(template) : rt.Instantiate(template);
            var clone = shown.GetComponentInChildren<Clone>()!;
            // The extra draw comes after dressing. It matches between the two runs only if both
            // have used the random generator equally, so an additional draw in the pooled path
            // would show even when the outfits agree.
            string look = Look(clone) + $"; next draw {rt.Random.Range(0, 1000)}";
            if (pooled)
            {
                // The outfits not drawn wait unseen; the second pooled copy has not dressed yet.
                var wardrobe = clone.Transform.Find("Wardrobe")!.SceneObject;
                Assert.False(wardrobe.ActiveSelf);
                // With 4 skins and 3 rings, 5 outfits remain, as the chosen skin and ring have
                // moved out to the clone.
                Assert.Equal(clone.skins.Length + clone.buoys.Length - 2, wardrobe.Transform.Children.Count);
                // The pool was made with two copies and one was spawned, so one is left. It is
                // inactive, hence includeInactive.
                var other = Assert.Single(PoolManager.Instance.pooledObjects[template]).GetComponentInChildren<Clone>(includeInactive: true)!;
                Assert.Null(other.skin);
            }
            return look;
        }
        Assert.Equal(Dressed(pooled: false), Dressed(pooled: true));
    }
}
