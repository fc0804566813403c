using Floatline.Platform;

namespace Floatline.Game.Level;

/// <summary>The road piece templates and the road themes, loaded once by the name "PrefabsCache".</summary>
public sealed class PrefabsCache
{
    /// <summary>Road piece templates; segments name them by position.</summary>
    public List<Road> roads = new();
    public List<RoadTheme> roadThemes = new();

    public static PrefabsCache? Instance => CatalogueCache.Get<PrefabsCache>("PrefabsCache");

    /// <summary>A theme drawn uniformly from <see cref="roadThemes"/>; the content always holds at least one.</summary>
    public RoadTheme RandomThemeRoad(GameRandom random)
    {
        if (roadThemes.Count == 0) throw new InvalidOperationException("PrefabsCache has no road themes.");
        return roadThemes[random.Range(0, roadThemes.Count)];
    }
}
