using System.Collections;
using Floatline.Platform;
using Floatline.Platform.Routines;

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

    protected override void Start()
    {
        if (movesOb.Count == 0)
        {
            Runtime.Log.Error($"Obstacle4 on '{Name}' has nothing to move.");
            return;
        }
        yStart = movesOb[0].Position.Y;
        yEnd = yStart + yDistance;
        restHeights = movesOb.Select(t => t.Position.Y).ToArray();
        delay = Wait.Seconds(timeMove + 0.5f);
        StartRoutine(Cycle());
    }

    private IEnumerator Cycle()
    {
        while (true)
        {
            for (int i = 0; i < movesOb.Count; i++)
            {
                MoveHeight(movesOb[i], restHeights[i] + yDistance, timeMove * 5f);
                yield return Wait.Seconds(0.1f);
            }
            yield return Wait.Seconds(0.2f + timeMove * 5f);
            for (int i = 0; i < movesOb.Count; i++) MoveHeight(movesOb[i], restHeights[i], timeMove);
            yield return delay;
        }
    }

    /// <summary>Tweens only the world height of <paramref name="ob"/>, leaving its sideways and forward position to anything else that moves it.</summary>
    private void MoveHeight(Transform ob, float y, float duration) =>
        Runtime.Tweens.TweenFloat(() => ob.Position.Y, v =>
        {
            var p = ob.Position;
            ob.Position = p with { Y = v };
        }, y, duration, ob);
}
