/*
 * Checks how a song's length becomes a track: segments are picked until their samples cover the
 * song, their road pieces are joined into one follow spline, and the spline goes to the rider with
 * a start position. A segment of n samples adds n - 1, because neighbours share a point, and the
 * expected totals work out at 7 samples per second. The first tests call single steps on an
 * inactive MapManager with scripted random picks. The later ones activate it and let ticks finish
 * the build, including the cases that must end in the menu.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Splines;
using static Floatline.Game.Tests.RoadFixtures;

namespace Floatline.Game.Tests;

public class MapManagerTests
{
    /// <summary>
    /// Each row holds the medium lengths, hard lengths, scripted picks, expected sum and expected
    /// start, for 60 seconds or 420 samples. In the second row the easy segment adds 30 to 410, so
    /// 20 of the 440 samples are surplus and the rider starts at 20 / 440, about 0.045.
    /// </summary>
    public static TheoryData<float[], float[], int[], float, float> WorkedExamples => new()
    {
        // Medium {101, 61}, hard {81, 41}: the picks end exactly on 420, no easy segment, start at 0.
        { new[] { 101f, 61f }, new[] { 81f, 41f }, new[] { 0, 0, 1, 1, 0 }, 420f, 0f },
        // Medium {101, 51}, hard {81, 41}: 410 after the picks; one easy 31 in front gives 440.
        { new[] { 101f, 51f }, new[] { 81f, 41f }, new[] { 0, 0, 0, 0 }, 440f, 1f - 420f / 440f },
    };

    [Theory]
    [MemberData(nameof(WorkedExamples))]
    public void RandomListMapByTimeFollowsTheWorkedExamples(float[] medium, float[] hard, int[] picks, float expectedSum, float expectedStart)
    {
        var random = new ScriptedRandom().Int(picks);
        using var rt = CreateRuntime(random);
        var cache = new AssetDataCache();
        cache.eseaMaps.Add(Segment(31));
        cache.mediumMaps.AddRange(medium.Select(m => Segment(m)));
        cache.hardMaps.AddRange(hard.Select(h => Segment(h)));
        RegisterSegments(rt, cache);
        var map = InactiveMapManager();

        var list = map.RandomListMapByTime(60)!;

        Assert.Equal(expectedSum, list.Sum(d => d.totalSample - 1));
        Assert.Equal(expectedStart, map.startPositonMap, 6);
        // A start above zero comes from an easy segment put in front, so the 31 must lead the list
        // in that case and be absent otherwise.
        Assert.Equal(expectedStart > 0, list[0].totalSample == 31);
        // Leftover picks would mean that the algorithm drew fewer times than the example says.
        Assert.Empty(random.Ints);
    }

    [Fact]
    public void RandomMapByTimeDrawsFromEverySegmentThatFits()
    {
        var random = new ScriptedRandom();
        using var rt = CreateRuntime(random);
        var map = InactiveMapManager();
        var list = new[] { 101f, 81f, 81f, 61f, 41f }.Select(v => Segment(v)).ToList();

        map.RandomMapByTime(list, -1, 81);
        // The list runs from longest to shortest, so a limit of 81 rules out only index 0 (101)
        // and the draw covers 1 up to but not including 5. A length equal to the limit still fits.
        Assert.Equal((1, 5), random.IntCalls[^1]);
        map.RandomMapByTime(list, -1, -1);
        // A limit of -1 means no limit, so the draw starts at index 0.
        Assert.Equal((0, 5), random.IntCalls[^1]);
        // The shortest segment is 41, so nothing fits a limit of 40 and the result is null, as it
        // is for an empty list.
        Assert.Null(map.RandomMapByTime(list, -1, 40));
        Assert.Null(map.RandomMapByTime(new List<LongRoadData>(), -1, -1));
    }

    [Fact]
    public void DeepListsTakeOverWhileTheRunningDepthIsBelowZero()
    {
        using var rt = CreateRuntime(new ScriptedRandom());
        var cache = new AssetDataCache();
        cache.eseaMaps.Add(Segment(31));
        cache.mediumMaps.Add(Segment(41, deep: -2));
        cache.mediumMapsDeep.Add(Segment(21, deep: 1));
        cache.hardMaps.Add(Segment(51));
        cache.hardMapsDeep.Add(Segment(11, deep: 0));
        RegisterSegments(rt, cache);
        var map = InactiveMapManager();
        // 20 seconds need 140 samples. The four picks add 40 + 10 + 20 + 50 = 120, and the easy
        // segment's 30 brings that to 150.
        var list = map.RandomListMapByTime(20)!;
        // Depth 1 → medium 41 (−1) → deep hard 11 (−1) → deep medium 21 (0) → hard 51; the easy 31 goes in front.
        Assert.Equal(new[] { 31f, 41f, 11f, 21f, 51f }, list.Select(d => d.totalSample));
    }

    [Fact]
    public void TheFollowSplineJoinsPiecesSharingTheirEndPoints()
    {
        using var rt = CreateRuntime();
        RegisterSegments(rt, new AssetDataCache());
        rt.Resources.Register("PrefabsCache", () => Prefabs(StraightPiece(10, 0), StraightPiece(8, 1)));
        var map = InactiveMapManager();
        map.target!.Position = new Vector3(5, 1, 40);
        // The total of 17 matches the pieces named after it: 10 points of piece 0 and 8 of piece
        // 1, less the one they share.
        map.LoadRoadInLongRoad(Segment(17, 0, 0, 1));
        map.SetTranformAlistRoad();
        map.SetPositionMap();
        // The spline is created last because its points are compared below with the roads and the
        // target after the map has been positioned.
        map.CreateRoadFollow();

        Assert.Equal(17, map.roadFollow!.PointCount);
        // The second piece starts at index 9, which is also the last point of the 10-point first
        // piece.
        Assert.Equal(new[] { 0, 9 }, map.startPointRoad);
        Assert.Equal(map.target!.Position, map.roads[^1].endPoint!.Position);
        Assert.True(Vector3.Distance(map.target!.Position, map.roadFollow.GetPoint(16).Position) < 1e-4f);
        Assert.Equal(map.roads[1].computer!.GetPoint(0).Position, map.roadFollow.GetPoint(9).Position);
    }

    /// <summary>
    /// Keeps the values handed over, so the test can compare them with the map's own. The test only
    /// adds it to the scene and never passes it to the map.
    /// </summary>
    private sealed class Rider : Component, ITrackRider
    {
        public Spline? Road;
        public float StartAt, Time;
        public void SetValueStart(Spline road, float startPos, float timeFollow) { Road = road; StartAt = startPos; Time = timeFollow; }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EnablingBuildsTheTrackForTheSongAndHandsItToTheRider(int seed)
    {
        using var rt = CreateRuntime(new GameRandom(seed), songSeconds: 10);
        var cache = new AssetDataCache();
        cache.eseaMaps.Add(Segment(11, 0, 0, 2));
        cache.mediumMaps.Add(Segment(17, 0, 0, 1));
        cache.mediumMaps.Add(Segment(26, 1, 0, 0, 1));
        cache.hardMaps.Add(Segment(9, -1, 1, 2));
        RegisterSegments(rt, cache);
        rt.Resources.Register("PrefabsCache", () => Prefabs(StraightPiece(10, 0), StraightPiece(8, 1), StraightPiece(2, 2)));
        AddGameManager();
        var rider = new SceneObject("Rider").AddComponent<Rider>();
        var map = InactiveMapManager();
        map.target!.Position = new Vector3(0, -3, 200);
        // The map stays inactive until the target, caches and rider are in place, because
        // activating it picks the segments and calls the rider at once, before any tick.
        map.SceneObject.SetActive(true);

        Assert.Same(map.roadFollow, rider.Road);
        Assert.Equal(10f, rider.Time);
        Assert.Equal(map.startPositonMap, rider.StartAt);
        float sum = map.longRoads!.Sum(d => d.totalSample - 1);
        Assert.Equal(sum, map.sampleOfRoadFollow);
        // 10 seconds need 70 samples. An easy segment adds 10 and filling stops once 70 is
        // reached, so the overshoot is at most 9 and the sum at most 79.
        Assert.InRange(sum, 70, 70 + 11 - 2);
        // The rider already holds the spline here although it has no points yet; they are present
        // only after the ticks below.
        Assert.Equal(0, map.roadFollow!.PointCount);

        rt.Tick(1 / 60f);
        rt.Tick(1 / 60f);
        // A spline with sum steps between its points has sum + 1 points.
        Assert.Equal(sum + 1, map.roadFollow.PointCount);
        Assert.Equal(1f, map.percentRoads[^1], 5);
        // The rider has exactly the song's samples from its start to the end of the spline.
        Assert.Equal(70.0, (1 - map.startPositonMap) * sum, 3);
        Assert.True(Vector3.Distance(map.target!.Position, map.roadFollow.EvaluatePosition(1)) < 1e-3f);
    }

    [Theory]
    [InlineData(50f, "reach only")]
    [InlineData(1f, "100 passes")]
    public void ASongTheSegmentsCannotFillSendsThePlayerBackToTheMenu(float mediumLength, string why)
    {
        var messages = new List<string>();
        using var rt = new Runtime(new RuntimeOptions { Diagnostics = messages.Add, Random = new ScriptedRandom() });
        rt.Resources.Register("MapData", () => new MapData { maps = { new MapInfo { id = 0, songName = "Long One", audioClip = new Platform.Audio.AudioClip("s", 1, 100, 6000) } } });
        var cache = new AssetDataCache();
        // No easy segment to fill the start, or a segment that adds nothing so the passes never end.
        cache.mediumMaps.Add(Segment(mediumLength, 0, 0));
        RegisterSegments(rt, cache);
        rt.Resources.Register("PrefabsCache", () => Prefabs(StraightPiece(10)));
        int menuLoads = 0;
        rt.Scenes.Register(new Platform.Scenes.SceneDefinition((int)SceneIndex.Menu, "Menu", _ => menuLoads++));
        AddGameManager();
        var rider = new SceneObject("Rider").AddComponent<Rider>();
        InactiveMapManager().SceneObject.SetActive(true);
        rt.Tick(1 / 60f);

        var said = Assert.Single(messages);
        Assert.Contains("Song 0 \"Long One\" cannot be played", said);
        Assert.Contains(why, said);
        Assert.Equal(1, menuLoads);
        // The failed build must leave no half-finished effects: the rider gets no road, the menu
        // loads once, and the single diagnostic is also the run's error.
        Assert.Null(rider.Road);
        Assert.Equal(said, RunReport.Current.Error);
        Assert.Equal(0, rt.Store.GetInt("SongStar0"));
    }

    // The fault: a song whose render failed was played silent to its end. The run now says so and goes
    // back to the menu, whether the render failed before the run or during it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASongWhoseMusicCouldNotBeMadeSendsThePlayerBackToTheMenu(bool failsDuringTheRun)
    {
        using var rt = CreateRuntime(new GameRandom(3), songSeconds: 10);
        // The gate starts open when the render should fail before the run. Otherwise it stays shut
        // until the test sets it, so the failure falls between two known ticks.
        using var failNow = new ManualResetEventSlim(!failsDuringTheRun);
        var broken = new Platform.Audio.AudioClip("s", 2, 1000, 10_000, writer =>
        {
            // The time limit keeps the render thread from waiting forever if the test stops before
            // opening the gate.
            failNow.Wait(TimeSpan.FromSeconds(30));
            throw new InvalidOperationException("the synthesizer broke");
        });
        rt.Resources.Register("MapData", () => new MapData { maps = { new MapInfo { id = 0, songName = "Broken", audioClip = broken } } });
        var cache = new AssetDataCache();
        cache.eseaMaps.Add(Segment(11, 0, 0, 2));
        cache.mediumMaps.Add(Segment(17, 0, 0, 1));
        cache.hardMaps.Add(Segment(9, -1, 1, 2));
        RegisterSegments(rt, cache);
        rt.Resources.Register("PrefabsCache", () => Prefabs(StraightPiece(10, 0), StraightPiece(8, 1), StraightPiece(2, 2)));
        int menuLoads = 0;
        rt.Scenes.Register(new Platform.Scenes.SceneDefinition((int)SceneIndex.Menu, "Menu", _ => menuLoads++));
        AddGameManager();
        new SceneObject("Rider").AddComponent<Rider>();
        broken.Prepare();
        // Waiting on a failed task throws AggregateException, so this both confirms the failure
        // and makes sure it has happened before the map is activated.
        if (!failsDuringTheRun) Assert.Throws<AggregateException>(() => broken.Completion.Wait(TimeSpan.FromSeconds(30)));
        InactiveMapManager().SceneObject.SetActive(true);
        rt.Tick(1 / 60f);
        // A failure from before the run has already led to the menu by the first tick, while a
        // render still waiting must not stop the run.
        Assert.Equal(failsDuringTheRun ? 0 : 1, menuLoads);
        if (failsDuringTheRun)
        {
            failNow.Set();
            Assert.Throws<AggregateException>(() => broken.Completion.Wait(TimeSpan.FromSeconds(30)));
            rt.Tick(1 / 60f);
            rt.Tick(1 / 60f);
        }
        // The count stays at one although ticks go on after the failure, so the menu is not loaded
        // again on later frames.
        Assert.Equal(1, menuLoads);
        Assert.Contains("its music could not be made (the synthesizer broke)", RunReport.Current.Error);
    }
}
