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
        resources.Register(ItemsResource, () => new TrackItems(new TrackLook()));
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
