using System.Numerics;
using Floatline.Game.Level;
using Floatline.Game.Player;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Cameras;
using Floatline.Platform.Rendering;
using Floatline.Platform.Tweening;

namespace Floatline.Content.Characters;

/// <summary>
/// The menu's 3D stage: the dressed character floating in its ring on a podium over a calm sea, with a
/// few rings bobbing around it, the menu camera (the character framed above the song list) and the
/// shop camera (closer, above the shop's card), and the scene's <see cref="Menu"/> component.
/// </summary>
public static class MenuStage
{
    public static void Build(Runtime runtime)
    {
        runtime.Look = new SceneLook
        {
            SkyTop = Color.FromHex("#3d9bff"),
            SkyHorizon = Color.FromHex("#cdeeff"),
            SunColor = Color.FromHex("#fff4e0"),
            SunDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, -0.7f)),
            Ambient = Color.FromHex("#9fb4cc"),
            FogColor = Color.FromHex("#cdeeff"),
            FogStart = 25f,
            FogEnd = 120f,
        };

        // Nothing that shows lies under the sea: it takes shadows but casts none (a caster as wide as the shadow map).
        Solid("Sea", new MeshKit().Tube(new Vector3(0, -0.62f, 0), new Vector3(0, -0.6f, 0), 150f, 150f, Vector2.Zero, 48).Build("sea"),
            new Material { Name = "sea", Color = Color.FromHex("#1c9ad6"), Gloss = 0.85f }, castsShadow: false);
        Solid("PodiumBase", new MeshKit().Tube(new Vector3(0, -0.62f, 0), new Vector3(0, -0.45f, 0), 1.05f, 1.0f, Vector2.Zero, 40).Build("podiumBase"),
            new Material { Name = "podiumBase", Color = Color.FromHex("#e4f6ff"), Gloss = 0.4f });
        Solid("Podium", new MeshKit().Tube(new Vector3(0, -0.45f, 0), new Vector3(0, -0.26f, 0), 0.78f, 0.76f, Vector2.Zero, 40).Build("podium"),
            new Material { Name = "podium", Color = Color.White, Gloss = 0.5f });
        Solid("PodiumRim", new MeshKit().Torus(new Vector3(0, -0.26f, 0), 0.76f, 0.035f, Vector2.Zero, Vector2.One, 48, 8).Build("rim"),
            new Material { Name = "rim", Color = Color.FromHex("#ffc531"), Gloss = 0.9f });
        var skins = runtime.Resources.Load<SkinOutfit[]>(Data.OutfitCatalogue.SkinsResource) ?? Array.Empty<SkinOutfit>();
        var buoys = runtime.Resources.Load<BuoyOutfit[]>(Data.OutfitCatalogue.BuoysResource) ?? Array.Empty<BuoyOutfit>();
        Scenery(runtime, buoys);

        var stage = new SceneObject("Stage");
        var bob = new SceneObject("Bob", stage.Transform);
        var preview = new SceneObject("Preview", bob.Transform);
        preview.Transform.LocalPosition = new Vector3(0, -0.25f, 0); // the ring rests on the podium
        // The outfit sits on an object of its own, wired while inactive: when it wakes it dresses the
        // character under parents that are already active, so the dressing routines run.
        var dresser = new SceneObject("Outfit", stage.Transform);
        dresser.SetActive(false);
        var outfit = dresser.AddComponent<PlayerOutfit>();
        outfit.skins = skins;
        outfit.buoys = buoys;
        outfit.rotateObject = preview;
        outfit.buoyParent = new SceneObject("BuoyParent", preview.Transform);
        outfit.skinParent = new SceneObject("SkinParent", preview.Transform);
        dresser.SetActive(true);
        runtime.Tweens.MoveLocal(bob.Transform, new Vector3(0, 0.05f, 0), 1.6f).WithEase(Ease.InOutSine).WithLoops(-1, LoopType.Yoyo);

        var menu = new SceneObject("Menu");
        menu.SetActive(false);
        var component = menu.AddComponent<Menu>();
        // Both views frame the character in the band the interface leaves free: above the song
        // list's first row in the menu, above the shop's card in the shop.
        component.menuCamera = Camera("MenuCamera", new Vector3(0, 0.25f, 4.3f), new Vector3(0, -0.75f, 0), 10);
        component.shopCamera = Camera("ShopCamera", new Vector3(0, 0.32f, 3.0f), new Vector3(0, -0.38f, 0), 11);
        component.shopCamera.SetActive(false);
        menu.SetActive(true);
    }

    private static void Solid(string name, Mesh mesh, Material material, Vector3? at = null, bool castsShadow = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = at ?? Vector3.Zero;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastsShadow = castsShadow;
    }

    /// <summary>Rings floating on the sea around the podium and a few islands on the horizon.</summary>
    private static void Scenery(Runtime runtime, BuoyOutfit[] buoys)
    {
        var rnd = runtime.CosmeticRandom;
        for (int i = 0; i < 7 && buoys.Length > 0; i++)
        {
            if (buoys[i % buoys.Length].prefab is not { } template) continue;
            float angle = MathF.PI * (0.15f + 0.7f * i / 6f) + rnd.Range(-0.12f, 0.12f);
            float distance = rnd.Range(4f, 9f);
            var ring = runtime.Instantiate(template);
            ring.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * distance * 1.3f, -0.6f, -MathF.Sin(angle) * distance);
            ring.Transform.LocalScale = new Vector3(2.2f);
            ring.Transform.LocalRotation = MathUtil.Euler(rnd.Range(-6f, 6f), rnd.Range(0f, 360f), rnd.Range(-6f, 6f));
            runtime.Tweens.MoveLocal(ring.Transform, ring.Transform.LocalPosition + new Vector3(0, 0.08f, 0), rnd.Range(1.4f, 2.2f))
                .WithEase(Ease.InOutSine).WithLoops(-1, LoopType.Yoyo);
        }
        var sand = new Material { Name = "sand", Color = Color.FromHex("#f3dca2"), Gloss = 0.1f };
        var palm = new Material { Name = "island", Color = Color.FromHex("#3fbf6f"), Gloss = 0.15f };
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(-45 + i * 30 + rnd.Range(-5f, 5f), -0.62f, -70 - rnd.Range(0f, 25f));
            float size = rnd.Range(2.5f, 4.5f);
            Solid("Island" + i, new MeshKit().Ellipsoid(Vector3.Zero, new Vector3(size * 1.6f, size * 0.35f, size), Vector2.Zero, coverage: 0.5f).Build("beach"), sand, at);
            Solid("Hill" + i, new MeshKit().Ellipsoid(new Vector3(0, size * 0.2f, 0), new Vector3(size, size * 0.7f, size * 0.7f), Vector2.Zero, coverage: 0.5f).Build("hill"), palm, at);
        }
    }

    private static SceneObject Camera(string name, Vector3 position, Vector3 aim, int priority)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = MathUtil.LookRotation(aim - position, Vector3.UnitY);
        var camera = obj.AddComponent<StagedCamera>();
        camera.Priority = priority;
        camera.FieldOfView = 50f;
        return obj;
    }
}
