/*
 * Tests how a Road piece places traps, coins, clones and a key on itself. Piece builds one live
 * road, and each test tunes its fields, then calls one placement method and reads back the lists
 * the road keeps. Scripted draws are consumed in order, so each script mirrors the sequence of
 * choices in the road code: chance first, then count, then per-item values. Trap positions are
 * fractions of the long follow spline, while coins and clones use fractions of the piece itself.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Splines;
using static Floatline.Game.Tests.RoadFixtures;

namespace Floatline.Game.Tests;

public class RoadPlacementTests
{
    private const float S = 199; // the follow spline's samples: 200 points

    private static Spline FollowSpline()
    {
        var spline = new SceneObject("RoadFollow").AddComponent<Spline>();
        // One point more than S, because S counts the gaps between points.
        spline.SetPoints(Enumerable.Range(0, (int)S + 1).Select(i => new SplinePoint(new Vector3(0, 0, i * 1.2f))).ToArray());
        return spline;
    }

    /// <summary>A live piece of 51 points carrying one trap template of <paramref name="kind"/> spaced 10 samples.</summary>
    private static Road Piece(Runtime rt, int kind = 6, float distanceActive = 0, int percentTrap = 100)
    {
        var template = StraightPiece(51);
        template.randomTrap = true;
        template.percentRandomTrap = percentTrap;
        template.minTrap = 2;
        template.maxTrap = 4;
        var trap = Item("trap", kind, 10, distanceActive);
        var arm = new SceneObject("arm", trap.Transform);
        // Gives the trap a rotating part, so the rotation test can tell a turn of the arm from a
        // turn of the whole trap.
        trap.objRotate.Add(arm);
        template.listTrap.Add(trap);
        template.prefabsCoin = Item("coin", 0, 3);
        template.prefabsClone = Item("clone", 0, 0, follower: true);
        // The fields are set on the template first; the test then works on an instantiated copy
        // and may change it freely.
        return rt.Instantiate(template);
    }

    /// <summary>
    /// The draw covers 0 to 100, which is 101 values, and traps appear when it is not above the
    /// percent. At 60, draws 0 to 60 succeed, 61 chances in 101; at 0, the draw 0 still succeeds.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(60, 61, false)]
    public void TheTrapChanceIsOneMoreThanItsPercentInOneHundredAndOne(int percent, int draw, bool traps)
    {
        // The second value, 3, is the trap count and is used only when the chance succeeds.
        var random = new ScriptedRandom().Int(draw, 3);
        using var rt = CreateRuntime(random);
        var road = Piece(rt, percentTrap: percent);
        road.RandomTrap(FollowSpline(), 0.2f, 0f, S);
        Assert.Equal(traps, road.listTrapInRoad.Count > 0);
    }

    [Fact]
    public void TrapsAreSpacedOnTheFollowSplineAndArmedAheadButNeverBeforeTheStart()
    {
        // n = 51 and minDistance 10 give room for 5; with 2..4 allowed the draw over [2, 3] picks 3.
        var random = new ScriptedRandom().Int(0, 3);
        using var rt = CreateRuntime(random);
        var road = Piece(rt, distanceActive: 15);
        // One sample is 1 / 200 = 0.005 of the follow spline.
        float step = 1f / (S + 1);
        // The first position's arming point (15 samples before it) lies before the rider's start: skipped.
        float start = 0.2f;
        // Three positions are tried: 0.2, 0.25 and 0.3. Each arms 15 samples, or 0.075, earlier.
        // The first would arm at 0.125, before the rider's start at 0.14, and is dropped; the
        // second arms at 0.175 and stays.
        road.RandomTrap(FollowSpline(), start, start - 12 * step, S);

        var expected = new[] { start + 10 * step, start + 20 * step };
        Assert.Equal(expected, road.sampleTraps);
        Assert.Equal(2, road.listTrapInRoad.Count);
        for (int i = 0; i < 2; i++)
        {
            var trap = road.listTrapInRoad[i];
            Assert.Equal(expected[i], (float)trap.posSpline!.Percent, 6);
            Assert.Equal(expected[i] - 15 * step, trap.percentActive, 6);
            Assert.Same(road.Transform, trap.Transform.Parent);
        }
        // The count is the third recorded call but took the second scripted value, because a draw
        // with a single possible result is recorded without using the script.
        Assert.Equal((2, 4), random.IntCalls[2]);
    }

    [Fact]
    public void APieceTooShortForItsMinimumCarriesNoTrapsAndSaysSo()
    {
        var log = new List<string>();
        using var rt = CreateRuntime(new ScriptedRandom(), log);
        var road = Piece(rt);
        // The piece has room for 5 traps and now needs at least 6, so nothing is placed. The log
        // line gives the room, 5, and then the point count, 51.
        road.minTrap = 6;
        road.RandomTrap(FollowSpline(), 0.2f, 0, S);
        Assert.Empty(road.listTrapInRoad);
        Assert.Contains("ERROR :  5     51", log);
    }

    [Theory]
    [InlineData(1, 1, 180f)]
    [InlineData(4, 0, 0f)]
    [InlineData(10, 1, 180f)]
    [InlineData(2, 1, 180f)]
    [InlineData(6, 1, 0f)]
    public void EveryKindTakesItsOwnRotation(int kind, int yawDraw, float yaw)
    {
        // Chance, then a count of two, then one yaw draw for each trap. Kind 6 takes no yaw from
        // the script and stays at 0 even though a 1 is queued.
        var random = new ScriptedRandom().Int(0, 2, yawDraw, yawDraw);
        using var rt = CreateRuntime(random);
        var road = Piece(rt, kind);
        road.RandomTrap(FollowSpline(), 0.2f, 0, S);
        var trap = road.listTrapInRoad[0];
        Assert.Equal(new Vector3(0, yaw, 0), trap.posSpline!.RotationOffset);
        float armYaw = trap.objRotate[0].Transform.LocalEulerAngles.Y;
        // For kind 2 the arm turns with the same yaw as the trap; for the other kinds listed here
        // it stays at 0.
        Assert.Equal(kind == 2 ? yaw : 0f, armYaw, 3);
    }

    [Theory]
    [InlineData(0.35f, 0f)]
    [InlineData(-0.35f, 0f)]
    [InlineData(0f, -0.1f)]
    public void KindFiveSitsLeftCentreOrRightAndLowestInTheMiddle(float x, float y)
    {
        // Only the first trap's sideways position is scripted. The second trap gets the low end of
        // its range, so the checks read the first.
        var random = new ScriptedRandom().Int(0, 2).Float(x);
        using var rt = CreateRuntime(random);
        var road = Piece(rt, 5);
        road.RandomTrap(FollowSpline(), 0.2f, 0, S);
        var offset = road.listTrapInRoad[0].posSpline!.Offset;
        Assert.Equal(x, offset.X);
        Assert.Equal(y, offset.Y, 5);
    }

    [Fact]
    public void TrapPlacementCyclesTwentyCoinsThroughThePool()
    {
        using var rt = CreateRuntime(new ScriptedRandom());
        var road = Piece(rt);
        PoolManager.CreatePool(road.prefabsCoin!, 3);
        road.RandomTrap(FollowSpline(), 0.2f, 0, S);
        // Had more than three coins been out at once, the pool would have created extra copies and
        // kept them on return. A count still at 3 shows that they were recycled as they went.
        Assert.Equal(3, PoolManager.CountPooled(road.prefabsCoin!.SceneObject));
        Assert.DoesNotContain(PoolManager.Instance.spawnedObjects.Values, t => ReferenceEquals(t, road.prefabsCoin.SceneObject));
    }

    /// <summary>
    /// Coins need a draw strictly below the percent, while traps also accept an equal one. A draw
    /// of 100 therefore gives no coins even at 100 percent.
    /// </summary>
    [Theory]
    [InlineData(100, 99, true)]
    [InlineData(100, 100, false)]
    public void CoinsOnAPieceThatMayCarryTrapsFollowTheirChance(int percent, int draw, bool coins)
    {
        var random = new ScriptedRandom().Int(draw);
        using var rt = CreateRuntime(random);
        var road = Piece(rt);
        road.randomCoin = true;
        road.percentRandomCoins = percent;
        road.RandomCoin();
        Assert.Equal(coins, road.coins.Count > 0);
    }

    [Fact]
    public void CoinsRunFromATenthOfThePieceAtTheirSpacingAndAPieceWithoutTrapsAlwaysGetsThem()
    {
        using var rt = CreateRuntime(new ScriptedRandom());
        var road = Piece(rt);
        road.randomTrap = false;
        road.randomCoin = true;
        // A chance of zero would normally rule coins out; it is not consulted when the piece
        // cannot carry traps.
        road.percentRandomCoins = 0;
        road.RandomCoin();
        // c = 50 / 3 = 16 coins wanted; p = 0.1 + 0.06 i stops at 1 after 15.
        Assert.Equal(15, road.coins.Count);
        // The step is the spacing of 3 over the 50 gaps of the piece, 0.06, so the fifteenth coin
        // sits at 0.94 and a sixteenth would land on 1.
        Assert.Equal(0.1 + 0.06 * 14, road.coins[^1].posSpline!.Percent, 5);
        Assert.All(road.coins, c => Assert.Equal(new Vector2(0, 0.1f), c.posSpline!.Offset));
    }

    [Fact]
    public void APieceWithTwoTrapsGetsBetweenThreeAndFourCoinsAndNoClones()
    {
        // In order: trap chance, trap count, coin chance, coin count.
        var random = new ScriptedRandom().Int(0, 3, 0, 4);
        using var rt = CreateRuntime(random);
        var road = Piece(rt);
        road.randomCoin = true;
        road.percentRandomCoins = 100;
        road.randomClone = true;
        road.minClone = 1;
        road.maxClone = 3;
        road.RandomTrap(FollowSpline(), 0.2f, 0, S);
        // All three traps are kept here, because with no arming distance none of them arms before
        // the start.
        Assert.Equal(3, road.sampleTraps.Count);
        road.ShowActive();
        Assert.Equal(4, road.coins.Count);
        // The exclusive upper bound makes this 3 or 4 coins. It is also the last integer draw, so
        // no clone count was drawn after it.
        Assert.Equal((3, 5), random.IntCalls[^1]);
        Assert.Empty(road.clones);
    }

    [Fact]
    public void ClonesStandStillOnThePieceSpacedByTheCoinDistanceAndADrawnGap()
    {
        // The integer is the number of clones; the floats are the gaps drawn between them.
        var random = new ScriptedRandom().Int(2).Float(2f, 0f);
        using var rt = CreateRuntime(random);
        var road = Piece(rt);
        road.randomClone = true;
        road.minClone = 1;
        road.maxClone = 4;
        road.RandomClone();
        Assert.Equal(2, road.clones.Count);
        Assert.Equal(0.0, road.clones[0].followerSpline!.Percent);
        // The drawn gap of 2 is added to the coin spacing of 3, and 5 over 50 gaps puts the second
        // clone at 0.1.
        Assert.Equal((2 + 3) / 50.0, road.clones[1].followerSpline!.Percent, 6);
        Assert.All(road.clones, c => Assert.Equal(0f, c.followerSpline!.FollowSpeed));
        Assert.All(road.clones, c => Assert.Equal(new Vector2(0, -0.1f), c.followerSpline!.Offset));

        // Destroys a clone the road still lists. DisActive must log it and carry on, so that the
        // piece is still switched off and its list emptied.
        road.clones[1].SceneObject.Destroy();
        var log = new List<string>();
        rt.Log.MessageLogged += (_, m) => log.Add(m);
        road.DisActive();
        Assert.Contains("[Game] clone null", log);
        Assert.False(road.SceneObject.ActiveSelf);
        Assert.Empty(road.clones);
    }

    [Fact]
    public void TheKeySitsAtTheEndOfThePiece()
    {
        using var rt = CreateRuntime();
        var road = Piece(rt);
        var keyTemplate = SceneObject.CreateTemplate("key").AddComponent<SplinePositioner>();
        road.RandomKeys(keyTemplate);
        // The spawned copy keeps the template's name, which is how it is told apart from other
        // positioners under the road.
        var key = road.SceneObject.GetComponentsInChildren<SplinePositioner>().Single(p => p.Name == "key");
        Assert.True(Vector3.Distance(road.endPoint!.Position, key.Transform.Position) < 1e-4f);
    }
}
