using System.Numerics;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.Splines;

namespace Floatline.Game.Level;

/// <summary>
/// A road piece: its own spline (whose points go into the follow spline), the end point where the next
/// piece starts, the meshes that take the track's theme, and what items it may carry. Traps are drawn
/// once when the track is set up and stay for the scene; coins and clone pick-ups are drawn afresh each
/// time the piece is shown and go back to the pool when it is hidden.
/// </summary>
public class Road : Component
{
    public int id;
    public Spline? computer;
    public Transform? endPoint;
    public MeshRenderer[] meshRoads = Array.Empty<MeshRenderer>();
    public bool randomTrap;
    public int percentRandomTrap;
    public List<TrapId> listTrap = new();
    public List<TrapId> listTrapInRoad = new();
    public List<float> sampleTraps = new();
    public int minTrap;
    public int maxTrap;
    public bool randomCoin;
    public int percentRandomCoins;
    public bool randomPosCoins;
    public TrapId? prefabsCoin;
    public List<TrapId> coins = new();
    /// <summary>Moves a coin's percent (given the coins' spacing as a percent) onto a beat of the music; none leaves coins as placed.</summary>
    [NotCopied] public Func<float, float, float>? coinBeat;
    public bool randomClone;
    public bool randomPosClone;
    public int minClone;
    public int maxClone;
    public TrapId? prefabsClone;
    public List<TrapId> clones = new();

    /// <summary>Distance, in units, within which the start area's items are cleared around the rider.</summary>
    private const float FirstRoadClearRadius = 5f;

    /// <summary>How far ahead of the rider the start clears: about the rider's first two seconds of travel.</summary>
    public const float FirstSecondsClearAhead = 17f;

    // The run's track stream when a track is being built, so the pieces' draws follow the track's.
    private GameRandom Random => MapManager.instance is { IsDestroyed: false } map ? map.TrackRandom : Runtime.Random;

    /// <summary>The piece's own sample count (n): one sample per control point of its spline.</summary>
    public int SampleCount => computer?.SampleCount ?? 0;

    /// <summary>
    /// Places this piece's traps on the follow spline <paramref name="computer"/>: <paramref name="startPercent"/>
    /// is the follow-spline percent of the piece's first point, <paramref name="startFollowPercent"/> the rider's
    /// start and <paramref name="sample"/> the follow spline's length in samples (S).
    /// </summary>
    public void RandomTrap(Spline computer, float startPercent, float startFollowPercent, float sample)
    {
        if (!randomTrap || listTrap.Count == 0) return;
        int a = Random.Range(0, 101);
        if (a > percentRandomTrap) return;
        var t = listTrap[Random.Range(0, listTrap.Count)];
        int n = SampleCount;
        int c = (int)((n - 1) / t.minDistance);
        if (c < minTrap)
        {
            Runtime.Log.Info("ERROR :  " + c + "     " + n);
            return;
        }
        int count = Random.Range(minTrap, Math.Min(maxTrap, c));
        sampleTraps.Clear();
        float step = 1f / (sample + 1f);
        for (int i = 0; i < count; i++)
        {
            float p = startPercent + t.minDistance * step * i;
            if (p >= 1f) break;
            // A trap armed before the rider's start would never be seen arming; later positions may still fit.
            if (p - t.distanceActive * step < startFollowPercent) continue;
            var trap = t.Spawn();
            listTrapInRoad.Add(trap);
            var pos = trap.posSpline!;
            pos.Spline = computer;
            pos.Percent = p;
            trap.Transform.SetParent(Transform, keepWorld: true);
            trap.percentActive = ((sample + 1f) * p - trap.distanceActive) / (sample + 1f);
            ApplyKindRule(trap, pos);
            sampleTraps.Add(p);
        }
        CycleCoins();
    }

    private void ApplyKindRule(TrapId trap, SplinePositioner pos)
    {
        switch (trap.id)
        {
            case 1 or 3 or 4 or 8 or 9 or 10:
                pos.RotationOffset = new Vector3(0, DrawYaw(), 0);
                break;
            case 2:
            {
                float yaw = DrawYaw();
                pos.RotationOffset = new Vector3(0, yaw, 0);
                trap.RotationTrap(new Vector2(0, yaw));
                break;
            }
            case 5:
            {
                float x = Random.Range(-0.35f, 0.35f);
                pos.Offset = new Vector2(x, MathF.Abs(x / 0.35f) * 0.1f - 0.1f);
                break;
            }
        }
    }

    private float DrawYaw() => Random.Range(0, 2) == 0 ? 0f : 180f;

    /// <summary>Takes a coin from the pool and gives it straight back, 20 times, so the coin pool is warm.</summary>
    private void CycleCoins()
    {
        if (prefabsCoin is null) return;
        for (int i = 0; i < 20; i++) prefabsCoin.Spawn().Recycle();
    }

