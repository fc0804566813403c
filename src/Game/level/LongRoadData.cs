namespace Floatline.Game.Level;

/// <summary>One track segment: road pieces in track order, its length in samples and its depth change.</summary>
public sealed class LongRoadData
{
    public string name = "";
    /// <summary>Positions in <c>PrefabsCache.roads</c>.</summary>
    public List<int> roads = new();
    /// <summary>Control points of the pieces joined end to end, a shared point counted once.</summary>
    public float totalSample;
    public int deep;
}
