using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Replay;
using Floatline.Platform;
using Floatline.Platform.Particles;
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
        new SceneObject("World").AddComponent<ThemeWorld>();
        new SceneObject("MusicPulse").AddComponent<MusicPulse>().coinMaterial = CoinMaterial(items);

        var builder = new SceneObject("MapManager");
        builder.SetActive(false);
        var map = builder.AddComponent<MapManager>();
        map.tranRoad = track.Transform;
        map.roadFollow = follow;
        map.target = finish.Transform;
        map.activeObj = items.ArmingTrigger;
        map.key = items.Key;
        builder.AddComponent<StartView>();
        builder.AddComponent<RunTape>();
        builder.AddComponent<PracticeRun>();
        Rider.GhostBuilder.Build(follow);
        builder.SetActive(true);
        return map;
    }

    /// <summary>The material every coin shares (copies of a template share its materials).</summary>
    private static Material? CoinMaterial(TrackItems items) =>
        items.Coin.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material;

    private static SceneObject BuildFinish(Runtime runtime, TrackItems items)
    {
        var look = new TrackLook();
        var target = new SceneObject("FinishTarget");
        target.Transform.Position = FinishPoint;
        target.AddComponent<FinishArea>();
        var pool = new SceneObject("Pool", target.Transform);
        pool.Transform.LocalPosition = new Vector3(0, -1.4f, 7f);
        BuildPool(pool, look);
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

    /// <summary>
    /// A finished pool: a round basin with a tiled wall and a rolled edge, a deck of two-tone tiles, a
    /// float line, a ladder, water with a lighter surface film and slow ripples, and the splash the rider
    /// makes when it drops in (<see cref="PoolSplash"/>).
    /// </summary>
    private static void BuildPool(SceneObject pool, TrackLook look)
    {
        const float radius = 5.5f;
        var water = new MeshBuilder();
        water.AddCylinder(0, Vector3.Zero, Vector3.UnitY, radius, 0.4f, 32);
        AddModel(pool, "Water", water.Build("pool water"), look.Water);
        var film = new MeshBuilder();
        film.AddCylinder(0, new Vector3(0, 0.205f, 0), Vector3.UnitY, radius - 0.05f, 0.01f, 32);
        AddModel(pool, "Surface", film.Build("pool surface"), look.WaterSurface);
        var basin = new MeshBuilder(2);
        basin.AddTorus(0, new Vector3(0, 0.2f, 0), Vector3.UnitY, radius + 0.3f, 0.32f, 36, 8);
        basin.AddCylinder(1, new Vector3(0, -0.6f, 0), Vector3.UnitY, radius + 0.6f, 1.2f, 32);
        AddModel(pool, "Rim", basin.Build("pool rim"), look.PoolTile, look.PoolWall);
        // The deck: a ring of tiles in two tones around the edge.
        var deck = new MeshBuilder(2);
        const int tiles = 28;
        for (int i = 0; i < tiles; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / tiles;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var rot = MathUtil.LookRotation(dir, Vector3.UnitY);
            for (int row = 0; row < 2; row++)
                deck.AddBox((i + row) % 2, dir * (radius + 1.05f + row * 0.95f) + new Vector3(0, -0.02f, 0), new Vector3(1.2f + row * 0.2f, 0.14f, 0.9f), rot);
        }
        AddModel(pool, "Deck", deck.Build("pool deck"), look.PoolTile, look.PoolDeck);
        // A float line across the far half, and a ladder on the far edge.
        var floats = new MeshBuilder(2);
        for (int i = -6; i <= 6; i++)
            floats.AddSphere(i % 2 == 0 ? 0 : 1, new Vector3(i * 0.62f, 0.22f, 2.6f), 0.16f, 8, 5);
        AddModel(pool, "FloatLine", floats.Build("pool floats"), look.Red, look.White);
        var ladder = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
            ladder.AddTorus(0, new Vector3(side * 0.35f, 0.45f, radius + 0.05f), Vector3.UnitX, 0.4f, 0.04f, 12, 5);
        for (int step = 0; step < 3; step++)
            ladder.AddBox(0, new Vector3(0, 0.15f - step * 0.3f, radius - 0.25f), new Vector3(0.7f, 0.04f, 0.12f));
        AddModel(pool, "Ladder", ladder.Build("pool ladder"), look.Chrome);
        // Slow ripples spreading from the middle.
        var ring = new MeshBuilder();
        ring.AddTorus(0, Vector3.Zero, Vector3.UnitY, 1f, 0.018f, 32, 3);
        var ringMesh = ring.Build("ripple");
        for (int i = 0; i < 3; i++)
        {
            var ripple = new SceneObject("Ripple" + i, pool.Transform);
            ripple.Transform.LocalPosition = new Vector3(0, 0.22f, 0);
            var r = ripple.AddComponent<MeshRenderer>();
            r.Mesh = ringMesh;
            r.Material = look.Ripple;
            r.CastsShadow = false;
            ripple.AddComponent<Ripple>().phase = i / 3f;
        }
        var splash = pool.AddComponent<PoolSplash>();
        splash.radius = radius;
        splash.surface = 0.2f;
        var effect = new SceneObject("Splash", pool.Transform).AddComponent<ParticleEffect>();
        effect.PlayOnEnable = false;
        effect.Bursts.Add(new ParticleBurst
        {
            Count = 40, Lifetime = 1.1f, Speed = 4.2f, SpeedJitter = 0.5f, Spread = 40f, Gravity = 9f,
            StartColor = Color.FromHex("#ffffff"), EndColor = Color.FromHex("#38c6f4").WithAlpha(0f), StartSize = 0.2f, EndSize = 0.06f,
        });
        effect.Bursts.Add(new ParticleBurst
        {
            Count = 24, Lifetime = 0.8f, Speed = 2f, SpeedJitter = 0.6f, Spread = 80f, Gravity = 4f,
            StartColor = Color.FromHex("#dff6ff"), EndColor = Color.FromHex("#dff6ff").WithAlpha(0f), StartSize = 0.14f, EndSize = 0.3f,
        });
        effect.Reserve();
        splash.effect = effect;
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
