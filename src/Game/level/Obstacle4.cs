using System.Collections;
using Floatline.Platform;
using Floatline.Platform.Routines;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Level;

/// <summary>
/// A row of objects that drop one after another by <see cref="yDistance"/> and rise together, forever.
/// The cycle runs on game-time waits, so it pauses with the game and ends for good once the obstacle's
/// piece is hidden (the tweens already under way still finish).
/// <see cref="yStart"/> and <see cref="yEnd"/> are the first object's heights; every object drops from and
/// returns to its own rest height, so a row standing on a slope keeps its slope instead of being levelled
/// to the first object (which would bury the uphill end in the road).
/// </summary>
public class Obstacle4 : Component
{
    public List<Transform> movesOb = new();
    public float yStart;
    public float yEnd;
    public float yDistance = -1.5f;
    public float timeMove = 0.2f;
    public Wait? delay;

    private float[] restHeights = Array.Empty<float>();

    // Put together when the obstacle wakes with the track: the cycle, its movers and the room for the rest
    // heights; the start reads the heights and runs the cycle.
    [NotCopied] private IEnumerator? _cycle;
    [NotCopied] private Wait? _firstWait;

    protected override void Awake()
    {
        restHeights = new float[movesOb.Count];
        _movers = new Mover[movesOb.Count];
        for (int i = 0; i < movesOb.Count; i++) _movers[i] = new Mover(movesOb[i]);
        delay = Wait.Seconds(timeMove + 0.5f);
        _cycle = Cycle();
        _firstWait = Wait.Seconds(0f);
        ReserveRoutines(1);
    }

    protected override void Start()
    {
        if (movesOb.Count == 0)
        {
            Runtime.Log.Error($"Obstacle4 on '{Name}' has nothing to move.");
            return;
        }
        yStart = movesOb[0].Position.Y;
        yEnd = yStart + yDistance;
        if (restHeights.Length != movesOb.Count) restHeights = new float[movesOb.Count];
        for (int i = 0; i < movesOb.Count; i++) restHeights[i] = movesOb[i].Position.Y;
        delay = Wait.Seconds(timeMove + 0.5f, delay);
        StartPooledRoutine(_cycle ?? Cycle());
    }

    private IEnumerator Cycle()
    {
        Wait? wait = _firstWait;
        while (true)
        {
            for (int i = 0; i < movesOb.Count; i++)
            {
                MoveHeight(i, restHeights[i] + yDistance, timeMove * 5f);
                yield return wait = Wait.Seconds(0.1f, wait);
            }
            yield return wait = Wait.Seconds(0.2f + timeMove * 5f, wait);
            for (int i = 0; i < movesOb.Count; i++) MoveHeight(i, restHeights[i], timeMove);
            yield return delay;
        }
    }

    // Per moved object, made on its first move: its height's reader and writer, and its last tween (over
    // by the next move, so it is made into that one).
    [NotCopied] private Mover[] _movers = Array.Empty<Mover>();

    private sealed class Mover(Transform ob)
    {
        public readonly Transform Ob = ob;
        public readonly Func<float> Height = () => ob.Position.Y;
        public readonly Action<float> SetHeight = v =>
        {
            var p = ob.Position;
            ob.Position = p with { Y = v };
        };
        public Tween? Last;
    }

    /// <summary>Tweens only the world height of object <paramref name="i"/>, leaving its sideways and forward position to anything else that moves it.</summary>
    private void MoveHeight(int i, float y, float duration)
    {
        var ob = movesOb[i];
        if (_movers.Length < movesOb.Count) Array.Resize(ref _movers, movesOb.Count);
        var mover = _movers[i] is { } known && ReferenceEquals(known.Ob, ob) ? known : _movers[i] = new Mover(ob);
        Runtime.Tweens.Recycle(mover.Last);
        mover.Last = Runtime.Tweens.TweenFloat(mover.Height, mover.SetHeight, y, duration, ob);
    }
}
