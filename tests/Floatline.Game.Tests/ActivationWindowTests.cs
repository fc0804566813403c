/*
 * Checks how MapManager shows road pieces and arming triggers around a ride position, given as a
 * fraction of the track from 0 to 1, and how trigger volumes react to bodies entering them. Window
 * fills the road lists of a disabled map by hand, while Track and CoinTrack register segments and
 * prefabs and then enable the map so that it builds its own track. The position tests call
 * SetListRoadAppear directly instead of moving a rider. The trigger tests tick once with the body
 * outside and once after moving it in, because it is the entry that sets things off.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Physics;
using Floatline.Platform.Splines;
using static Floatline.Game.Tests.RoadFixtures;

namespace Floatline.Game.Tests;

public class ActivationWindowTests
{
    /// <summary>Ten hidden pieces ending at 0.1, 0.2, ... 1.0 of the track.</summary>
    private static MapManager Window(Runtime rt)
    {
        var map = InactiveMapManager();
        var template = StraightPiece(5);
        for (int k = 0; k < 10; k++)
        {
            var road = rt.Instantiate(template);
            road.SceneObject.SetActive(false);
            map.roads.Add(road);
            map.percentRoads.Add((k + 1) / 10f);
        }
        // Left disabled: enabling would build a track from the song.
        return map;
    }

    /// <summary>
    /// Reads the visible pieces from the scene objects themselves, as indices in track order, so
    /// the result does not depend on the map's own bookkeeping in roadActive.
    /// </summary>
    private static int[] Shown(MapManager map) => Enumerable.Range(0, map.roads.Count).Where(k => map.roads[k].SceneObject.ActiveSelf).ToArray();

    [Fact]
    public void ThePieceAheadShowsNearTheEndOfTheOneBeforeAndPiecesWellBehindHide()
    {
        using var rt = CreateRuntime();
        var map = Window(rt);

        // Position 0.27 lies in piece 2, which covers 0.2 to 0.3. The piece behind it is kept, and
        // piece 3 is already shown because the end of piece 2 is near.
        map.SetListRoadAppear(0.27f);
        Assert.Equal(new[] { 1, 2, 3 }, Shown(map));
        Assert.Equal(3, map.endIndex);
        Assert.Equal(new[] { 1, 2, 3 }, map.roadActive.Select(r => map.roads.IndexOf(r)));

        // Half way through piece 3 the next piece is still hidden, and piece 1 has just been
        // dropped; startIndex now points at that dropped piece.
        map.SetListRoadAppear(0.35f);
        Assert.Equal(new[] { 2, 3 }, Shown(map));
        Assert.Equal(1, map.startIndex);

        // At 61% of piece 3 the next piece appears, so the switch lies somewhere between 50% and
        // 61% of a piece. The two positions are kept close together to pin it.
        map.SetListRoadAppear(0.361f);
        Assert.Equal(new[] { 2, 3, 4 }, Shown(map));
        // Only the first update collects the start area.
        Assert.Equal(3, map.roadActive.Count);
    }

    /// <summary>
    /// At 0.99 the rider is far enough into the last piece for the next one to be due, yet index 9
    /// is the end of the list. The window has to stop there instead of reading past it.
    /// </summary>
    [Fact]
    public void TheLastPieceIsShownButNothingFollowsIt()
    {
        using var rt = CreateRuntime();
        var map = Window(rt);
        map.SetListRoadAppear(0.99f);
        Assert.Equal(9, map.endIndex);
        Assert.Contains(9, Shown(map));
    }

    /// <summary>
    /// The first piece has no piece before it, so the window must not depend on one. The same
    /// switch applies as further on: 0.05 is half way through the piece and shows it alone, 0.07 is
    /// 70% and brings in the next.
    /// </summary>
    [Fact]
    public void ARiderStartingOnTheFirstPieceSeesIt()
    {
        using var rt = CreateRuntime();
        var map = Window(rt);
        map.SetListRoadAppear(0.05f);
        Assert.Equal(new[] { 0 }, Shown(map));
        map.SetListRoadAppear(0.07f);
        Assert.Equal(new[] { 0, 1 }, Shown(map));
    }

    /// <summary>
    /// Counts StartAttack calls, so the test can tell a trap that was started once from one that
    /// was merely made visible or was started twice.
    /// </summary>
    private sealed class Recorder : TrapBase
    {
        public int attacks;
        public override void StartAttack() => attacks++;
    }

    /// <summary>
    /// The two cases differ only in the layer of the moving body. For the rider the hidden trap is
    /// shown and started once, and the trigger switches itself off; a body on the coin layer leaves
    /// all three as they were.
    /// </summary>
    [Theory]
    [InlineData((int)LayerIngame.Player, true)]
    [InlineData((int)LayerIngame.Coins, false)]
    public void AnArmingTriggerStartsItsTrapOnlyForTheRider(int layer, bool arms)
    {
        using var rt = CreateRuntime();
        var trapObj = new SceneObject("trap");
        var trap = trapObj.AddComponent<TrapId>();
        var behaviour = trapObj.AddComponent<Recorder>();
        trap.traps.Add(behaviour);
        trapObj.SetActive(false);
        var trigger = new SceneObject("arm");
        trigger.Layer = (int)LayerIngame.CheckHitTrap;
        trigger.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.5f);
        trigger.AddComponent<ActiveTrapObj>().trapActive = trap;
        var rider = new SceneObject("rider") { Layer = layer };
        // The body starts clear of the trigger: its front is at z = -2.7, while the box reaches
        // only to -0.25. The first tick records it outside, so the move to the origin counts as an
        // entry.
        rider.Transform.Position = new Vector3(0, 0, -3);
        rider.AddComponent<SphereCollider>().Radius = 0.3f;

        rt.Tick(0.02f);
        rider.Transform.Position = Vector3.Zero;
        rt.Tick(0.02f);

        Assert.Equal(arms ? 1 : 0, behaviour.attacks);
        Assert.Equal(arms, trapObj.ActiveSelf);
        Assert.Equal(!arms, trigger.ActiveSelf);
    }

    [Fact]
    public void SetupThemesHidesAndArmsEveryTrapOnTheFollowSpline()
    {
        using var rt = CreateRuntime(new GameRandom(4), songSeconds: 20);
        var cache = new AssetDataCache();
        cache.eseaMaps.Add(Segment(51, 0, 0));
        cache.mediumMaps.Add(Segment(51, 0, 0));
        RegisterSegments(rt, cache);
        var piece = StraightPiece(51);
        piece.randomTrap = true;
        // A chance of 100 with at least one trap a piece makes sure there are traps to check,
        // whatever the seeded random draws.
        piece.percentRandomTrap = 100;
        piece.minTrap = 1;
        piece.maxTrap = 3;
        piece.listTrap.Add(Item("trap", 6, 10, distanceActive: 5));
        piece.meshRoads = new[] { piece.SceneObject.AddComponent<Platform.Rendering.MeshRenderer>() };
        var prefabs = Prefabs(piece);
        rt.Resources.Register("PrefabsCache", () => prefabs);
        AddGameManager();
        var map = InactiveMapManager();
        var arm = SceneObject.CreateTemplate("arm");
        map.activeObj = arm.AddComponent<ActiveTrapObj>();
        map.activeObj.splinePos = arm.AddComponent<SplinePositioner>();
        map.key = SceneObject.CreateTemplate("key").AddComponent<SplinePositioner>();
        // Enabling the map is what builds the track, so the segments, the prefabs, the game
        // manager and the map's own templates all have to be in place by now.
        map.SceneObject.SetActive(true);
        rt.Tick(1 / 60f);

        Assert.Equal(map.roads.Count * 51, map.totalSample);
        Assert.NotEmpty(map.traps);
        // Each trap must have one trigger, placed on the follow spline at the fraction where that
        // trap is due to arm. The fractions are compared to six decimals because one is a float
        // and the other a double.
        var triggers = rt.FindAll<ActiveTrapObj>();
        Assert.Equal(map.traps.Count, triggers.Count);
        Assert.All(triggers, t => Assert.Equal(t.trapActive!.percentActive, (float)t.splinePos!.Percent, 6));
        // Assert.Same demands the theme's own material array on each piece, not an equal copy.
        Assert.All(map.roads, r => Assert.Same(prefabs.roadThemes[0].materials, r.meshRoads[0].Materials));
        Assert.All(map.traps, t => Assert.True(t.percentActive >= map.startPositonMap));
        // The key is spawned under the last piece, and the map's target has to stand at the same
        // point. Single also fails if a second key was spawned.
        var key = map.roads[^1].SceneObject.GetComponentsInChildren<SplinePositioner>(includeInactive: true).Single(p => p.Name == "key");
        Assert.True(Vector3.Distance(map.target!.Position, key.Transform.Position) < 1e-3f);
    }

    /// <summary>A track for a song of that length, its traps' arming triggers spawned, before the ride.</summary>
    private static MapManager Track(Runtime rt, float songSeconds)
    {
        var cache = new AssetDataCache();
        cache.eseaMaps.Add(Segment(51, 0, 0));
        // Ten pieces a segment: long songs fill within the catalogue's 100 passes.
        cache.mediumMaps.Add(Segment(501, 0, Enumerable.Repeat(0, 10).ToArray()));
        // The 501 samples of the long segment equal ten pieces of 51 with the nine joints counted
        // once: 510 - 9.
        RegisterSegments(rt, cache);
        var piece = StraightPiece(51);
        piece.randomTrap = true;
        piece.percentRandomTrap = 100;
        piece.minTrap = 1;
        piece.maxTrap = 3;
        piece.listTrap.Add(Item("trap", 6, 10, distanceActive: 5));
        piece.meshRoads = new[] { piece.SceneObject.AddComponent<Platform.Rendering.MeshRenderer>() };
        var prefabs = Prefabs(piece);
        rt.Resources.Register("PrefabsCache", () => prefabs);
        AddGameManager();
        var map = InactiveMapManager();
        var arm = SceneObject.CreateTemplate("arm");
        // The arming template gets a real collider here, since the rides count live physics
        // volumes and a trigger without one would not show up in that count.
        arm.AddComponent<BoxCollider>();
        map.activeObj = arm.AddComponent<ActiveTrapObj>();
        map.activeObj.splinePos = arm.AddComponent<SplinePositioner>();
        map.key = SceneObject.CreateTemplate("key").AddComponent<SplinePositioner>();
        map.SceneObject.SetActive(true);
        rt.Tick(1 / 60f);
        return map;
    }

    /// <summary>The most pieces shown and volumes live at once over a ride from the start to the pool.</summary>
    private static (int pieces, int volumes, float reachSeconds) Ride(float songSeconds)
    {
        using var rt = CreateRuntime(new GameRandom(7), songSeconds: songSeconds);
        var map = Track(rt, songSeconds);
        int pieces = 0, volumes = 0;
        // Half a sample a step keeps the ride from jumping over a piece or a trigger. Both peaks
        // are read after each window update, with no frame ticked in between.
        float step = 0.5f / map.totalSample;
        for (float p = map.startPositonMap; p <= 1f; p += step)
        {
            map.SetListRoadAppear(p);
            pieces = Math.Max(pieces, map.roads.Count(r => r.SceneObject.ActiveSelf));
            volumes = Math.Max(volumes, rt.Physics.ColliderCount);
        }
        // How far ahead the window reaches, in seconds of riding.
        return (pieces, volumes, map.WindowPercent * songSeconds);
    }

    [Fact]
    public void ShownPiecesAndLiveVolumesDoNotGrowWithTheSongsLength()
    {
        // Both rides use the same random seed, so the song length, 180 against 1200 seconds, is
        // what differs. The limits come from the short ride and not from fixed numbers, which lets
        // the piece design change without touching the test.
        var shipped = Ride(180);
        var long20 = Ride(20 * 60);
        Assert.True(long20.pieces <= shipped.pieces, $"{long20.pieces} pieces shown on a 20-minute track, {shipped.pieces} on a 3-minute one");
        Assert.True(long20.volumes <= shipped.volumes + 1, $"{long20.volumes} volumes live on a 20-minute track, {shipped.volumes} on a 3-minute one");
        // Without this lower bound, a window shrunk to almost nothing would pass the two limits
        // above. The share of the track is turned into seconds: 0.002 of a 1200-second song would
        // be 2.4 seconds.
        Assert.True(long20.reachSeconds >= 1.5f, $"hazards shown {long20.reachSeconds:F1} s ahead");
    }

    [Fact]
    public void ArmingTriggersOutsideALongTracksWindowWaitAndOnesUsedStayOff()
    {
        using var rt = CreateRuntime(new GameRandom(7), songSeconds: 20 * 60);
        var map = Track(rt, 20 * 60);
        // Inactive objects have to be included, because on a track this long the triggers outside
        // the window are switched off and a plain search would miss them.
        var triggers = rt.FindAll<ActiveTrapObj>(includeInactive: true);
        Assert.Equal(map.traps.Count, triggers.Count);
        // The trap nearest the end is the one surest to lie outside the window at the start, so
        // its trigger must still be off.
        var far = triggers.MaxBy(t => t.trapActive!.percentActive)!;
        Assert.False(far.SceneObject.ActiveSelf);
        float at = far.trapActive!.percentActive;
        // Half a window before the trap is within reach, so the trigger has to come on.
        map.SetListRoadAppear(at - map.WindowPercent * 0.5f);
        Assert.True(far.SceneObject.ActiveSelf);
        // The rider goes through it; put back a little (a revive), it does not arm the trap again.
        far.used = true;
        far.SceneObject.SetActive(false);
        // Riding two windows past the trigger and then returning takes it out of the window and
        // back in. Being in range would normally switch it on again; the used flag is what has to
        // keep it off.
        map.SetListRoadAppear(at + map.WindowPercent * 2);
        map.SetListRoadAppear(at - map.WindowPercent * 0.5f);
        Assert.False(far.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Ignores the start values it is given, so the rider stays exactly where a test puts it and
    /// distances to the coins can be measured from a known point.
    /// </summary>
    private sealed class StillRider : Component, ITrackRider
    {
        public void SetValueStart(Spline road, float startPos, float timeFollow) { }
    }

    /// <summary>A song of straight pieces with coins drawn on them, a rider standing still, one frame ticked.</summary>
    private static (MapManager map, StillRider rider) CoinTrack(Runtime rt)
    {
        var piece = StraightPiece(21);
        piece.randomCoin = true;
        piece.prefabsCoin = Item("coin", 0, 3);
        var cache = new AssetDataCache();
        cache.eseaMaps.Add(Segment(21, 0, 0));
        cache.mediumMaps.Add(Segment(21, 0, 0));
        RegisterSegments(rt, cache);
        rt.Resources.Register("PrefabsCache", () => Prefabs(piece));
        // The coins drawn on the pieces come from this pool, so it must exist before the map is
        // enabled. Its spawnedObjects is what the clearing test later counts.
        PoolManager.CreatePool(piece.prefabsCoin, 0);
        AddGameManager();
        var rider = new SceneObject("rider").AddComponent<StillRider>();
        var map = InactiveMapManager();
        map.SceneObject.SetActive(true);
        rt.Tick(1 / 60f);
        return (map, rider);
    }

    [Fact]
    public void TheStartAreaIsClearedAroundTheRiderHalfASecondLaterOnce()
    {
        using var rt = CreateRuntime(new ScriptedRandom(), songSeconds: 4);
        var (map, rider) = CoinTrack(rt);
        // The rider stands at the beginning of the first piece, where coins were just drawn.
        var start = map.roadFollow!.EvaluatePosition(0);
        rider.Transform.Position = start;
        var first = map.roads[0];
        Assert.True(first.SceneObject.ActiveSelf);
        // The count before clearing is the reference, and the check after it makes sure a coin
        // really lies within 5 units of the rider. Otherwise the test could pass with nothing to
        // clear.
        int placed = first.coins.Count;
        Assert.Contains(first.coins, c => Vector3.Distance(c.Transform.Position, start) <= 5f);

        // At 0.4 seconds nothing may have changed; at 0.6 the half-second delay has passed. The
        // remaining count must lie between 1 and placed - 1, so the clearing takes some coins but
        // not the whole piece.
        rt.Advance(0.4f);
        Assert.Equal(placed, first.coins.Count);
        rt.Advance(0.2f);
        Assert.InRange(first.coins.Count, 1, placed - 1);
        Assert.DoesNotContain(first.coins, c => Vector3.Distance(c.Transform.Position, start) <= 5f);
        // Nor is any left in the rider's first two seconds ahead.
        Assert.DoesNotContain(first.coins, c => Vector3.Distance(c.Transform.Position, start) <= Road.FirstSecondsClearAhead);
        // Cleared coins left the piece's list: hiding it gives back only the coins still on it.
        int outstanding = PoolManager.Instance.spawnedObjects.Count;
        int left = first.coins.Count;
        // Hiding the piece returns the coins in its list to the pool. If 40 objects were out and
        // 12 coins were left, 28 must remain out; a cleared coin still in the list would upset
        // that sum.
        first.DisActive();
        Assert.Equal(outstanding - left, PoolManager.Instance.spawnedObjects.Count);
    }

    // A rider starting in the middle of a piece has that piece's first coins far behind it: they no
    // longer stop the clearing of the coins in its face.
    [Fact]
    public void AStartInTheMiddleOfAPieceClearsTheCoinsAheadAndLeavesThoseBehind()
    {
        using var rt = CreateRuntime(new ScriptedRandom(), songSeconds: 4);
        var (map, rider) = CoinTrack(rt);
        var first = map.roads[0];
        var start = first.computer!.EvaluatePosition(0.45);
        rider.Transform.SetPositionAndRotation(start, Platform.MathUtil.LookRotation(first.computer.Evaluate(0.45).Forward, Vector3.UnitY));
        // A coin counts as behind only if it is on the far side of the rider's facing direction
        // and more than 5 units away. One closer than that has to go even when it is at the
        // rider's back.
        bool Behind(TrapId c) => Vector3.Dot(c.Transform.Position - start, rider.Transform.Forward) < 0 && Vector3.Distance(c.Transform.Position, start) > 5f;
        // Both groups must exist before the clearing, or the checks below would hold for an empty
        // set. The number behind is compared again at the end to show that none of them was taken.
        int behind = first.coins.Count(Behind);
        Assert.True(behind > 0);
        Assert.Contains(first.coins, c => !Behind(c));
        rt.Advance(0.6f);
        Assert.All(first.coins, c => Assert.True(Behind(c) || Vector3.Distance(c.Transform.Position, start) > Road.FirstSecondsClearAhead));
        Assert.Equal(behind, first.coins.Count(Behind));
    }

    [Fact]
    public void AnObstacleDroppingIntoTheRoadSplashesAndTheSplashGoesBackASecondLater()
    {
        using var rt = CreateRuntime();
        var splash = SceneObject.CreateTemplate("splash");
        // The splash is taken from a pool, so spawnedObjects shows when it is out and when it has
        // been returned.
        PoolManager.CreatePool(splash, 1);
        var road = new SceneObject("road") { Layer = 27 };
        road.AddComponent<BoxCollider>().Size = new Vector3(1, 0.1f, 1);
        road.AddComponent<HitRoad>().splash = splash;
        var block = new SceneObject("block") { Layer = (int)LayerIngame.Obs };
        // The block starts at a height of 2, clear of the thin road box, and is then moved into
        // it, which gives the physics an entry to report.
        block.Transform.Position = new Vector3(0, 2, 0);
        block.AddComponent<SphereCollider>().Radius = 0.2f;
        rt.Tick(0.02f);
        block.Transform.Position = Vector3.Zero;
        rt.Tick(0.02f);
        var copy = Assert.Single(PoolManager.Instance.spawnedObjects.Keys);
        Assert.Equal(new Vector3(0.65f, 1, 1), copy.Transform.LocalScale);
        // After 1.1 seconds in small steps the copy must be out of the spawned list and inactive:
        // it is handed back for reuse.
        rt.Advance(1.1f, 0.02f);
        Assert.Empty(PoolManager.Instance.spawnedObjects);
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void TheRiderNearingAClonePickUpSetsItSliding()
    {
        using var rt = CreateRuntime();
        var clone = rt.Instantiate(Item("clone", 0, 0, follower: true));
        var twin = new SceneObject("twin", clone.Transform).AddComponent<Floatline.Game.Player.Clone>();
        // The twin moves through the follower of the clone it belongs to, so the speed is checked
        // on that follower and not on the twin.
        twin.splineFollower = clone.followerSpline;
        var volume = new SceneObject("start") { Layer = 26 };
        volume.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var active = volume.AddComponent<ActiveClone>();
        // The volume reacts to the layers in this mask, so the rider below has to be on the player
        // layer to set the clone off.
        active.playerLayerMask = LayerMask.Of((int)LayerIngame.Player);
        active.clone = twin;
        var rider = new SceneObject("rider") { Layer = (int)LayerIngame.Player };
        rider.Transform.Position = new Vector3(0, 0, -5);
        rider.AddComponent<SphereCollider>().Radius = 0.2f;
        rt.Tick(0.02f);
        // The rider goes from z = -5 to the centre of a box that reaches only to -1, so it enters
        // between the two ticks. The follower's speed of 2 shows that the slide has begun.
        rider.Transform.Position = Vector3.Zero;
        rt.Tick(0.02f);
        Assert.Equal(2f, clone.followerSpline!.FollowSpeed);
    }
}
