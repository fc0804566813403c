using Floatline.Content.Data;
using Floatline.Game.Level;

namespace Floatline.Content.Track;

/// <summary>
/// Reads the segment catalogue: five lists of segments, each segment its road pieces (positions in the
/// piece catalogue), its length in samples and its depth change. A list that is missing or a segment
/// without pieces is reported with what is wrong.
/// </summary>
public static class SegmentCatalogue
{
    private const string Resource = "AssetDataCache.json";

    internal sealed class SegmentFile
    {
        public List<SegmentEntry>? eseaMaps { get; set; }
        public List<SegmentEntry>? mediumMaps { get; set; }
        public List<SegmentEntry>? mediumMapsDeep { get; set; }
        public List<SegmentEntry>? hardMaps { get; set; }
        public List<SegmentEntry>? hardMapsDeep { get; set; }
    }

    internal sealed class SegmentEntry
    {
        public string? name { get; set; }
        public List<int>? roads { get; set; }
        public float totalSample { get; set; }
        public int deep { get; set; }
    }

    public static AssetDataCache Load(string json)
    {
        var file = CatalogueJson.Parse<SegmentFile>(Resource, json);
        var cache = new AssetDataCache();
        Fill(cache.eseaMaps, file.eseaMaps, nameof(file.eseaMaps));
        Fill(cache.mediumMaps, file.mediumMaps, nameof(file.mediumMaps));
        Fill(cache.mediumMapsDeep, file.mediumMapsDeep, nameof(file.mediumMapsDeep));
        Fill(cache.hardMaps, file.hardMaps, nameof(file.hardMaps));
        Fill(cache.hardMapsDeep, file.hardMapsDeep, nameof(file.hardMapsDeep));
        return cache;
    }

    private static void Fill(List<LongRoadData> into, List<SegmentEntry>? entries, string list)
    {
        if (entries is null) throw new ContentException(Resource, $"has no list \"{list}\".");
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.roads is null || e.roads.Count == 0) throw new ContentException(Resource, $"segment {i} of \"{list}\" has no road pieces.");
            if (!(e.totalSample >= 2)) throw new ContentException(Resource, $"segment {i} of \"{list}\" is {e.totalSample} samples long; a segment holds at least 2.");
            into.Add(new LongRoadData { name = e.name ?? $"{list}[{i}]", roads = new List<int>(e.roads), totalSample = e.totalSample, deep = e.deep });
        }
    }
}
