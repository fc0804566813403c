using Floatline.Platform.Audio.Analysis;

namespace Floatline.Game.Level;

/// <summary>
/// Weights the generator's segment draws for an own song by its music: where the track will be when a
/// segment plays, the music's energy sets the difficulty it prefers (leaned by the ride's intensity), and
/// the section its shape (quiet: gentle pieces; builds: climbs; drops: descents, rolls and flights). Only
/// additions, products and quotients of values rounded to 1/64, so the weights are the same on every machine.
/// </summary>
public sealed class TrackShaping
{
    /// <summary>Samples of track per second of song.</summary>
    public const float SamplesPerSecond = 7f;

    private readonly MusicAnalysis _analysis;
    private readonly float _lean;
    private readonly Dictionary<LongRoadData, SegmentProfile> _profiles = new(ReferenceEqualityComparer.Instance);

    public TrackShaping(MusicAnalysis analysis, RideIntensity intensity, IEnumerable<LongRoadData> segments, PrefabsCache cache)
    {
        _analysis = analysis;
        _lean = intensity switch { RideIntensity.Calm => -0.25f, RideIntensity.Intense => 0.25f, _ => 0f };
        // Difficulty as a rank among all segments, so it spans 0..1 whatever the catalogue's numbers.
        var measured = segments.Distinct().Select(s => (Segment: s, M: SegmentProfile.Measure(s, cache))).ToList();
        var order = measured.OrderBy(m => m.M.Raw).ThenBy(m => m.Segment.name, StringComparer.Ordinal).ToList();
        for (int i = 0; i < order.Count; i++)
        {
            var (segment, m) = order[i];
            float rank = order.Count == 1 ? 0.5f : (float)i / (order.Count - 1);
            _profiles[segment] = new SegmentProfile(Round(rank), Round(m.Gentle), Round(m.Climb), Round(m.Drop));
        }
    }

    public SegmentProfile Profile(LongRoadData segment) => _profiles.TryGetValue(segment, out var p) ? p : default;

    /// <summary>The music's energy at <paramref name="seconds"/>, rounded to 1/64.</summary>
    public float EnergyAt(double seconds) => Round(_analysis.EnergyAt(seconds));

    /// <summary>How much the music at <paramref name="startSample"/> (track samples from the ride's start) wants <paramref name="segment"/>.</summary>
    public float Weight(LongRoadData segment, float startSample)
    {
        var p = Profile(segment);
        double seconds = (startSample + segment.totalSample / 2f) / SamplesPerSecond;
        float energy = EnergyAt(seconds);
        float target = Math.Clamp(energy + _lean, 0f, 1f);
        float miss = (p.Difficulty - target) / 0.18f;
        float weight = 1f / (1f + miss * miss);
        var kind = _analysis.SectionAt(seconds)?.Kind ?? MusicSectionKind.Steady;
        float shape = kind switch
        {
            MusicSectionKind.Quiet => 1f + 2f * p.Gentle,
            MusicSectionKind.Build => 1f + 3f * p.Climb,
            MusicSectionKind.Drop => 1f + 3f * p.Drop,
            _ => 1f,
        };
        return weight * shape + 0.02f;
    }

    /// <summary>Picks from <paramref name="maps"/>[<paramref name="from"/>..<paramref name="to"/>] by weight with one draw of <paramref name="random"/>.</summary>
    public LongRoadData Pick(List<LongRoadData> maps, int from, int to, float startSample, Platform.GameRandom random)
    {
        float sum = 0;
        for (int i = from; i <= to; i++) sum += Weight(maps[i], startSample);
        float r = random.Range(0f, sum);
        for (int i = from; i <= to; i++)
        {
            r -= Weight(maps[i], startSample);
            if (r <= 0) return maps[i];
        }
        return maps[to];
    }

    private static float Round(float v) => MathF.Round(v * 64f) / 64f;
}
