/*
 * Update polls the map each frame until its pieces, their percents and a usable spline exist, then
 * matches the first piece's material to a theme and hands the theme's look to Build. Build
 * publishes the look, samples the spline and derives from those samples the sea height and the
 * disc's size. ScatterIslands reuses the same samples to place islands and to keep them off the
 * track, and it reads SeaLevel, so the sea height must be set first. IslandParts makes the meshes
 * and materials once per build, and the islands share them.
 */
using System.Numerics;
using Floatline.Content.Characters;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Physics;
using Floatline.Platform.Rendering;
using Floatline.Platform.Tweening;

namespace Floatline.Content.Track;

/// <summary>
/// The world around a run's track, dressed for the road theme the track drew: the theme's sky, sun,
/// ambient light and fog, a calm sea well below the lowest point of the track and islands scattered on
/// it, in the fog towards the horizon. Each island is <see cref="Environ"/> scenery: a road piece shown
/// over it hides it. It waits until the track has its theme, then builds once.
/// <para>What the music may drive: <see cref="BaseLook"/> is the theme's own look, <see cref="Look"/>
/// the one drawn (change its sky and fog colours freely); <see cref="Glow"/> holds the track's stripe and
/// rail materials, whose emission may be raised on a beat.</para>
/// </summary>
public sealed class ThemeWorld : Component
{
    /// <summary>How far below the track's lowest point the sea lies.</summary>
    public const float SeaDepth = 38f;
    /// <summary>
    /// The number aimed for, not a promise: placement stops after 18 * 12 = 216 tries, so a track
    /// that leaves little room gets fewer.
    /// </summary>
    public const int IslandCount = 18;

    /// <summary>
    /// Null until Build has run, like both looks below; until then SeaLevel is 0 and Glow is empty,
    /// so readers must cope with that state.
    /// </summary>
    public WorldLook? World { get; private set; }
    public SceneLook? BaseLook { get; private set; }
    public SceneLook? Look { get; private set; }
    public float SeaLevel { get; private set; }
    public IReadOnlyList<Material> Glow { get; private set; } = Array.Empty<Material>();

    /// <summary>The most triangles one island of <paramref name="world"/> can have (its largest variant).</summary>
    public static int MostIslandTriangles(WorldLook world) =>
        new IslandParts(world).Variants.Max(v => v.Sum(p => p.Mesh.TriangleCount));
    public List<SceneObject> Islands { get; } = new();

    /// <summary>
    /// Consulted and set by Update alone; a direct call to Build neither checks nor changes it.
    /// </summary>
    private bool _built;

    protected override void Update()
    {
        if (_built) return;
        var map = MapManager.instance;
        // The first piece is indexed below, so the list may not be empty. More than one spline
        // point guarantees at least two track samples, which the island placement needs to form a
        // step.
        if (map is null || map.roads.Count == 0 || map.percentRoads.Count == 0 || map.roadFollow is not { PointCount: > 1 } follow) return;
        // Set before the work starts, so an exception while building is not repeated on each later
        // frame.
        _built = true;
        var theme = ThemeOf(map.roads[0]);
        Build(WorldLook.For(theme?.name ?? ""), theme, follow);
    }

    /// <summary>
    /// Finds the theme by identity: the first material shown on the piece must be the very object
    /// the theme holds, so a cloned material would not match. Gives null when the piece shows no
    /// material, no prefab cache exists or no theme matches.
    /// </summary>
    private static RoadTheme? ThemeOf(Road road)
    {
        var shown = road.meshRoads.Length > 0 ? road.meshRoads[0].Materials : Array.Empty<Material>();
        if (shown.Length == 0) return null;
        return PrefabsCache.Instance?.roadThemes.FirstOrDefault(t => t.materials.Length > 0 && ReferenceEquals(t.materials[0], shown[0]));
    }

