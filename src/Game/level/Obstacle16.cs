using Floatline.Game.Motion;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Level;

/// <summary>
/// Every <see cref="timeDelay"/> seconds of real time, a random few of its shakers shake once. The draws
/// are real-time delayed calls: they go on while the game is paused (the shakes they start wait for the
/// game to resume) and while the obstacle's piece is hidden, for as long as the component lives.
/// </summary>
public class Obstacle16 : Component
{
    public List<ShakeRotate> shakerotations = new();
    /// <summary>One more than the largest number of shakers a draw picks.</summary>
    public int maxObj = 4;
    public float timeDelay = 2f;
    public List<ShakeRotate> obj = new();

    // Every shaker the obstacle started with: a picked shaker leaves the candidates, and once too few are
    // left the candidates are filled again from here so that the obstacle never falls still.
    private List<ShakeRotate>? allShakers;

    // The candidates' copy and room for a draw are made when the obstacle wakes with the track.
    protected override void Awake()
    {
        allShakers = new List<ShakeRotate>(shakerotations);
        obj.EnsureCapacity(Math.Max(0, maxObj));
        _activeObject = ActiveObject;
    }

    protected override void Start() => ActiveObject();

    /// <summary>One draw now, and the next one <see cref="timeDelay"/> seconds of real time later, and so on.</summary>
    public void ActiveObject()
    {
        RandomShakeRotation();
        // The call now running is made into the next one.
        _nextDraw = MotionTiming.After(this, timeDelay, _activeObject ??= ActiveObject, _nextDraw);
    }

    [NotCopied] private Action? _activeObject;
    [NotCopied] private Tween? _nextDraw;

    /// <summary>
    /// One draw: 1 to <see cref="maxObj"/> − 1 shakers, each picked at most once, taken out of the
    /// candidates and shaken once.
    /// </summary>
    public void RandomShakeRotation()
    {
        allShakers ??= new List<ShakeRotate>(shakerotations);
        obj.Clear();
        int count = Runtime.Random.Range(1, maxObj);
        for (int i = 0; i < count; i++)
        {
            if (shakerotations.Count == 0) Refill();
            if (shakerotations.Count == 0) break;
            int index = Runtime.Random.Range(0, shakerotations.Count);
            Runtime.Log.Info(index.ToString());
            var shaker = shakerotations[index];
            obj.Add(shaker);
            shakerotations.RemoveAt(index);
            if (shaker.IsDestroyed) continue;
            shaker.ShakeRotation(isLoop: false, null);
        }
    }

    /// <summary>Makes every shaker not picked in the current draw a candidate again.</summary>
    private void Refill()
    {
        foreach (var shaker in allShakers!)
            if (!obj.Contains(shaker) && !shaker.IsDestroyed) shakerotations.Add(shaker);
    }
}
