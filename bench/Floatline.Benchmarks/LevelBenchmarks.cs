using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Floatline.Content;
using Floatline.Content.Track;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Audio;
using Floatline.Platform.Rendering;
using Floatline.Platform.Splines;

namespace Floatline.Benchmarks;

/// <summary>
/// Track building for songs of 60, 300 and 600 s: segment choice, piece placement and alignment, the
/// follow spline, traps, arming triggers and the first window (one play-scene build and one frame).
/// The templates are built once beforehand, as they are in the game. The set-up also prints the most
/// triangles the window ever shows along each track.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class LevelBenchmarks
{
    private Runtime _runtime = null!;
    private MapManager _map = null!;

    [Params(60, 300, 600)]
    public int SongSeconds { get; set; }

    [GlobalSetup]
    public void Report()
    {
        var (rt, map) = Prepare(SongSeconds, seed: 11);
        map.SceneObject.SetActive(true);
        rt.Tick(1 / 60f);
        var (most, pieces) = MostShownTriangles(map);
        Console.WriteLine($"// {SongSeconds} s: {map.roads.Count} pieces, {map.sampleOfRoadFollow} samples, {map.traps.Count} traps; " +
                          $"window peak {most} triangles over {pieces} shown pieces");
        rt.Dispose();
    }

    [IterationSetup]
    public void Setup() => (_runtime, _map) = Prepare(SongSeconds, seed: 7);

    [IterationCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public int GenerateAndSetUp()
    {
        _map.SceneObject.SetActive(true);
        _runtime.Tick(1 / 60f);
        return _map.roadFollow!.PointCount;
    }

    private static (Runtime, MapManager) Prepare(int seconds, int seed)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = seed });
        GameContent.Install(rt);
        rt.Resources.Register("MapData", () => new MapData { maps = { new MapInfo { id = 0, songName = "Bench", audioClip = new AudioClip("bench", 2, 44100, 44100 * seconds) } } });
        _ = PrefabsCache.Instance;
        _ = AssetDataCache.Instance;
        var items = rt.Resources.Load<TrackItems>(TrackCatalogue.ItemsResource)!;
        TrackScene.BuildPool(rt);
        new SceneObject("GameManager").AddComponent<GameManager>();
        var obj = new SceneObject("MapManager");
        obj.SetActive(false);
        var map = obj.AddComponent<MapManager>();
        map.tranRoad = new SceneObject("Track").Transform;
        map.roadFollow = new SceneObject("RoadFollow").AddComponent<Spline>();
        map.target = new SceneObject("Target").Transform;
        map.activeObj = items.ArmingTrigger;
        map.key = items.Key;
        return (rt, map);
    }

    /// <summary>Walks the window from the start to the end and counts the triangles of every shown mesh.</summary>
    private static (int Triangles, int Pieces) MostShownTriangles(MapManager map)
    {
        int most = 0, piecesAtMost = 0;
        for (double p = map.startPositonMap; p <= 1.0; p += 0.002)
        {
            map.SetListRoadAppear((float)p);
            int tris = 0, pieces = 0;
            foreach (var road in map.roads)
            {
                if (!road.SceneObject.ActiveInHierarchy) continue;
                pieces++;
                foreach (var r in road.SceneObject.GetComponentsInChildren<MeshRenderer>())
                    tris += r.Mesh?.TriangleCount ?? 0;
            }
            if (tris > most) { most = tris; piecesAtMost = pieces; }
        }
        return (most, piecesAtMost);
    }
}
