namespace Floatline.Game.Level;

/// <summary>
/// What a segment is like to ride, from its pieces: <see cref="Difficulty"/> 0..1 (its rank among all
/// segments by obstacle density and the pieces' own demands), and how much of it is gentle (straights,
/// bends, hills), climbing (up-rolls, hills) or falling and turning over (descents, rolls, flights).
/// </summary>
public readonly record struct SegmentProfile(float Difficulty, float Gentle, float Climb, float Drop)
{
    /// <summary>Raw difficulty, climb, gentle and drop shares of a segment's pieces, found by piece name.</summary>
    public static (float Raw, float Gentle, float Climb, float Drop) Measure(LongRoadData segment, PrefabsCache cache)
    {
        float raw = 0, gentle = 0, climb = 0, drop = 0;
        int n = 0;
        foreach (int id in segment.roads)
        {
            if (id < 0 || id >= cache.roads.Count) continue;
            var road = cache.roads[id];
            string name = road.SceneObject.Name;
            float traps = road.randomTrap ? road.percentRandomTrap / 100f * Math.Max(1, road.maxTrap) / 3f : 0f;
            float demand = name switch
            {
                _ when name.Contains("Flight", StringComparison.Ordinal) => 0.5f,
                _ when name.Contains("Roll", StringComparison.Ordinal) || name.Contains("UpDown", StringComparison.Ordinal) => 0.4f,
                _ when name.Contains("TurnBack", StringComparison.Ordinal) => 0.35f,
                _ when name.Contains("Sharp", StringComparison.Ordinal) || name.Contains("Pipe", StringComparison.Ordinal) => 0.25f,
                _ when name.Contains("Curve", StringComparison.Ordinal) => 0.1f,
                _ => 0f,
            };
            raw += traps + demand;
            if (name.StartsWith("Straight", StringComparison.Ordinal) && !name.Contains("Roll", StringComparison.Ordinal) || name.StartsWith("SBend", StringComparison.Ordinal)
                || name.StartsWith("Bank", StringComparison.Ordinal) || name.StartsWith("Curve", StringComparison.Ordinal) || name == "Start") gentle += 1;
            if (name == "Hill") { gentle += 0.5f; climb += 0.5f; }
            if (name == "Dip") { gentle += 0.5f; drop += 0.5f; }
            if (name == "UpRoll") climb += 1;
            if (name == "UpDown") { climb += 0.5f; drop += 0.5f; }
            if (name is "DownRoll" or "StraightRoll" or "OneRoll" || name.Contains("Flight", StringComparison.Ordinal)) drop += 1;
            n++;
        }
        if (n == 0) return (0, 0, 0, 0);
        return (raw / n, gentle / n, climb / n, drop / n);
    }
}
