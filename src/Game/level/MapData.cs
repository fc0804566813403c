using Floatline.Platform;

namespace Floatline.Game.Level;

/// <summary>The song catalogue, loaded once by the name "MapData" and shared.</summary>
public sealed class MapData
{
    public List<MapInfo> maps = new();

    public static MapData? Instance => CatalogueCache.Get<MapData>("MapData");
}