    public void Build(WorldLook world, RoadTheme? theme, Platform.Splines.Spline follow)
    {
        World = world;
        BaseLook = world.ToSceneLook();
        Look = world.ToSceneLook();
        Runtime.Look = Look;
        // Needs at least three materials because positions 1 and 2 are taken; with a shorter list
        // or no theme, Glow stays as it was.
        if (theme is { materials.Length: >= 3 }) Glow = new[] { theme.materials[1], theme.materials[2] };

        // The track's extent, from a coarse walk along its points.
        var track = new List<Vector3>();
        // Takes points 0, 6, 12 and so on, and the last point is added separately so the end is
        // never missed. With 20 points that gives 0, 6, 12, 18, 19; with 19 points the last, 18,
        // appears twice, and the resulting zero-length step is skipped when islands are placed.
        for (int i = 0; i < follow.PointCount; i += 6) track.Add(follow.GetPoint(i).Position);
        track.Add(follow.GetPoint(follow.PointCount - 1).Position);
        var min = track[0];
        var max = track[0];
        foreach (var p in track)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // The finish point counts as part of the track even if the spline stays above it. With a
        // lowest sample of -10 and a finish height of 0, this is min(-10, -1.4) - 38 = -48.
        SeaLevel = MathF.Min(min.Y, TrackScene.FinishPoint.Y - 1.4f) - SeaDepth;
        var centre = new Vector3((min.X + max.X) * 0.5f, SeaLevel, (min.Z + max.Z) * 0.5f);
        // Half the diagonal of the ground-plane bounds, so a circle of this radius around the
        // centre covers the whole rectangle: bounds of 600 by 800 give 500.
        float reach = Vector2.Distance(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z)) * 0.5f;

        var sea = new SceneObject("Sea", Transform);
        sea.Transform.Position = centre;
        var renderer = sea.AddComponent<MeshRenderer>();
        // The extra two fog distances are added beyond the track's reach, so the rim stays past
        // the fog's end even when seen from the edge of the bounds.
        renderer.Mesh = Disc(reach + WorldLook.FogEnd * 2f, 48);
        renderer.Material = new Material { Name = world.Theme + " sea", Color = Color.FromHex(world.Sea), Gloss = 0.9f };
        renderer.CastsShadow = false;

