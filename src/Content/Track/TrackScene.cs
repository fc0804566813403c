using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.Splines;

namespace Floatline.Content.Track;

/// <summary>
/// The play scene's track: the root the pieces go under, the follow spline at the origin, the finish
/// target with the pool, and the track builder. Build it last: enabling the builder makes the track at
/// once and hands it to the rider, which must already be in the scene.
/// </summary>
public static class TrackScene
{
    /// <summary>Where the end of every track lies.</summary>
    public static readonly Vector3 FinishPoint = new(0, 0, 0);

    public static MapManager Build(Runtime runtime)
    {
        var items = runtime.Resources.Load<TrackItems>(TrackCatalogue.ItemsResource)
                    ?? throw new InvalidOperationException("The track items are not registered.");
        var track = new SceneObject("Track");
        var follow = new SceneObject("RoadFollow").AddComponent<Spline>();
        var finish = BuildFinish(runtime, items);

        var builder = new SceneObject("MapManager");
        builder.SetActive(false);
        var map = builder.AddComponent<MapManager>();
        map.tranRoad = track.Transform;
        map.roadFollow = follow;
        map.target = finish.Transform;
        map.activeObj = items.ArmingTrigger;
        map.key = items.Key;
        builder.AddComponent<StartView>();
        builder.SetActive(true);
        return map;
    }

    private static SceneObject BuildFinish(Runtime runtime, TrackItems items)
    {
        var look = new TrackLook();
        var target = new SceneObject("FinishTarget");
        target.Transform.Position = FinishPoint;
        target.AddComponent<FinishArea>();
        var pool = new SceneObject("Pool", target.Transform);
        pool.Transform.LocalPosition = new Vector3(0, -1.4f, 7f);
        var water = new MeshBuilder();
        water.AddCylinder(0, Vector3.Zero, Vector3.UnitY, 5.5f, 0.4f, 28);
        AddModel(pool, "Water", water.Build("pool water"), look.Water);
        var rim = new MeshBuilder();
        rim.AddTorus(0, new Vector3(0, 0.2f, 0), Vector3.UnitY, 5.8f, 0.45f, 32, 8);
        rim.AddCylinder(0, new Vector3(0, -0.6f, 0), Vector3.UnitY, 6.2f, 1.2f, 28);
        AddModel(pool, "Rim", rim.Build("pool rim"), look.PoolTile);
        // Way points for the finish paths: over the edge and into the middle of the water.
        new SceneObject("PoolEntry", target.Transform).Transform.LocalPosition = new Vector3(0, 0.3f, 2.5f);
        new SceneObject("PoolCentre", target.Transform).Transform.LocalPosition = new Vector3(0, -1.0f, 7f);
        var arch = new MeshBuilder(2);
        arch.AddBox(0, new Vector3(-1.6f, 1.2f, 0), new Vector3(0.25f, 2.8f, 0.25f));
        arch.AddBox(0, new Vector3(1.6f, 1.2f, 0), new Vector3(0.25f, 2.8f, 0.25f));
        arch.AddBox(1, new Vector3(0, 2.7f, 0), new Vector3(3.6f, 0.5f, 0.3f));
        AddModel(target, "FinishArch", arch.Build("finish arch"), look.White, items.Coin.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Material!);
        _ = runtime;
        return target;
    }

    private static void AddModel(SceneObject parent, string name, Mesh mesh, params Material[] materials)
    {
        var renderer = new SceneObject(name, parent.Transform).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
    }

    /// <summary>The pool object with startup pools for the items every shown piece takes and gives back.</summary>
    public static PoolManager BuildPool(Runtime runtime)
    {
        var items = runtime.Resources.Load<TrackItems>(TrackCatalogue.ItemsResource)
                    ?? throw new InvalidOperationException("The track items are not registered.");
        var obj = new SceneObject("PoolManager");
        obj.SetActive(false);
        var pool = obj.AddComponent<PoolManager>();
        pool.startupPools.Add(new StartupPool(80, items.Coin.SceneObject));
        pool.startupPools.Add(new StartupPool(6, items.Clone.SceneObject));
        pool.startupPools.Add(new StartupPool(4, items.Splash));
        pool.startupPools.Add(new StartupPool(6, ObstacleMotion.CannonBall(items)));
        obj.SetActive(true);
        return pool;
    }
}
