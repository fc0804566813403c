using Floatline.Game.Core;
using Floatline.Platform;

namespace Floatline.Content.Scenes;

/// <summary>
/// The objects every scene brings: progress loading and the persistent controllers. Each persistent
/// singleton sits on an object of its own, because a duplicate destroys its whole object; the copies a
/// later scene load brings are destroyed on creation and the first ones live on.
/// </summary>
public static class PersistentObjects
{
    public static void Build(Runtime runtime)
    {
        var save = new SceneObject("SaveData").AddComponent<SaveData>();
        save.skinOutfits = runtime.Resources.Load<Game.Level.SkinOutfit[]>(Data.OutfitCatalogue.SkinsResource) ?? save.skinOutfits;
        save.buoyOutfits = runtime.Resources.Load<Game.Level.BuoyOutfit[]>(Data.OutfitCatalogue.BuoysResource) ?? save.buoyOutfits;
        // SaveData copied the store into the records when it was created above; copy again now that it has the outfits.
        save.LoadData();
        new SceneObject("GameManager").AddComponent<GameManager>();
        Music.GameAudio.CreateAudioManager(runtime);
        Track.TrackScene.BuildPool(runtime);
        new SceneObject("MainThreadJobs").AddComponent<MainThreadJobs>();
        new SceneObject("AdmodAdvertisement").AddComponent<GameCommon.GameAdvertisment.AdmodAdvertisement>();
        new SceneObject("OrbisAdvertisement").AddComponent<GameCommon.GameAdvertisment.OrbisAdvertisement>();
    }
}
