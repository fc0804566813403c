using Floatline.Content.Data;
using Floatline.Content.Scenes;
using Floatline.Platform;
using GameCommon.GameAdvertisment;

namespace Floatline.Content;

/// <summary>Registers every asset and scene of the game with a runtime.</summary>
public static class GameContent
{
    public static void Install(Runtime runtime)
    {
        Music.GameAudio.Install(runtime);
        RegisterCatalogues(runtime);
        Track.TrackCatalogue.Register(runtime);
        UI.UiContent.Register(runtime);
        SceneList.Register(runtime);
    }

    private static void RegisterCatalogues(Runtime runtime)
    {
        var resources = runtime.Resources;
        resources.Register(SongCatalogue.Resource, () => Music.GameAudio.Route(runtime, SongCatalogue.Load(CatalogueJson.ReadEmbedded("MapData.json"), Music.GameAudio.Songs(runtime).ClipFor)));
        var outfits = new Lazy<(Game.Level.SkinOutfit[] Skins, Game.Level.BuoyOutfit[] Buoys)>(() =>
        {
            var loaded = OutfitCatalogue.Load(CatalogueJson.ReadEmbedded("Outfits.json"));
            Rider.RiderModels.AttachTo(loaded.Skins, loaded.Buoys);
            Characters.OutfitIcons.AttachTo(loaded.Skins, loaded.Buoys);
            return loaded;
        });
        resources.Register(OutfitCatalogue.SkinsResource, () => outfits.Value.Skins);
        resources.Register(OutfitCatalogue.BuoysResource, () => outfits.Value.Buoys);
        resources.Register(AdsData.Resource, () => CatalogueJson.Parse<AdsData>(AdsData.Resource, CatalogueJson.ReadEmbedded("AdmodData.json")));
        resources.Register(OrbisAdsData.Resource, () => CatalogueJson.Parse<OrbisAdsData>(OrbisAdsData.Resource, CatalogueJson.ReadEmbedded("OrbisAdsData.json")));
    }

    /// <summary>
    /// Loads every catalogue now, so a broken content file stops the game at start with the resource's
    /// name and what is wrong, instead of failing in the middle of a run.
    /// </summary>
    public static void Validate(Runtime runtime)
    {
        foreach (var name in new[] { SongCatalogue.Resource, OutfitCatalogue.SkinsResource, OutfitCatalogue.BuoysResource, AdsData.Resource, OrbisAdsData.Resource,
                     Track.TrackCatalogue.SegmentsResource, Track.TrackCatalogue.PrefabsResource, UI.UiContent.AchievementsResource })
            if (runtime.Resources.Load<object>(name) is null) throw new ContentException(name, "could not be loaded.");
    }
}
