/*
 * Measures whether weighting the segment draws by the music makes harder segments fall where the
 * music has more energy. Ride generates one track and returns the correlation, computed by
 * Pearson, together with the mean difficulty. The tests average those over several seeds, because
 * a single random track proves little. Weighting is switched on by giving the map manager a
 * TrackShaping, and off by leaving it null.
 */
using Floatline.Content.Music;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Audio.Analysis;
using Xunit.Abstractions;

namespace Floatline.Content.Tests;

/// <summary>
/// The music-weighted draws on the shipped segment catalogue: along the track, the segments' difficulty
/// should follow the music's energy for an own song, where the unweighted generator (the catalogue songs'
/// rules) is blind to it. Measured as the correlation of the two over many tracks.
/// </summary>
public sealed class TrackShapingTests
{
    private readonly ITestOutputHelper _output;

    public TrackShapingTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Each call has its own runtime, so only the arguments decide the result. With weighted false,
    /// intensity does not steer the draws.
    /// </summary>
    private static (double Correlation, double MeanDifficulty) Ride(int seed, MusicAnalysis analysis, float length, bool weighted, RideIntensity intensity = RideIntensity.Normal)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = seed });
        GameContent.Install(rt);
        var obj = new SceneObject("MapManager");
        obj.SetActive(false);
        var map = obj.AddComponent<MapManager>();
        var all = AssetDataCache.Instance!.AllLists().SelectMany(l => l.Segments);
        // Built even for an unweighted ride, since it also supplies the difficulty and energy used
        // for measuring. Both kinds of ride are thus judged on the same scale.
        var shaping = new TrackShaping(analysis, intensity, all, PrefabsCache.Instance!);
        map.shaping = weighted ? shaping : null;
        var list = map.RandomListMapByTime(length)!;
        var easy = AssetDataCache.Instance!.eseaMaps;
        // Where each segment plays: the ride covers the last length × 7 samples of the track.
        float sum = list.Sum(d => d.totalSample - 1), at = -(sum - length * 7f);
        var difficulty = new List<double>();
        var energy = new List<double>();
        foreach (var d in list)
        {
            // Easy segments are left out of both lists but still move the position forward below.
            if (!easy.Contains(d))
            {
                difficulty.Add(shaping.Profile(d).Difficulty);
                // Takes the energy at the segment's middle. A segment of 41 samples starting at
                // 100 is read at sample 120.5, then converted to seconds.
                energy.Add(shaping.EnergyAt((at + d.totalSample / 2f) / TrackShaping.SamplesPerSecond));
            }
            at += d.totalSample - 1;
        }
        // Average throws on an empty list, so a ride needs at least one segment that is not easy.
        return (Pearson(difficulty, energy), difficulty.Average());
    }

    /// <summary>
    /// Pairs values by index, so both lists must be equally long. For 1, 2, 3 against 2, 4, 6 the
    /// sums are 4, 2 and 8, giving 4 / √16 = 1.
    /// </summary>
    private static double Pearson(List<double> x, List<double> y)
    {
        double mx = x.Average(), my = y.Average(), sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < x.Count; i++)
        {
            sxy += (x[i] - mx) * (y[i] - my);
            sxx += (x[i] - mx) * (x[i] - mx);
            syy += (y[i] - my) * (y[i] - my);
        }
        // A list of equal values has no spread and would divide zero by zero; it counts as
        // uncorrelated instead.
        return sxx == 0 || syy == 0 ? 0 : sxy / Math.Sqrt(sxx * syy);
    }

    [Fact]
    public void Weighted_draws_follow_the_energy_and_the_unweighted_ones_do_not()
    {
        // A four-minute song with the shape of one of ours: quiet intro, builds, drops, a break.
        var analysis = ScoreAnalysis.For(7, 240f)!;
        var weighted = Enumerable.Range(1, 16).Select(seed => Ride(seed, analysis, 240f, true).Correlation).ToList();
        // Uses the same seeds as the weighted rides, so the two averages differ by the weighting
        // and not by the choice of seeds.
        var plain = Enumerable.Range(1, 16).Select(seed => Ride(seed, analysis, 240f, false).Correlation).ToList();
        _output.WriteLine($"energy-difficulty correlation: weighted {weighted.Average():F2} (min {weighted.Min():F2}), unweighted {plain.Average():F2}");
        Assert.True(weighted.Average() >= 0.5, $"weighted {weighted.Average():F2}");
        // Bounded on both sides, because a strong negative correlation would also mean the draws
        // react to the music.
        Assert.InRange(plain.Average(), -0.25, 0.25);
    }

    [Fact]
    public void Intensity_leans_the_ride_easier_or_harder()
    {
        var analysis = ScoreAnalysis.For(2, 180f)!;
        // The same eight seeds serve each intensity, which keeps the comparison even.
        double Mean(RideIntensity intensity) => Enumerable.Range(1, 8).Average(seed => Ride(seed, analysis, 180f, true, intensity).MeanDifficulty);
        double calm = Mean(RideIntensity.Calm), normal = Mean(RideIntensity.Normal), intense = Mean(RideIntensity.Intense);
        _output.WriteLine($"mean difficulty: calm {calm:F2}, normal {normal:F2}, intense {intense:F2}");
        Assert.True(calm < normal && normal < intense, $"calm {calm:F2}, normal {normal:F2}, intense {intense:F2}");
    }

    [Fact]
    public void The_same_music_and_seed_give_the_same_track()
    {
        var analysis = ScoreAnalysis.For(4, 150f)!;
        // Builds everything afresh on each call, so a repeated seed cannot match merely through
        // state kept from the call before.
        List<string> Names(int seed)
        {
            using var rt = new Runtime(new RuntimeOptions { Seed = seed });
            GameContent.Install(rt);
            var obj = new SceneObject("MapManager");
            obj.SetActive(false);
            var map = obj.AddComponent<MapManager>();
            map.shaping = new TrackShaping(analysis, RideIntensity.Normal, AssetDataCache.Instance!.AllLists().SelectMany(l => l.Segments), PrefabsCache.Instance!);
            return map.RandomListMapByTime(150f)!.Select(d => d.name).ToList();
        }
        Assert.Equal(Names(1234), Names(1234));
        // Guards the check above: a generator that ignored its seed would pass that one and fail
        // here.
        Assert.NotEqual(Names(1234), Names(4321));
    }
}
