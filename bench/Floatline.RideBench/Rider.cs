using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Player;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.RideBench;

/// <summary>
/// A rider on the bench: taps to play as a player would, then steers (or not) by dragging the finger.
/// The run ends for the bench at the first hit or fall (a person without a video to revive loses there).
/// </summary>
internal abstract class Rider
{
    protected readonly Runtime Runtime;
    private readonly UiDriver _driver;
    private double _readySince = double.NaN;
    private bool _down;
    private Vector2 _finger;

    protected Rider(Runtime runtime)
    {
        Runtime = runtime;
        _driver = new UiDriver(runtime, 1f / 60f);
    }

    /// <summary>Sets the finger for the coming frame.</summary>
    public void BeforeFrame()
    {
        if (_driver.BeforeFrame()) return;
        var gm = GameManager.instance;
        if (gm is null || Player.instance is not { IsDestroyed: false } player) return;
        double now = Runtime.Clock.RealTime;
        if (gm.gameState == GameState.ReadyPlay)
        {
            if (double.IsNaN(_readySince)) _readySince = now;
            if (now - _readySince >= 0.5 && UIController.instance?.handButton is { ActiveInHierarchy: true } hand && _driver.Answers(hand))
            {
                _driver.Tap(hand);
                _readySince = double.NaN;
            }
            return;
        }
        if (gm.gameState is not (GameState.Playing or GameState.Fly) || player.GetComponent<InputHandler>() is not { } steering) return;
        float drag = Steer(gm, player, steering, (float)Runtime.Clock.DeltaTime);
        var size = Runtime.Input.ScreenSize;
        if (!_down)
        {
            _finger = size * 0.5f;
            _down = true;
        }
        // The rider's offset moves by 1.5 × drag / screen width in a frame (half of the drag's 3 per screen).
        _finger.X += drag * size.X / 1.5f;
        Runtime.Input.SetPointer(true, _finger);
    }

    /// <summary>The change of steering offset wanted this frame (0: the finger rests).</summary>
    protected abstract float Steer(GameManager gm, Player player, InputHandler steering, float dt);
}

/// <summary>Taps to play and never steers.</summary>
internal sealed class StillRider(Runtime runtime) : Rider(runtime)
{
    protected override float Steer(GameManager gm, Player player, InputHandler steering, float dt) => 0f;
}

/// <summary>
/// Plays like a person, with its parameters fixed before any run was measured: it sees only what the
/// camera shows (hazards on screen, within sight), acts on what it saw <see cref="ReactionTime"/> ago,
/// moves the offset at most at a hand's drag speed (the full deflection in <see cref="FullDeflectionTime"/>)
/// and misses where it aims by up to <see cref="AimError"/> of the lane's width, drawn afresh every time
/// it picks a new place and every <see cref="AimHold"/> seconds.
/// </summary>
internal sealed class PersonRider : Rider
{
    public const float ReactionTime = 0.25f;
    public const float FullDeflectionTime = 0.3f;
    public const float AimError = 0.10f;
    public const float AimHold = 0.6f;
    /// <summary>How long a glance remembers where a moving part has been, in seconds.</summary>
    public const float Glance = 1.0f;
    /// <summary>How far ahead the person plans, in seconds of travel.</summary>
    public const float Horizon = 2.2f;

    public static bool Trace { get; set; } = Environment.GetEnvironmentVariable("FLOATLINE_RIDE_TRACE") == "1";

    private readonly GameRandom _random;
    private readonly Queue<(double Time, List<SeenHazard> Seen)> _memory = new();
    private readonly List<SeenHazard> _acting = new();
    private readonly Stack<List<SeenHazard>> _spare = new();
    private float _aim, _error;
    private float[] _cost = Array.Empty<float>();
    private int _lane = int.MinValue;
    private double _errorDrawn = double.NegativeInfinity;

    public PersonRider(Runtime runtime, int seed) : base(runtime) => _random = new GameRandom(seed * 31 + 7);

