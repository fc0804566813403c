/*
 * Holds the track segments in five shared lists, which MapManager copies before sorting, so their
 * own order stays untouched.
 */
namespace Floatline.Game.Level;

/// <summary>The segment catalogue, by difficulty; loaded once by the name "AssetDataCache".</summary>
public sealed class AssetDataCache
{
    public List<LongRoadData> eseaMaps = new();
    public List<LongRoadData> mediumMaps = new();
    public List<LongRoadData> mediumMapsDeep = new();
    public List<LongRoadData> hardMaps = new();
    public List<LongRoadData> hardMapsDeep = new();

    /// <summary>
    /// A failed load gives null and is not cached, so the next read tries again.
    /// </summary>
    public static AssetDataCache? Instance => CatalogueCache.Get<AssetDataCache>("AssetDataCache");

    /// <summary>
    /// Yields the live lists, each labelled with its field name.
    /// </summary>
    public IEnumerable<(string List, List<LongRoadData> Segments)> AllLists()
    {
        yield return (nameof(eseaMaps), eseaMaps);
        yield return (nameof(mediumMaps), mediumMaps);
        yield return (nameof(mediumMapsDeep), mediumMapsDeep);
        yield return (nameof(hardMaps), hardMaps);
        yield return (nameof(hardMapsDeep), hardMapsDeep);
    }
}