        ScatterIslands(world, track);
    }

    private void ScatterIslands(WorldLook world, List<Vector3> track)
    {
        var rnd = Runtime.CosmeticRandom;
        var parts = new IslandParts(world);
        int tries = 0;
        // Rejected spots also use up a try, which keeps the loop finite when no spot is far enough
        // from the track.
        while (Islands.Count < IslandCount && tries++ < IslandCount * 12)
        {
            // The next line reads track[k + 1], so k may be at most track.Count - 2; the upper
            // bound must remain exclusive.
            int k = rnd.Range(0, track.Count - 1);
            var along = track[k + 1] - track[k];
            along.Y = 0;
            // Skips steps under 0.01 long on the ground plane, such as a repeated last sample or a
            // vertical stretch, because normalising a zero vector gives NaN positions.
            if (along.LengthSquared() < 1e-4f) continue;
            along = Vector3.Normalize(along);
            // Turns the unit direction a quarter turn on the ground plane, so (0, 0, 1) becomes
            // (1, 0, 0), then picks one side at random. Being of unit length, it makes the offsets
            // below plain world distances.
            var side = new Vector3(along.Z, 0, -along.X) * (rnd.Range(0, 2) == 0 ? -1f : 1f);
            var at = track[k] + side * rnd.Range(80f, 300f) + along * rnd.Range(-40f, 40f);
            at.Y = SeaLevel;
            float size = rnd.Range(10f, 26f);
            // Keep every island clear of the track itself: the sea is the scenery, not what the track rides on.
            if (track.Any(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z)) < size + 45f)) continue;
            // The count is read before the add, so it serves as the new island's zero-based index.
            Islands.Add(Island(parts, at, size, rnd.Range(0f, 360f), Islands.Count));
        }
    }

    private SceneObject Island(IslandParts parts, Vector3 at, float size, float yaw, int index)
    {
        var island = new SceneObject("Island" + index, Transform) { Layer = TrackLayers.Scenery };
        island.Transform.Position = at;
        island.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        // The meshes are unit-sized, so this uniform scale alone gives the island its size.
        island.Transform.LocalScale = new Vector3(size);
        foreach (var (mesh, material) in parts.Pieces(index))
        {
            var r = new SceneObject("Part", island.Transform).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            r.CastsShadow = false;
        }
        var volume = island.AddComponent<SphereCollider>();
        // In the same unit scale as the meshes, slightly more than the shore's longest radius of
        // 1.
        volume.Radius = 1.1f;
        island.AddComponent<Environ>().roadLayers = LayerMask.Of(TrackLayers.Road);
        return island;
    }

    /// <summary>A flat disc facing up, its rim far out under the fog.</summary>
    private static Mesh Disc(float radius, int segments)
    {
        var b = new MeshBuilder();
        int c = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            b.AddVertex(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius, Vector3.UnitY, new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)));
        }
        // The modulo closes the fan: with 48 segments, the last triangle joins rim vertex 47 to
        // vertex 0. The rim runs from +Z towards +X, and this vertex order decides which way the
        // face points.
        for (int i = 0; i < segments; i++) b.AddTriangle(0, c, first + i, first + (i + 1) % segments);
        return b.Build("sea");
    }

    /// <summary>Unit-sized island meshes for one theme (an island is scaled to its size), shared by every island.</summary>
    private sealed class IslandParts
    {
        /// <summary>
        /// The outer index picks a variant, the inner one its mesh and material pairs.
        /// </summary>
        private readonly (Mesh Mesh, Material Material)[][] _variants;

        public IslandParts(WorldLook world)
        {
            var ground = new Material { Name = world.Theme + " shore", Color = Color.FromHex(world.Ground), Gloss = 0.1f };
            var hill = new Material { Name = world.Theme + " hill", Color = Color.FromHex(world.Hill), Gloss = 0.15f };
            // The variants keep a reference to this object, so the emission set after the switch
            // still reaches the crystal pieces.
            var accent = new Material { Name = world.Theme + " accent", Color = Color.FromHex(world.Accent), Gloss = 0.4f };
            var shore = new MeshKit().Ellipsoid(Vector3.Zero, new Vector3(1f, 0.12f, 0.75f), Vector2.Zero, rings: 3, segments: 12, coverage: 0.5f).Build("shore");
            _variants = world.Style switch
            {
                IslandStyle.Palm => new[]
                {
                    new[] { (shore, ground), (Dome(new Vector3(0.1f, 0, 0), new Vector3(0.6f, 0.45f, 0.45f)), hill), (Palm(new Vector3(-0.55f, 0.05f, 0.2f)), accent) },
                    new[] { (shore, ground), (Dome(Vector3.Zero, new Vector3(0.45f, 0.7f, 0.4f)), hill), (Palm(new Vector3(0.5f, 0.05f, -0.1f)), accent) },
                },
                IslandStyle.Candy => new[]
                {
                    new[] { (shore, ground), (Dome(Vector3.Zero, new Vector3(0.55f, 0.6f, 0.5f)), hill), (Dome(new Vector3(0.45f, 0, 0.2f), new Vector3(0.3f, 0.35f, 0.3f)), accent) },
                    new[] { (shore, ground), (Dome(new Vector3(-0.2f, 0, 0), new Vector3(0.4f, 0.8f, 0.4f)), accent), (Dome(new Vector3(0.35f, 0, 0.1f), new Vector3(0.35f, 0.45f, 0.35f)), hill) },
                },
                IslandStyle.Mesa => new[]
                {
                    new[] { (shore, ground), (Mesa(new Vector3(0, 0, 0), 0.55f, 0.45f, 0.8f), hill), (Mesa(new Vector3(0.55f, 0, 0.2f), 0.25f, 0.2f, 0.5f), hill) },
                    new[] { (shore, ground), (Mesa(new Vector3(-0.1f, 0, 0), 0.45f, 0.38f, 1.1f), hill) },
                },
                IslandStyle.Pines => new[]
                {
                    new[] { (shore, ground), (Dome(Vector3.Zero, new Vector3(0.6f, 0.4f, 0.5f)), hill), (Pines(), accent) },
                    new[] { (shore, ground), (Dome(new Vector3(0.15f, 0, 0), new Vector3(0.5f, 0.55f, 0.45f)), hill), (Pines(), accent) },
                },
                _ => new[]
                {
                    new[] { (shore, ground), (Dome(Vector3.Zero, new Vector3(0.55f, 0.35f, 0.5f)), hill), (Crystals(), accent) },
                    new[] { (shore, ground), (Mesa(Vector3.Zero, 0.5f, 0.4f, 0.5f), hill), (Crystals(), accent) },
                },
            };
            // The crystals glow a little so they read through the fog.
            if (world.Style is IslandStyle.Crystal) accent.Emission = Color.FromHex(world.Accent).WithAlpha(1f) * 0.35f;
        }

        /// <summary>
        /// Cycles through the variants by island index, so with two variants islands 0, 1, 2 get 0,
        /// 1, 0. The index must not be negative.
        /// </summary>
        public (Mesh, Material)[] Pieces(int index) => _variants[index % _variants.Length];

        public IEnumerable<(Mesh Mesh, Material Material)[]> Variants => _variants;

        private static Mesh Dome(Vector3 at, Vector3 radii) =>
            new MeshKit().Ellipsoid(at, radii, Vector2.Zero, rings: 4, segments: 11, coverage: 0.5f).Build("island dome");

        private static Mesh Mesa(Vector3 at, float bottom, float top, float height) =>
            new MeshKit().Tube(at, at + new Vector3(0, height, 0), bottom, top, Vector2.Zero, 9).Build("island mesa");

        private static Mesh Palm(Vector3 at)
        {
            var kit = new MeshKit().Tube(at, at + new Vector3(0.08f, 0.75f, 0), 0.04f, 0.025f, Vector2.Zero, 6);
            // Repeats the trunk's end offset from the line above; change both together or the
            // leaves come off the trunk.
            var crown = at + new Vector3(0.08f, 0.75f, 0);
            for (int i = 0; i < 4; i++)
                kit.Ellipsoid(crown, new Vector3(0.3f, 0.04f, 0.09f), Vector2.Zero, MathUtil.Euler(0, i * 90f + 20f, -15f), rings: 2, segments: 5);
            return kit.Build("palm");
        }

        private static Mesh Pines()
        {
            var kit = new MeshKit();
            // Each base lies below the surface of the hill dome in both pine variants, so no gap
            // shows under a tree. Check this again when moving a spot or reshaping a dome.
            var spots = new[] { new Vector3(-0.2f, 0.25f, 0.1f), new Vector3(0.15f, 0.3f, -0.1f), new Vector3(0.35f, 0.15f, 0.2f) };
            foreach (var s in spots) kit.Tube(s, s + new Vector3(0, 0.55f, 0), 0.14f, 0.0f, Vector2.Zero, 7);
            return kit.Build("pines");
        }

        private static Mesh Crystals()
        {
            var kit = new MeshKit();
            // Each entry is a base position, a length and a lean in degrees around Z.
            var spots = new[] { (new Vector3(0, 0.2f, 0), 0.9f, 0f), (new Vector3(0.25f, 0.15f, 0.1f), 0.55f, 14f), (new Vector3(-0.2f, 0.15f, -0.1f), 0.6f, -12f) };
            foreach (var (s, h, lean) in spots)
            {
                // Rotates the upright length before adding the base, so leaning keeps the
                // crystal's length: 0.55 at 14 degrees rises about 0.53 and shifts about 0.13
                // sideways.
                var tip = s + Vector3.Transform(new Vector3(0, h, 0), MathUtil.Euler(0, 0, lean));
                kit.Tube(s, tip, 0.1f, 0f, Vector2.Zero, 5);
            }
            return kit.Build("crystals");
        }
    }
}
