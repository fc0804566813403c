/*
 * Checks the built road pieces, segments, traps and generated segment lists against the numbers
 * the track generator relies on. The tests go through Installed, which makes a fresh runtime and
 * loads the content into it; only then are the caches and resources read. The checks build on one
 * another: piece ids index the road list, segment lengths are summed from those pieces, and the
 * generated track is summed from those segments. Songs feeds the generator test with real song
 * lengths and chosen ones.
 */
using System.Numerics;
using Floatline.Content.Data;
using Floatline.Content.Track;
using Floatline.Game.Level;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Cameras;
using Floatline.Platform.Physics;

namespace Floatline.Content.Tests;

/// <summary>The shipped track content, checked like code: the generator trusts every number here.</summary>
public class TrackCatalogueTests
{
    /// <summary>
    /// The caller owns the runtime and must dispose it. Install has to run before the static
    /// Instance properties are read, which is why tests call this first. The seed matters only to
    /// tests that draw segments at random.
    /// </summary>
    private static Runtime Installed(int seed = 1)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = seed });
        GameContent.Install(rt);
        return rt;
    }

    [Fact]
    public void EverySegmentsLengthMatchesItsPiecesAndEveryPieceIdIsItsPosition()
    {
        using var rt = Installed();
        var prefabs = PrefabsCache.Instance!;
        var segments = AssetDataCache.Instance!;
        Assert.True(prefabs.roads.Count >= 20);
        // Segments name pieces by number and the tests index the list with those numbers, so an id
        // that differs from its position would select the wrong piece.
        Assert.All(prefabs.roads, (road, i) => Assert.Equal(i, road.id));
        foreach (var (list, entries) in segments.AllLists())
        {
            Assert.NotEmpty(entries);
            foreach (var segment in entries)
            {
                // Checked before the sum below, which would otherwise throw on a bad index instead
                // of failing here with the offending value.
                Assert.All(segment.roads, n => Assert.InRange(n, 0, prefabs.roads.Count - 1));
                // Pieces joined end to end share their meeting point.
                float expected = segment.roads.Sum(n => prefabs.roads[n].SampleCount) - (segment.roads.Count - 1);
                // Pieces of 20, 30 and 25 samples share two meeting points, so the segment must
                // claim 75 - 2 = 73. These are whole numbers, so exact float comparison works, and
                // Assert.True is used so that the message can name the list and segment.
                Assert.True(expected == segment.totalSample, $"{list} '{segment.name}': totalSample {segment.totalSample}, its pieces make {expected}");
                Assert.InRange(segment.deep, -2, 2);
            }
        }
        // The running depth can go below zero and come back: both signs appear where they matter.
        Assert.Contains(segments.mediumMaps.Concat(segments.hardMaps), s => s.deep < 0);
        // The deep lists are held to the opposite sign from the ordinary ones: at least one medium
        // or hard segment here must have a positive deep.
        Assert.Contains(segments.mediumMapsDeep.Concat(segments.hardMapsDeep), s => s.deep > 0);
        Assert.True(prefabs.roadThemes.Count >= 5);
        // Each theme needs one material per submesh of the trough, since the materials are matched
        // to submeshes by position.
        Assert.All(prefabs.roadThemes, t => Assert.Equal(TroughMesh.SubMeshCount, t.materials.Length));
    }

    [Fact]
    public void EveryPieceEndsWhereItsSplineEndsLevelAndEvenlySpaced()
    {
        using var rt = Installed();
        foreach (var road in PrefabsCache.Instance!.roads)
        {
            var spline = road.computer!;
            // The next piece is placed from endPoint while the rider follows the spline, so a gap
            // between the two would show as a jump at the joint.
            Assert.True(Vector3.Distance(spline.GetLocalPoint(spline.PointCount - 1).Position, road.endPoint!.LocalPosition) < 1e-4f, road.Name);
            // A tilted end would tilt every piece after it.
            Assert.True(Vector3.Transform(Vector3.UnitY, road.endPoint.LocalRotation).Y > 0.9999f, road.Name);
            // Starts at 1 because each point is measured against the one before it. Uneven spacing
            // would make equal steps in samples cover unequal distances.
            for (int i = 1; i < spline.PointCount; i++)
                Assert.InRange(Vector3.Distance(spline.GetLocalPoint(i - 1).Position, spline.GetLocalPoint(i).Position), 1.0f, 1.6f);
            Assert.NotEmpty(road.meshRoads);
            Assert.Equal(TrackLayers.Road, road.SceneObject.Layer);
        }
    }

    /// <summary>
    /// Searches inactive children too, so volumes that start switched off are found. Distinct
    /// counts an object once even if it carries several colliders, which lets callers use
    /// Assert.Single on the result.
    /// </summary>
    private static List<SceneObject> Volumes(Road road, int layer) =>
        road.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).Select(c => c.SceneObject).Where(o => o.Layer == layer).Distinct().ToList();

    /// <summary>
    /// Each row gives a piece, the layer of its one volume, whether that volume holds a camera path
    /// with waypoints, and the volume's tag. A null tag means the tag and the way-out volume are
    /// not checked.
    /// </summary>
    [Theory]
    [InlineData(RoadPieces.Pipe, TrackLayers.Pipe, false, null)]
    [InlineData(RoadPieces.StraightRoll, TrackLayers.StraightRoll, true, null)]
    [InlineData(RoadPieces.OneRoll, TrackLayers.OneRoll, true, null)]
    [InlineData(RoadPieces.DownRoll, TrackLayers.DownRoll, false, null)]
    [InlineData(RoadPieces.UpRoll, TrackLayers.UpRoll, false, null)]
    [InlineData(RoadPieces.TurnBackLeft, TrackLayers.TurnBackIn, true, "Left")]
    [InlineData(RoadPieces.TurnBackRight, TrackLayers.TurnBackIn, true, "Right")]
    [InlineData(RoadPieces.UpDown, TrackLayers.UpDown, false, null)]
    public void SpecialPiecesCarryTheVolumesTheRiderReacts(int piece, int layer, bool cameraPath, string? tag)
    {
        using var rt = Installed();
        var road = PrefabsCache.Instance!.roads[piece];
        var volume = Assert.Single(Volumes(road, layer));
        // The pattern is false both for a missing CameraPath and for one without waypoints, so a
        // row with false accepts either.
        Assert.Equal(cameraPath, volume.GetComponentInChildren<CameraPath>(includeInactive: true) is { Waypoints.Count: > 0 });
        if (tag is not null)
        {
            Assert.Equal(tag, volume.Tag);
            // Only turn-backs have a tag in the rows, so this also requires one exit volume to go
            // with the entry volume.
            Assert.Single(Volumes(road, TrackLayers.TurnBackOut));
        }
    }

    [Fact]
    public void TheFlightRampHasATakeOffALandingAndFallsBesideThePad()
    {
        using var rt = Installed();
        var road = PrefabsCache.Instance!.roads[RoadPieces.FlightRamp];
        var flies = road.SceneObject.GetComponentsInChildren<Fly>(includeInactive: true);
        // Take-off and landing share the Right tag and differ only in isDone, so both conditions
        // are needed to single out each one.
        var takeOff = Assert.Single(flies, f => f.SceneObject.Tag == "Right" && !f.isDone);
        var landing = Assert.Single(flies, f => f.SceneObject.Tag == "Right" && f.isDone);
        // The two Left volumes are the falls; together with the take-off and the landing they are
        // told apart by tag and isDone alone.
        Assert.Equal(2, flies.Count(f => f.SceneObject.Tag == "Left"));
        Assert.NotNull(takeOff.splinePositioner);
        // The landing and its falls ride on the pad that the take-off shifts sideways.
        Assert.Same(takeOff.splinePositioner!.Transform, landing.Transform.Parent);
        Assert.All(flies, f => Assert.True(f.playerMask.Contains(TrackLayers.Player)));
    }

    [Fact]
    public void EveryTrapKindHasAnObstacleThatHurts()
    {
        using var rt = Installed();
        var items = rt.Resources.Load<TrackItems>(TrackCatalogue.ItemsResource)!;
        // Kinds run from 1 to 10 and index Obstacles directly, so slot 0 is not looked at and each
        // trap's id must equal its slot.
        for (int kind = 1; kind <= 10; kind++)
        {
            var trap = items.Obstacles[kind];
            Assert.Equal(kind, trap.id);
            Assert.NotNull(trap.posSpline);
            Assert.InRange(trap.minDistance, 10, 20);
            Assert.InRange(trap.distanceActive, 15, 25);
            Assert.Contains(trap.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true), c => c.SceneObject.Layer == TrackLayers.Obs);
        }
        Assert.NotEmpty(items.Obstacles[2].objRotate);
        Assert.Equal(TrackLayers.Coins, items.Coin.SceneObject.Layer);
        Assert.Equal(TrackLayers.Key, items.Key.SceneObject.Layer);
        Assert.NotNull(items.Clone.followerSpline);
    }

    /// <summary>
    /// Supplies a seed and a length in seconds per row. It runs without a runtime, because the
    /// catalogue is read straight from the embedded JSON.
    /// </summary>
    public static TheoryData<int, float> Songs()
    {
        var data = new TheoryData<int, float>();
        var catalogue = SongCatalogue.Load(CatalogueJson.ReadEmbedded("MapData.json"), SongCatalogue.SilentClip);
        // Song ids are shifted by one to make the seed, so id 0 runs with seed 1.
        foreach (var song in catalogue.maps) data.Add(song.id + 1, song.audioClip!.Length);
        // Seven lengths by six seeds add 42 rows, with seeds from 31 to 186, covering fractional
        // lengths and ones that need not match a catalogue song.
        foreach (float length in new[] { 60f, 61.3f, 77.7f, 123.4f, 300f, 451.9f, 600f })
            for (int seed = 1; seed <= 6; seed++) data.Add(seed * 31, length);
        return data;
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void TheSegmentsFillAnySongWithLessThanOneEasySegmentToSpare(int seed, float length)
    {
        using var rt = Installed(seed);
        var obj = new SceneObject("MapManager");
        // Deactivated before MapManager is added, so the component never sits on an active object
        // and the test calls the generator itself.
        obj.SetActive(false);
        var map = obj.AddComponent<MapManager>();
        var list = map.RandomListMapByTime(length);
        Assert.NotNull(list);
        // A ride uses 7 samples per second of music, so 60 seconds need 420.
        float total = length * 7f;
        // Neighbouring segments share a meeting point, so each contributes one sample less than
        // its totalSample.
        float sum = list!.Sum(d => d.totalSample - 1);
        Assert.True(sum >= total, $"{sum} < {total}");
        // An exact fit needs no easy segment in front. Otherwise the excess must be smaller than
        // the first segment's share: with 420 needed, a sum of 450 and a first segment of 41, the
        // excess 30 is below 40, and dropping that segment would leave only 410.
        if (sum > total)
        {
            Assert.Contains(list[0], AssetDataCache.Instance!.eseaMaps);
            Assert.True(sum - total < list[0].totalSample - 1);
        }
        // The ride starts past the excess, as a fraction of the whole track: 1 - 420 / 450 =
        // 0.066667. An exact fit starts at 0.
        Assert.Equal(1 - total / sum, map.startPositonMap, 6);
    }

    [Fact]
    public void RollsTurnTheRiderRoundAndTheBigPiecesGoWhereTheySay()
    {
        using var rt = Installed();
        var roads = PrefabsCache.Instance!.roads;
        // Finds the most overturned point of a piece. For a unit normal, a Y below -0.7 means the
        // track has tipped more than about 134 degrees from upright.
        static float LowestUp(Road r) => Enumerable.Range(0, r.computer!.PointCount).Min(i => r.computer.GetLocalPoint(i).Normal.Y);
        foreach (int roll in new[] { RoadPieces.StraightRoll, RoadPieces.OneRoll, RoadPieces.DownRoll, RoadPieces.UpRoll })
            Assert.True(LowestUp(roads[roll]) < -0.7f, roads[roll].Name);
        Assert.True(roads[RoadPieces.DownRoll].endPoint!.LocalPosition.Y < -5f);
        Assert.True(roads[RoadPieces.UpRoll].endPoint!.LocalPosition.Y > 5f);
        // The loop drifts sideways far enough for its way out to clear its way in.
        Assert.True(MathF.Abs(roads[RoadPieces.OneRoll].endPoint!.LocalPosition.X) > 3f);
        // A turn-back must leave facing along negative Z, and its sideways offset, checked below,
        // must match the side it is named for.
        foreach (int turnBack in new[] { RoadPieces.TurnBackLeft, RoadPieces.TurnBackRight })
            Assert.True(roads[turnBack].endPoint!.Forward.Z < -0.999f);
        Assert.True(roads[RoadPieces.TurnBackLeft].endPoint!.LocalPosition.X < -10f);
        Assert.True(roads[RoadPieces.TurnBackRight].endPoint!.LocalPosition.X > 10f);
    }
}
