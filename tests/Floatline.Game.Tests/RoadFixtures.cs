/*
 * Builds the small worlds used by road and track tests: a runtime with a one-song catalogue, road
 * pieces, items, and managers wired to scene objects. ScriptedRandom replaces the game's random
 * source, so a test queues the draws it cares about and can inspect the integer ranges that were
 * asked for. Create the runtime before the scene objects, since these belong to a running world.
 * Pieces and items are made as templates, to be instantiated or spawned by the code under test.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Audio;
using Floatline.Platform.Splines;

namespace Floatline.Game.Tests;

/// <summary>Random draws read from a script, so a test decides every draw that matters; unscripted draws give the low end.</summary>
internal sealed class ScriptedRandom() : GameRandom(0)
{
    public readonly Queue<int> Ints = new();
    public readonly Queue<float> Floats = new();
    /// <summary>
    /// Records every integer request, including those that use no scripted value, so an index here
    /// can run ahead of the position in the script.
    /// </summary>
    public readonly List<(int Min, int Max)> IntCalls = new();

    public ScriptedRandom Int(params int[] values) { foreach (var v in values) Ints.Enqueue(v); return this; }
    public ScriptedRandom Float(params float[] values) { foreach (var v in values) Floats.Enqueue(v); return this; }

    public override int Range(int min, int max)
    {
        IntCalls.Add((min, max));
        // A range with one possible result is answered without touching the queue. Range(0, 1)
        // gives 0 and leaves the next scripted value for the next real choice.
        if (max - min <= 1) return min;
        if (Ints.Count == 0) return min;
        int v = Ints.Dequeue();
        // The upper bound is exclusive for integers, so Range(2, 4) accepts 2 or 3. A script that
        // has slipped out of step with the code often fails here, at the draw itself.
        Assert.InRange(v, min, max - 1);
        return v;
    }

    public override float Range(float min, float max)
    {
        if (Floats.Count == 0) return min;
        float v = Floats.Dequeue();
        // Float draws include both ends, unlike the integer ones, and are not recorded.
        Assert.InRange(v, min, max);
        return v;
    }
}

/// <summary>Small code-built road pieces and segment catalogues for the track tests.</summary>
internal static class RoadFixtures
{
    public static Runtime CreateRuntime(GameRandom? random = null, List<string>? log = null, float songSeconds = 60)
    {
        // Both random sources share one object, so a script has to list its values in the order
        // the two together consume them.
        var runtime = new Runtime(new RuntimeOptions { Seed = 5, Random = random, StreamRandom = random });
        // The listener is attached after construction, so messages logged while the runtime is
        // being built are not collected.
        if (log is not null) runtime.Log.MessageLogged += (_, m) => log.Add(m);
        runtime.Resources.Register("MapData", () => new MapData
        {
            maps = { new MapInfo { id = 0, songName = "Test Song", audioClip = new AudioClip("s", 2, 1000, (int)(songSeconds * 1000)) } },
        });
        return runtime;
    }

    public static LongRoadData Segment(float totalSample, int deep = 0, params int[] roads) =>
        new() { name = $"seg{totalSample}", totalSample = totalSample, deep = deep, roads = roads.ToList() };

    public static void RegisterSegments(Runtime runtime, AssetDataCache cache) => runtime.Resources.Register("AssetDataCache", () => cache);

    /// <summary>A straight piece of <paramref name="points"/> control points 1.2 apart along +Z, ending in its end point.</summary>
    public static Road StraightPiece(int points, int id = 0)
    {
        var obj = SceneObject.CreateTemplate($"piece{id}");
        var spline = obj.AddComponent<Spline>();
        // The end point must coincide with the last control point. With 51 points there are 50
        // gaps of 1.2, so both lie at z = 60.
        spline.SetPoints(Enumerable.Range(0, points).Select(i => new SplinePoint(new Vector3(0, 0, i * 1.2f))).ToArray());
        var end = new SceneObject("end", obj.Transform);
        end.Transform.LocalPosition = new Vector3(0, 0, (points - 1) * 1.2f);
        var road = obj.AddComponent<Road>();
        road.id = id;
        road.computer = spline;
        road.endPoint = end.Transform;
        return road;
    }

    /// <summary>An item template with a positioner (traps, coins) or a follower (clone pick-ups).</summary>
    public static TrapId Item(string name, int kind, float minDistance, float distanceActive = 0, bool follower = false)
    {
        var obj = SceneObject.CreateTemplate(name);
        var item = obj.AddComponent<TrapId>();
        item.id = kind;
        item.minDistance = minDistance;
        item.distanceActive = distanceActive;
        // Just one of the two spline components is attached, so readers of an item must use the
        // one that fits its role.
        if (follower) item.followerSpline = obj.AddComponent<SplineFollower>();
        else item.posSpline = obj.AddComponent<SplinePositioner>();
        return item;
    }

    public static PrefabsCache Prefabs(params Road[] roads)
    {
        var cache = new PrefabsCache();
        cache.roads.AddRange(roads);
        cache.roadThemes.Add(new RoadTheme { name = "plain", materials = new[] { new Platform.Rendering.Material() } });
        return cache;
    }

    /// <summary>A live, enabled-later MapManager with its scene references (inactive until the caller activates it).</summary>
    public static MapManager InactiveMapManager()
    {
        var obj = new SceneObject("MapManager");
        // Deactivated before the component is added, so the manager does not wake until its
        // references below are set.
        obj.SetActive(false);
        var map = obj.AddComponent<MapManager>();
        map.tranRoad = new SceneObject("Track").Transform;
        map.roadFollow = new SceneObject("RoadFollow").AddComponent<Spline>();
        map.target = new SceneObject("Target").Transform;
        return map;
    }

    public static GameManager AddGameManager()
    {
        // The object is active, so this manager wakes inside AddComponent, unlike the map manager
        // above; the runtime must already exist.
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        return gm;
    }
}
