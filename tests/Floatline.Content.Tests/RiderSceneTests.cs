/*
 * Runs the installed game content in a runtime of its own for each test and checks the rider's
 * side of it: which layers its masks hold, what the outfit prefabs carry, and how a hit pose comes
 * and goes. The content is installed first, and only then is a scene or a resource loaded. Objects
 * are reached through static instances such as PlayerOutfit.instance, which are read again after
 * every scene change because the next scene has its own. Hits and revives are posted through
 * EventDispatcher, and the runtime is then advanced so that the animation can show them.
 */
using Floatline.Content.Track;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Animation;
using Floatline.Platform.Physics;

namespace Floatline.Content.Tests;

public class RiderSceneTests
{
    // The rider tells what it touched only by the volume's layer: a layer used by the track's pieces or
    // items that no mask of the rider holds (or that two masks hold) is a contact that silently does
    // nothing, or two things at once.
    [Fact]
    public void EveryKindOfTrackVolumeMeansOneThingToTheRider()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 2 });
        GameContent.Install(rt);
        rt.Scenes.LoadImmediately((int)SceneIndex.Play);
        rt.Advance(0.1f);
        var player = Player.instance!;
        // A new mask on the rider has to be added here too. A layer held only by an unlisted mask
        // is counted in zero masks and fails the test.
        LayerMask[] masks =
        {
            player.obsLayerMask, player.cloneLayerMask, player.coinsLayerMask, player.keyLayerMask, player.fadeObsLayerMask,
            player.missBoxLayerMask, player.pipeLayerMask, player.straightRollLayerMask, player.oneRollLayerMask,
            player.downRollLayerMask, player.upRollLayerMask, player.turnBackInLayerMask, player.turnBackOutLayerMask, player.upDownLayerMask,
        };
        // Volumes that speak to something else: the pieces' bounds (scenery), the arming and clone-start
        // triggers and the splash surfaces (they hear the rider or obstacles), the flight volumes (their own component).
        var elsewhere = new[] { TrackLayers.Road, TrackLayers.CheckHitTrap, TrackLayers.CloneStart, TrackLayers.Splash, TrackLayers.Fly, TrackLayers.Player, TrackLayers.Scenery };
        // Layers come from two places, the cached road prefabs and the colliders live in the
        // loaded scene, so a piece is checked even if this seed did not lay it. The set keeps each
        // layer once.
        var layers = new HashSet<int>();
        foreach (var road in PrefabsCache.Instance!.roads)
            foreach (var c in road.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true)) layers.Add(c.SceneObject.Layer);
        // Inactive volumes count as well, since a switched-off one still has a layer.
        foreach (var c in rt.FindAll<Collider>(includeInactive: true)) layers.Add(c.SceneObject.Layer);
        // Both 0 and 2 fail here: no mask means the contact does nothing, two mean it is read in
        // two ways. Layers that no collider uses are not looked at.
        foreach (int layer in layers.Except(elsewhere))
            Assert.True(masks.Count(m => m.Contains(layer)) == 1, $"layer {layer} is in {masks.Count(m => m.Contains(layer))} of the rider's masks");
        Assert.Equal((int)LayerIngame.Player, player.SceneObject.Layer);
        Assert.Equal(GameState.ReadyPlay, GameManager.instance!.gameState);
    }

    [Fact]
    public void EveryOutfitHasAModelThatTheAnimationFlagsMove()
    {
        using var rt = new Runtime();
        GameContent.Install(rt);
        // No scene is loaded for this test; the prefabs are examined as they stand in the
        // catalogue.
        foreach (var skin in rt.Resources.Load<SkinOutfit[]>(Data.OutfitCatalogue.SkinsResource)!)
        {
            // The ?. turns a missing prefab into a null component, so this assertion also covers
            // the prefab itself and the lines after it can use it directly.
            Assert.NotNull(skin.prefab?.GetComponent<LoadSkin>());
            Assert.NotNull(skin.prefab!.GetComponent<Animator>());
            Assert.NotNull(skin.prefab.GetComponent<Rider.CharacterMotion>());
        }
        foreach (var buoy in rt.Resources.Load<BuoyOutfit[]>(Data.OutfitCatalogue.BuoysResource)!)
        {
            Assert.NotNull(buoy.prefab?.GetComponent<Animator>());
            Assert.NotNull(buoy.prefab!.GetComponent<Rider.RingMotion>());
        }
    }

    [Fact]
    public void AHitTumblesTheShownCharacterAndTheReviveSetsItUpright()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 2 });
        GameContent.Install(rt);
        rt.Scenes.LoadImmediately((int)SceneIndex.Play);
        rt.Advance(0.2f);
        var outfit = PlayerOutfit.instance!;
        var pivot = outfit.skin!.Transform.Find("Pivot")!;
        // Taken before the hit, as the reference for both comparisons below.
        var upright = pivot.LocalRotation;
        EventDispatcher.Instance.PostEvent(EventID.OnPlayerHit);
        rt.Advance(0.5f);
        Assert.True(outfit.skin.GetComponent<Animator>()!.GetBool(AnimationController.HitObs));
        // The dot product of two unit quaternions is the cosine of half the angle between them. A
        // limit of 0.95 is a half angle of about 18 degrees, so the pivot must have turned by more
        // than about 36. The absolute value is needed because q and -q are the same rotation.
        float tumbled = System.Numerics.Quaternion.Dot(upright, pivot.LocalRotation);
        Assert.True(MathF.Abs(tumbled) < 0.95f, $"still upright: {tumbled}");
        EventDispatcher.Instance.PostEvent(EventID.OnPlayerRevive);
        rt.Advance(1f);
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(upright, pivot.LocalRotation)) > 0.95f);
    }
}