    /// <summary>Places coins along the piece's own spline, unless the chance says no.</summary>
    public void RandomCoin()
    {
        if (!randomCoin || prefabsCoin is null || computer is null) return;
        if (randomTrap)
        {
            int a = Random.Range(0, 101);
            if (a >= percentRandomCoins) return;
        }
        float d = prefabsCoin.minDistance;
        int n = SampleCount;
        int c = (int)((n - 1) / d);
        int count = sampleTraps.Count < 2 ? c : Random.Range(Math.Min(c, 3), 5);
        for (int i = 0; i < count; i++)
        {
            float p = 0.1f + d / (n - 1) * i;
            if (p >= 1f) break;
            if (coinBeat is not null) p = coinBeat(p, d / (n - 1));
            var coin = prefabsCoin.Spawn();
            var pos = coin.posSpline!;
            pos.Spline = computer;
            pos.Percent = p;
            coin.Transform.SetParent(Transform, keepWorld: true);
            if (randomPosCoins)
            {
                float x = Random.Range(-0.35f, 0.35f);
                pos.Offset = new Vector2(x, 0.1f + MathF.Abs(x / 0.35f) * 0.1f);
            }
            else pos.Offset = new Vector2(0, 0.1f);
            coins.Add(coin);
        }
    }

    /// <summary>Places clone pick-ups on pieces without traps or without coins.</summary>
    public void RandomClone()
    {
        if (!randomClone || prefabsClone is null || computer is null) return;
        if (sampleTraps.Count > 0 && coins.Count > 0) return;
        int k = sampleTraps.Count >= 4 ? Random.Range(0, 3) : Random.Range(minClone, maxClone);
        if (k < 1) return;
        int n = SampleCount;
        float spacing = prefabsCoin?.minDistance ?? 0f;
        float b = 0;
        for (int placed = 0; placed < k;)
        {
            var clone = prefabsClone.Spawn();
            var follower = clone.followerSpline!;
            // A reused pick-up may have been knocked off its spline last time.
            follower.Enabled = true;
            follower.Spline = computer;
            follower.StartPosition = b;
            follower.FollowSpeed = 0;
            clone.Transform.SetParent(Transform, keepWorld: true);
            if (randomPosClone)
            {
                float x = Random.Range(-0.35f, 0.35f);
                follower.Offset = new Vector2(x, MathF.Abs(x / 0.35f) * 0.1f - 0.1f);
            }
            else follower.Offset = new Vector2(0, -0.1f);
            clones.Add(clone);
            placed++;
            float s = Random.Range(0f, 5.5f);
            b += (s + spacing) / (n - 1);
            if (b >= 1f) break;
        }
    }

    /// <summary>A key at the end of this piece.</summary>
    public void RandomKeys(SplinePositioner keyPrefabs)
    {
        var key = keyPrefabs.Spawn(Transform);
        key.Spline = computer;
        key.Percent = 1;
    }

    /// <summary>
    /// Makes room, while the track is built, for the coins and clones a showing places on the piece, and
    /// measures its spline for the clones that slide along it, so the piece's first showing during the run
    /// does not grow its lists or make the spline's length table.
    /// </summary>
    public void ReserveItems()
    {
        const int Coins = 16, Clones = 8;
        coins.EnsureCapacity(Coins);
        clones.EnsureCapacity(Clones);
        Transform.ReserveChildren(Coins + Clones);
        computer?.PrepareTravel();
    }

    public void ShowActive()
    {
        RandomCoin();
        RandomClone();
        SceneObject.SetActive(true);
    }

    public void DisActive()
    {
        foreach (var coin in coins)
            if (coin is not null && !coin.SceneObject.IsDestroyed) coin.Recycle();
        foreach (var clone in clones)
        {
            if (clone is null || clone.SceneObject.IsDestroyed) Runtime.Log.Info("[Game] clone null");
            else clone.Recycle();
        }
        SceneObject.SetActive(false);
        coins.Clear();
        clones.Clear();
    }

    /// <summary>Gives every material of <paramref name="theme"/> to each road mesh.</summary>
    public void SetThemeRoad(RoadTheme theme)
    {
        foreach (var renderer in meshRoads) renderer.Materials = theme.materials;
    }

    /// <summary>
    /// Clears the items placed under or right around the rider at the start, and those ahead of it within
    /// its first seconds of travel, so nothing sits in the rider's face as the run begins: coins, then
    /// clone pick-ups. Items behind the rider are left. Cleared items leave the piece's lists, so hiding
    /// the piece later does not give them back a second time.
    /// </summary>
    public void SetFirstRoad()
    {
        var rider = Runtime.FindFirst<ITrackRider>();
        if (rider is null) return;
        var at = rider.Transform.Position;
        var ahead = rider.Transform.Forward;
        ClearNear(coins, at, ahead);
        ClearNear(clones, at, ahead);
    }

    private static void ClearNear(List<TrapId> items, Vector3 at, Vector3 ahead)
    {
        // The items are walked in order but a far one no longer ends the walk: a rider starting in the
        // middle of a piece has that piece's first items far behind it and the next ones in its face.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item is null || item.SceneObject.IsDestroyed) continue;
            var offset = item.Transform.Position - at;
            float distance = offset.Length();
            bool inFace = Vector3.Dot(offset, ahead) > 0 && distance <= FirstSecondsClearAhead;
            if (distance > FirstRoadClearRadius && !inFace) continue;
            item.Recycle();
            items.RemoveAt(i);
        }
    }
}