    protected override float Steer(GameManager gm, Player player, InputHandler steering, float dt)
    {
        var follower = player.splineFollower;
        if (follower?.Spline is not { } track) return 0f;
        double now = Runtime.Clock.Time;
        var seen = _spare.Count > 0 ? _spare.Pop() : new List<SeenHazard>();
        seen.Clear();
        TrackSight.Look(Runtime, track, follower.Percent, seen);
        _memory.Enqueue((now, seen));
        // What the person acts on: everything seen between a glance's memory and the reaction time ago.
        // A swinging or sliding part counts where it was seen anywhere in that while, as a person who has
        // watched it move for a moment knows its sweep.
        while (_memory.Count > 0 && _memory.Peek().Time < now - ReactionTime - Glance) _spare.Push(_memory.Dequeue().Seen);
        _acting.Clear();
        foreach (var (time, list) in _memory)
            if (time <= now - ReactionTime) _acting.AddRange(list);
        var (right, left) = InputHandler.Limits(gm.isInPipe);
        double speed = 1.0 / Math.Max(1f, follower.FollowDuration); // percent per second
        double horizon = speed * Horizon;
        int lanes = (int)MathF.Round((right - left) / 0.02f);
        if (_cost.Length < lanes + 1) _cost = new float[lanes + 1];
        float least = float.MaxValue;
        for (int i = 0; i <= lanes; i++)
        {
            float x = left + i * 0.02f;
            float cost = 0f;
            bool padSeen = false, onPad = false;
            foreach (var h in _acting)
            {
                double ahead = h.Percent - follower.Percent;
                if (ahead < -0.0005 || ahead > horizon) continue;
                float near = 1f + (float)((horizon - ahead) / horizon) * 3f;
                if (h.IsPad)
                {
                    padSeen = true;
                    if (x >= h.Min.X + 0.08f && x <= h.Max.X - 0.08f) onPad = true;
                }
                else if (TrackSight.Blocks(h, x, 0.02f)) cost += near;
            }
            if (padSeen && !onPad) cost += 5f;
            _cost[i] = cost;
            least = MathF.Min(least, cost);
        }
        // Like a person, aim at the middle of the clear stretch nearest to where the rider is.
        int here = Math.Clamp((int)MathF.Round((steering.offsetX - left) / 0.02f), 0, lanes);
        int best = here, bestDistance = int.MaxValue;
        for (int i = 0; i <= lanes;)
        {
            if (_cost[i] > least + 1e-3f) { i++; continue; }
            int j = i;
            while (j + 1 <= lanes && _cost[j + 1] <= least + 1e-3f) j++;
            int distance = here < i ? i - here : here > j ? here - j : 0;
            if (distance < bestDistance || (distance == bestDistance && j - i > 0))
            {
                bestDistance = distance;
                best = (i + j) / 2;
            }
            i = j + 1;
        }
        double clock = Runtime.Clock.Time;
        if (best != _lane || clock - _errorDrawn >= AimHold)
        {
            _lane = best;
            _errorDrawn = clock;
            _error = _random.Range(-1f, 1f) * AimError * (right - left);
        }
        _aim = Math.Clamp(left + best * 0.02f + _error, left, right);
        if (Trace && Runtime.Clock.FrameCount % 6 == 0)
        {
            var inView = _acting.Where(h => h.Percent - follower.Percent is > -0.0005 and < 0.05).Select(h => $"[{(h.Percent - follower.Percent) * follower.Spline.Length:0.0}m x {h.Min.X:0.00}..{h.Max.X:0.00} y {h.Min.Y:0.00}..{h.Max.Y:0.00}{(h.IsPad ? " pad" : "")}]");
            Console.Error.WriteLine($"t={Runtime.Clock.Time:0.00} p={follower.Percent:0.0000} x={steering.offsetX:0.00} aim={_aim:0.00} least={least:0.0} {string.Join(" ", inView)}");
        }
        float step = (right - 0f) / FullDeflectionTime * dt;
        return Math.Clamp(_aim - steering.offsetX, -step, step);
    }
}
