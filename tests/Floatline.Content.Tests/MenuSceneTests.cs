/*
 * Loads the menu scene with a chosen skin saved and checks the character, the outfit and goal
 * data, and the shop's camera. Menu does the shared setup and returns a runtime that the caller
 * must dispose. The tests then read the scene through shared instances such as PlayerOutfit and
 * UIController, which exist only after that setup.
 */
using System.Numerics;
using Floatline.Content.Characters;
using Floatline.Game.Core;
using Floatline.Game.Meta;
using Floatline.Game.Player;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Rendering;

namespace Floatline.Content.Tests;

public class MenuSceneTests
{
    private static Runtime Menu(int skin = 0)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        GameContent.Install(rt);
        rt.Scenes.LoadImmediately((int)SceneIndex.Intro); // first-run defaults are written here
        // The order matters: after the intro, whose defaults could otherwise replace this value,
        // and before the menu scene, which dresses the character from it.
        rt.Store.SetInt("CurrentSkin", skin);
        rt.Scenes.LoadImmediately((int)SceneIndex.Menu);
        rt.Advance(0.2f);
        return rt;
    }

    [Theory]
    [InlineData(0, new[] { "JokerHair", "Shirt" })]
    [InlineData(9, new[] { "GirlHair", "GirlHeadphone", "Tail" })]
    [InlineData(11, new string[0])]
    public void TheMenuCharacterWearsTheSavedSkinOnItsRing(int skin, string[] accessories)
    {
        using var rt = Menu(skin);
        var outfit = PlayerOutfit.instance!;
        // Exactly one character may stand under the parent, so a leftover model from an earlier
        // outfit would fail here.
        var character = Assert.Single(outfit.skinParent!.Transform.Children).SceneObject;
        var look = character.GetComponent<LoadSkin>()!;
        var all = new (string Name, MeshRenderer? Part)[]
        {
            ("GokuHair", look.gokuHair), ("NarutoHair", look.narutoHair), ("KakashiHair", look.kakashiHair), ("JokerHair", look.jokerHair),
            ("BoyHair", look.boyHair), ("GirlHair", look.girlHair), ("GirlHeadphone", look.girlHeadphone), ("BoyHeadphone", look.boyHeadphone),
            ("Tail", look.tail), ("Shirt", look.shirt),
        };
        var shown = all.Where(a => a.Part!.SceneObject.ActiveSelf).Select(a => a.Name);
        // Both sides are sorted, so only the set of visible parts matters. Skin 11 expects none,
        // which makes any part left on an error.
        Assert.Equal(accessories.OrderBy(s => s), shown.OrderBy(s => s));
        // Compares the reference: the body must use the very material at the skin's index, not one
        // that looks like it.
        Assert.Same(look.materials[skin], look.body!.Material);
        Assert.Single(outfit.buoyParent!.Transform.Children);
    }

    [Fact]
    public void EverySkinAndRingHasAModelAndAnIconAndTheAchievementsKeepTheirRules()
    {
        using var rt = Menu();
        var save = rt.FindFirst<SaveData>()!;
        Assert.Equal(15, save.skinOutfits.Length);
        Assert.True(save.buoyOutfits.Length >= 10);
        Assert.All(save.skinOutfits, s => Assert.True(s.prefab is not null && s.skinSprite is not null));
        Assert.All(save.buoyOutfits, b => Assert.True(b.prefab is not null && b.buoySprite is not null));
        var goals = AchievementData.Instance!.achievements;
        // A goal's id must equal its place in the list, so the goal at index 3 has id 3. Inserting
        // or reordering goals without renumbering them breaks this.
        Assert.All(goals, (g, i) => Assert.Equal(i, g.id));
        foreach (var type in Enum.GetValues<TypeAchievement>())
            Assert.True(goals.Count(g => g.type == type) >= 3, $"{type} has fewer than three goals");
        Assert.All(goals, g => Assert.True(g.target > 0 && g.coinsReward > 0 && g.typeSprite is not null));
    }

    [Fact]
    public void OpeningTheShopSwitchesToTheShopCameraAndClosingRestoresTheSavedOutfit()
    {
        using var rt = Menu(4);
        var ui = UIController.instance!;
        ui.PressShop();
        rt.Advance(0.5f);
        Assert.Equal("ShopCamera", rt.Cameras.Live!.Name);
        Assert.True(ui.shopPanel!.ActiveSelf);
        // Tries on skin 9 while 4 is the saved one. The last check expects 4 again, so choosing
        // alone must not last beyond closing the shop.
        EventDispatcher.Instance!.PostEvent(EventID.OnChooseSkin, 9);
        rt.Advance(0.1f);
        ui.PressCloseShop();
        // Half a second lets the switch back to the menu camera take effect before it is read.
        rt.Advance(0.5f);
        Assert.Equal("MenuCamera", rt.Cameras.Live!.Name);
        Assert.Equal(4, PlayerOutfit.instance!.skin!.GetComponent<LoadSkin>()!.id);
    }
}