/// <summary>
/// Both ways out of a lost run are taken one after the other in the same runtime, so a pose left on
/// a template by the first loss would also show after the second.
/// </summary>
public class LostRunTests
{
    // A run lost to an obstacle ends with the hit pose on the shown models; the next scene's character and
    // ring are fresh copies of their templates and must not inherit it.
    [Fact]
    public void AfterALostRunHomeAndReplayShowTheCharacterWholeAndUpright()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 3 });
        GameContent.Install(rt);
        rt.Scenes.LoadImmediately((int)SceneIndex.Intro);
        rt.Scenes.LoadImmediately((int)SceneIndex.Play);
        rt.Advance(0.3f);
        LoseTheRun(rt);
        Game.UI.UIController.instance!.PressHome();
        // The home button does not swap scenes on the spot, so frames are run until the menu is
        // the active scene.
        AdvanceUntil(rt, () => rt.Scenes.ActiveIndex == (int)SceneIndex.Menu);
        rt.Advance(1f);
        AssertWholeAndUpright("menu");

        rt.Scenes.LoadImmediately((int)SceneIndex.Play);
        rt.Advance(0.3f);
        LoseTheRun(rt);
        // Replay prepares the song on a worker thread before it swaps to a fresh play scene; make that swap here.
        int loads = rt.Scenes.LoadCount;
        rt.Scenes.LoadImmediately((int)SceneIndex.Play);
        // The play scene was already active, so its index could not show that a fresh one was
        // loaded; the load count can.
        Assert.Equal(loads + 1, rt.Scenes.LoadCount);
        rt.Advance(1f);
        AssertWholeAndUpright("replay");
    }

    /// <summary>
    /// Needs a loaded play scene. It posts the hit, waits six seconds for the run to reach Dead,
    /// and confirms that the shown character carries the hit flag. Without that last check, the
    /// later test for a cleared flag could pass on a model that never had it.
    /// </summary>
    private static void LoseTheRun(Runtime rt)
    {
        EventDispatcher.Instance.PostEvent(EventID.OnPlayerHit);
        rt.Advance(6f);
        Assert.Equal(GameState.Dead, GameManager.instance!.gameState);
        var shown = PlayerOutfit.instance!.skin!;
        Assert.True(shown.GetComponent<Animator>()!.GetBool(AnimationController.HitObs));
    }

    private static void AdvanceUntil(Runtime rt, Func<bool> done)
    {
        // Gives up after 1200 frames of 1/60 s, which is 20 seconds of game time.
        for (int i = 0; i < 1200 && !done(); i++) rt.Tick(1f / 60f);
        Assert.True(done(), "the scene did not load");
    }

    private static void AssertWholeAndUpright(string where)
    {
        var outfit = PlayerOutfit.instance!;
        // Single also fails when an earlier model is left beside the new one under the same
        // parent.
        var character = Assert.Single(outfit.skinParent!.Transform.Children).SceneObject;
        var ring = Assert.Single(outfit.buoyParent!.Transform.Children).SceneObject;
        foreach (var model in new[] { character, ring })
        {
            var animator = model.GetComponent<Animator>()!;
            Assert.False(animator.GetBool(AnimationController.HitObs), $"{where}: {model.Name} keeps the hit flag");
            Assert.False(animator.GetBool(AnimationController.CloneHitted), $"{where}: {model.Name} keeps the knock flag");
            Assert.True(model.ActiveInHierarchy, $"{where}: {model.Name} is hidden");
            var pivot = model.Transform.Find("Pivot")!;
            // Turns the up axis by the pivot's rotation and keeps its vertical part, the cosine of
            // the tilt. The limit of 0.97 allows about 14 degrees, room for idle sway, and a spin
            // about the vertical axis does not count as tilt.
            float upright = MathF.Abs(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, pivot.LocalRotation), System.Numerics.Vector3.UnitY));
            Assert.True(upright > 0.97f, $"{where}: {model.Name} tilts ({upright})");
        }
        var look = character.GetComponent<LoadSkin>()!;
        // The body can be switched off in two ways, through its object or through the component
        // alone, so both are checked.
        Assert.True(look.body!.SceneObject.ActiveInHierarchy && look.body.Enabled, $"{where}: the body is not drawn");
    }
}
