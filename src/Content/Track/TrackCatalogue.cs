using Floatline.Content.Data;
using Floatline.Game.Level;
using Floatline.Platform;

namespace Floatline.Content.Track;

/// <summary>
/// Registers the track's assets: "PrefabsCache" (the road piece templates and themes, built in code),
/// "AssetDataCache" (the segment catalogue, from AssetDataCache.json) and "TrackItems" (the item
/// templates the play scene hands to the track builder and the pool).
/// </summary>
public static class TrackCatalogue
{
    public const string PrefabsResource = "PrefabsCache";
    public const string SegmentsResource = "AssetDataCache";
    public const string ItemsResource = "TrackItems";

    public static void Register(Runtime runtime)
    {
        var resources = runtime.Resources;
        resources.Register(ItemsResource, () =>
        {
            var items = new TrackItems(new TrackLook());
            var skins = resources.Contains(OutfitCatalogue.SkinsResource) ? resources.Load<SkinOutfit[]>(OutfitCatalogue.SkinsResource) : null;
            var buoys = resources.Contains(OutfitCatalogue.BuoysResource) ? resources.Load<BuoyOutfit[]>(OutfitCatalogue.BuoysResource) : null;
            items.DressClones(skins ?? Array.Empty<SkinOutfit>(), buoys ?? Array.Empty<BuoyOutfit>());
            return items;
        });
        resources.Register(PrefabsResource, () => BuildPrefabs(resources.Load<TrackItems>(ItemsResource)!));
        resources.Register(SegmentsResource, () => SegmentCatalogue.Load(CatalogueJson.ReadEmbedded("AssetDataCache.json")));
    }

    public static PrefabsCache BuildPrefabs(TrackItems items)
    {
        var cache = new PrefabsCache();
        cache.roads.AddRange(RoadPieces.Build(items));
        cache.roadThemes.AddRange(TrackThemes.Build());
        return cache;
    }
}
