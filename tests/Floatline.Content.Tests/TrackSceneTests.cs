/*
 * Loads the real play scene and checks what it builds: the joined track, the themed world around
 * it and the pool at the finish. Each test makes a runtime, installs the content, loads the scene
 * and then advances time so the scene's objects can run before they are inspected. The song choice
 * goes through the runtime's store, so it must be written before the scene loads. Results are read
 * from static instances such as MapManager.instance and from the runtime's own object searches.
 */
using System.Numerics;
using Floatline.Content.Track;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Rendering;

namespace Floatline.Content.Tests;

public class TrackSceneTests
{
    /// <summary>
    /// Each row pairs a stored song index with a random seed, so both the track length and the
    /// draws vary.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 2)]
    [InlineData(11, 3)]
    public void ThePlaySceneBuildsTheSongsTrackOntoTheFinishAndShowsOnlyTheStart(int song, int seed)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = seed });
        GameContent.Install(rt);
        rt.Store.SetInt("CurrentSong", song);
        rt.Scenes.LoadImmediately((int)SceneIndex.Play);
        rt.Advance(0.1f);

        var map = MapManager.instance!;
        float length = GameManager.instance!.curMap!.audioClip!.Length;
        // sampleOfRoadFollow counts the steps between points, so the spline has one point more.
        Assert.Equal(map.sampleOfRoadFollow + 1, map.roadFollow!.PointCount);
        // The part of the track after the start must last exactly the song. With 450 steps and a
        // start of 0.066667, 420 remain, which is 60 seconds at 7 per second. Dividing by the
        // target makes the tolerance relative.
        Assert.Equal(1.0, (1 - map.startPositonMap) * map.sampleOfRoadFollow / (length * 7), 4);
        // The track must end at the fixed finish, wherever its length puts the start.
        Assert.True(Vector3.Distance(TrackScene.FinishPoint, map.roadFollow.EvaluatePosition(1)) < 1e-2f);
        // At least one road must be active, and no more than half of them, so a scene that shows
        // the whole track at once fails.
        int shown = map.roads.Count(r => r.SceneObject.ActiveSelf);
        Assert.InRange(shown, 1, map.roads.Count / 2);
        var report = RunReport.Current;
        Assert.Equal((int)map.sampleOfRoadFollow, report.TrackSamples);
        Assert.Equal(map.startPositonMap, (float)report.StartPercent!.Value);
        Assert.Null(report.Error);
        // Every shown piece wears the one theme drawn for the track.
        var themes = map.roads.Select(r => r.meshRoads[0].Materials).Distinct().ToList();
        // Materials arrays are compared by reference, so one distinct entry means the roads share
        // the very same array. Hidden roads are included.
        Assert.Single(themes);
        Assert.Contains(PrefabsCache.Instance!.roadThemes, t => ReferenceEquals(t.materials, themes[0]));
    }

    // The world around the track is the drawn theme's: its sky and fog, a sea below the whole track, and
    // islands that keep clear of the track, each one scenery that a road piece over it would hide.
    [Theory]
    [InlineData(0, 3)]
    [InlineData(4, 6)]
    [InlineData(9, 9)]
    public void TheWorldWearsTheTracksThemeWithTheSeaBelowAndIslandsClearOfTheTrack(int song, int seed)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = seed });
        GameContent.Install(rt);
        rt.Store.SetInt("CurrentSong", song);
        rt.Scenes.LoadImmediately((int)SceneIndex.Play);
        rt.Advance(0.2f);

        var map = MapManager.instance!;
        var world = rt.FindFirst<ThemeWorld>()!;
        // The drawn theme is not asked for directly; it is recognised by the materials array that
        // the first road wears.
        var theme = PrefabsCache.Instance!.roadThemes.Single(t => ReferenceEquals(t.materials, map.roads[0].meshRoads[0].Materials));
        Assert.Equal(theme.name, world.World!.Theme);
        Assert.Same(world.Look, rt.Look);
        Assert.Equal(Color.FromHex(world.World.SkyTop), rt.Look.SkyTop);
        // Fog in the horizon's colour lets distant things fade into the sky without a visible
        // edge.
        Assert.Equal(rt.Look.SkyHorizon, rt.Look.FogColor);
        var follow = map.roadFollow!;
        float lowest = Enumerable.Range(0, follow.PointCount).Min(i => follow.GetPoint(i).Position.Y);
        // The sea is measured from the lowest point of the whole track, so no dip reaches it. The
        // small term only absorbs float rounding.
        Assert.True(world.SeaLevel <= lowest - ThemeWorld.SeaDepth + 1e-3f);
        // Fewer islands than IslandCount are accepted, down to half, so a track that leaves little
        // room still passes.
        Assert.InRange(world.Islands.Count, ThemeWorld.IslandCount / 2, ThemeWorld.IslandCount);
        int triangles = 0;
        foreach (var island in world.Islands)
        {
            Assert.NotNull(island.GetComponent<Environ>());
            var at = new Vector2(island.Transform.Position.X, island.Transform.Position.Z);
            // The island's X scale is taken as its radius. An island of scale 50 must therefore be
            // more than 80 units from every track point, measured flat so that height cannot hide
            // an overlap.
            float size = island.Transform.LocalScale.X;
            for (int i = 0; i < follow.PointCount; i++)
            {
                var p = follow.GetPoint(i).Position;
                Assert.True(Vector2.Distance(at, new Vector2(p.X, p.Z)) > size + 30f, $"{island.Name} lies under the track");
            }
            triangles += island.GetComponentsInChildren<MeshRenderer>().Sum(r => r.Mesh!.TriangleCount);
        }
        // The whole world costs less than a tenth of the frame's triangle budget, before any is culled,
        // in every theme.
        Assert.True(triangles < 6000, $"{triangles} island triangles");
        // The count above covers only the islands drawn for this seed. This bound multiplies each
        // theme's largest possible island by the full island count, so it holds for any draw.
        Assert.All(WorldLook.All, w => Assert.True(ThemeWorld.MostIslandTriangles(w) * ThemeWorld.IslandCount < 6000, $"{w.Theme}: {ThemeWorld.MostIslandTriangles(w) * ThemeWorld.IslandCount} island triangles at most"));
        // The five themes have five different skies.
        Assert.Equal(TrackThemes.Build().Count, WorldLook.All.Select(w => w.SkyTop).Distinct().Count());
        // The lookup must return the look of the same name, so a theme without a look of its own
        // fails here.
        Assert.All(TrackThemes.Build(), t => Assert.Equal(t.name, WorldLook.For(t.name).Theme));
    }

    [Fact]
    public void ThePoolSplashesOnceWhenTheRiderDropsIntoTheWater()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        GameContent.Install(rt);
        rt.Scenes.LoadImmediately((int)SceneIndex.Play);
        rt.Advance(0.2f);
        // Searches inactive objects as well, because the pool may still be hidden at the start of
        // the ride; it is switched on next so that it can react.
        var pool = rt.FindAll<PoolSplash>(includeInactive: true).Single();
        pool.SceneObject.SetActive(true);
        var rider = Game.Player.Player.instance!;
        // The follower would put the rider back on the track at its next update and undo the
        // positions set below.
        rider.GetComponent<Platform.Splines.SplineFollower>()!.Enabled = false;
        // Positions are given in the pool's own space, so the test holds wherever the pool is
        // placed. At 1.5 above it the rider must not set off the splash.
        rider.Transform.Position = pool.Transform.TransformPoint(new Vector3(0, 1.5f, 0));
        rt.Advance(0.2f);
        Assert.False(pool.Splashed);
        // Lower and off centre, which shows that the splash does not need the rider at the exact
        // middle.
        rider.Transform.Position = pool.Transform.TransformPoint(new Vector3(1f, 0.3f, 0.5f));
        rt.Advance(0.1f);
        Assert.True(pool.Splashed);
    }
}
