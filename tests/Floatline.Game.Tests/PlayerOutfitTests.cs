/*
 * Checks which character look is shown, both when a skin is loaded directly and when the shop
 * previews one. Character builds a template with a body and ten accessories; LoadSkin tests
 * instantiate it and read back the visible parts and their materials. Rig wraps the same template
 * in a PlayerOutfit, which reads the saved choice from the key-value store as its object becomes
 * active. The store must therefore be filled before Rig is called.
 */
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.Storage;

namespace Floatline.Game.Tests;

public class PlayerOutfitTests
{
    /// <summary>
    /// These are field names of LoadSkin, looked up by reflection in Character and Shown. Renaming
    /// a field there breaks these tests at run time, not at compile time.
    /// </summary>
    private static readonly string[] Accessories =
        ["gokuHair", "narutoHair", "kakashiHair", "jokerHair", "boyHair", "girlHair", "girlHeadphone", "boyHeadphone", "tail", "shirt"];

    /// <summary>
    /// One shared instance, so Assert.Same can tell a part that kept its material from one that was
    /// given another.
    /// </summary>
    private static readonly Material TemplateLook = new() { Name = "template" };

    /// <summary>A character template: a body and the ten accessories, all wearing the template's own material.</summary>
    private static SceneObject Character()
    {
        var root = SceneObject.CreateTemplate("character");
        var look = root.AddComponent<LoadSkin>();
        // The name carries the index, so a test can read from a part which entry it was given:
        // skin 9 must show "m9".
        look.materials = Enumerable.Range(0, 15).Select(i => new Material { Name = $"m{i}" }).ToArray();
        MeshRenderer Part(string name)
        {
            var r = new SceneObject(name, root.Transform).AddComponent<MeshRenderer>();
            r.Material = TemplateLook;
            return r;
        }
        look.body = Part("body");
        foreach (var name in Accessories) typeof(LoadSkin).GetField(name)!.SetValue(look, Part(name));
        return root;
    }

    /// <summary>
    /// Reads each part's own active flag and returns names in the order of Accessories, which is
    /// why the skin test sorts both sides before comparing.
    /// </summary>
    private static string[] Shown(LoadSkin look) =>
        Accessories.Where(n => ((MeshRenderer)typeof(LoadSkin).GetField(n)!.GetValue(look)!).SceneObject.ActiveSelf).ToArray();

    /// <summary>
    /// The rows cover skins with several accessories, skins with none, and skin 13, whose hair is
    /// shown but not repainted.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "jokerHair", "shirt" })]
    [InlineData(6, new string[0])]
    [InlineData(11, new string[0])]
    [InlineData(9, new[] { "girlHair", "girlHeadphone", "tail" })]
    [InlineData(13, new[] { "kakashiHair" })]
    public void SkinTableShowsItsAccessoriesWithTheSkinsMaterial(int id, string[] expected)
    {
        using var rt = TestWorld.Create();
        var look = rt.Instantiate(Character()).GetComponent<LoadSkin>()!;
        look.Load(id);
        Assert.Equal(expected.OrderBy(s => s), Shown(look).OrderBy(s => s));
        Assert.Equal($"m{id}", look.body!.Material!.Name);
        if (id == 0) Assert.Equal("m0", look.jokerHair!.Material!.Name);
        if (id == 13) Assert.Same(TemplateLook, look.kakashiHair!.Material); // keeps its own material
    }

    /// <summary>
    /// The table holds ids 0 to 14, so 15 and -1 are the first values beyond each end. All ten
    /// accessories stay visible, as in the untouched template.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(-1)]
    public void AnIdOutsideTheTableKeepsTheTemplatesLook(int id)
    {
        using var rt = TestWorld.Create();
        var look = rt.Instantiate(Character()).GetComponent<LoadSkin>()!;
        look.Load(id);
        Assert.Equal(Accessories.Length, Shown(look).Length);
        Assert.Same(TemplateLook, look.body!.Material);
    }

    private static PlayerOutfit Rig(Runtime rt)
    {
        var obj = new SceneObject("Rider");
        // Kept inactive while the arrays and parents are filled in; activating it at the end loads
        // the saved outfit, which needs them all.
        obj.SetActive(false);
        var outfit = obj.AddComponent<PlayerOutfit>();
        var character = Character();
        outfit.skins = Enumerable.Range(0, 15).Select(i => new SkinOutfit { id = i, prefab = character }).ToArray();
        var ring = SceneObject.CreateTemplate("ring");
        outfit.buoys = Enumerable.Range(0, 10).Select(i => new BuoyOutfit { id = i, prefab = ring }).ToArray();
        outfit.skinParent = new SceneObject("skinParent", obj.Transform);
        outfit.buoyParent = new SceneObject("buoyParent", obj.Transform);
        outfit.rotateObject = obj;
        obj.SetActive(true);
        return outfit;
    }

    [Fact]
    public void ShopPreviewChangesTheCharacterAndClosingRestoresTheSavedChoice()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("CurrentSkin", 4);
        store.SetInt("CurrentBuoy", 2);
        using var rt = TestWorld.Create(store);
        var outfit = Rig(rt);
        // No frame has run yet, so the saved skin must already be loaded by the activation inside
        // Rig.
        Assert.Equal(4, outfit.skin!.GetComponent<LoadSkin>()!.id);
        Assert.Same(outfit.skinParent!.Transform, outfit.skin.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(0, -0.06f, 0.01f), outfit.skin.Transform.LocalPosition);
        Assert.NotNull(outfit.buoy);

        // Two quick choices: each replaces the one on show; the second remains.
        var first = outfit.skin;
        EventDispatcher.Instance!.PostEvent(EventID.OnChooseSkin, 7);
        var second = outfit.skin;
        EventDispatcher.Instance.PostEvent(EventID.OnChooseSkin, 9);
        rt.Tick(1 / 60f);
        // Checked after a tick, so the old characters have until the next frame to go. One child
        // left under skinParent shows that neither choice piled up.
        Assert.True(first.IsDestroyed && second!.IsDestroyed);
        Assert.Equal(9, outfit.skin!.GetComponent<LoadSkin>()!.id);
        Assert.Single(outfit.skinParent.Transform.Children);
        Assert.True(rt.Tweens.IsTweening(outfit.rotateObject!.Transform), "the preview turns");

        // Loads from the store again. Getting 4 back, with the stored value still 4, shows that
        // previewing 7 and 9 saved nothing.
        outfit.LoadOutfit();
        rt.Tick(1 / 60f);
        Assert.Equal(4, outfit.skin!.GetComponent<LoadSkin>()!.id);
        Assert.Equal(4, store.GetInt("CurrentSkin"));
    }
}
