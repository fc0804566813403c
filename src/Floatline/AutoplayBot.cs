using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Floatline.Game.Core;
using Floatline.Game.Player;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Physics;
using Floatline.Platform.Splines;
using Floatline.Platform.UI;

namespace Floatline;

/// <summary>
/// A player that only touches the screen. Before each frame it decides where the finger is: it taps
/// the tap-to-play button when the run is ready, then holds the finger down and drags it so that the
/// rider rides the lane ahead that is free of obstacles and richest in coins. It reads the scene the
/// way a player's eyes would (what lies on the track ahead); it never moves the rider itself.
/// </summary>
internal sealed class AutoplayBot
{
    /// <summary>How far ahead along the track the bot looks, in distance units.</summary>
    private const float LookAhead = 16f;
    /// <summary>Track frames sampled ahead of the rider, one per unit.</summary>
    private const int Frames = 20;
    private const float FrameStep = 1f;
    /// <summary>Room the bot likes to keep between the rider's volume and an obstacle's.</summary>
    private const float Clearance = 0.08f;
    private const int Lanes = 41;
    /// <summary>How far ahead an obstacle stands in the way of crossing the trough, in distance units.</summary>
    private const float CrossingReach = 4f;
    private const int MaxItems = 256;

    private readonly Runtime _runtime;
    private readonly UiDriver _driver;
    private readonly Vector3[] _framePos = new Vector3[Frames];
    private readonly Vector3[] _frameRight = new Vector3[Frames];
    private readonly Vector3[] _frameUp = new Vector3[Frames];
    private readonly Item[] _items = new Item[MaxItems];
    private readonly float[] _laneCost = new float[PaddedLanes];
    // Per lane: where the rider would be, its volume's sample points (x and height of three), an item's gap.
    private readonly float[] _laneX = new float[Lanes];
    private readonly float[] _points = new float[6 * PaddedLanes];
    private readonly float[] _gaps = new float[PaddedLanes];
    // The lanes rounded up to whole vectors; the lanes past the last are worked out and not used.
    private const int PaddedLanes = (Lanes + 7) / 8 * 8;
    private int _itemCount;
    private readonly List<(Collider Volume, Kind Kind)> _watched = new(512);
    private int _watchedFrom = -1;
    private float[] _lastLateral = new float[512];
    private long[] _lastSeen = new long[512];
    private long _watchedAt;
    private Vector2 _finger;
    private bool _fingerDown;
    private double _readySince = double.NaN;

    /// <param name="driver">The finger's taps go through it (shared with the visit's bot).</param>
    public AutoplayBot(Runtime runtime, UiDriver driver)
    {
        _runtime = runtime;
        _driver = driver;
    }

    /// <summary>False for a rider that taps to ride but never steers (it meets whatever lies in the middle of the trough).</summary>
    public bool Steers { get; init; } = true;

    private enum Kind { Obstacle, Coin, Bonus, Miss, Fall, Landing }

    private struct Item
    {
        public Kind Kind;
        public float Along, Lateral, Up, HalfWidth, HalfHeight;
    }

    /// <summary>Sets the finger for the coming frame; call it once before each tick.</summary>
    public void BeforeFrame()
    {
        var input = _runtime.Input;
        var gm = GameManager.instance;
        var player = Player.instance;
        if (gm is null || player is null || player.IsDestroyed)
        {
            Lift(input);
            return;
        }
        double now = _runtime.Clock.RealTime;
        switch (gm.gameState)
        {
            case GameState.ReadyPlay:
                Lift(input);
                if (double.IsNaN(_readySince)) _readySince = now;
                // Give the track a moment to show, as a player would look before tapping.
                if (now - _readySince >= 0.5 && TrackReady(player)) TapHand();
                break;
            case GameState.Playing:
                _readySince = double.NaN;
                if (Steers) Steer(input, gm, player);
                else Lift(input);
                break;
            case GameState.Pausing:
                Lift(input);
                if (double.IsNaN(_readySince)) _readySince = now;
                if (now - _readySince >= 0.5) TapHand();
                break;
            default:
                // Stopped (the interface offers a revive) or over: the visit's bot answers those screens.
                Lift(input);
                break;
        }
    }

    private static bool TrackReady(Player player) =>
        player.splineFollower?.Spline is { PointCount: > 1 };

    /// <summary>Taps the tap-to-play button as a player would; without one to tap nothing happens (the visit's bot notices a run that cannot start).</summary>
    private void TapHand()
    {
        _readySince = double.NaN;
        if (UIController.instance?.handButton is not { ActiveInHierarchy: true } hand || !_driver.Answers(hand)) return;
        _fingerDown = false;
        _driver.Tap(hand);
    }

    /// <summary>Lifts the finger; a steering finger slides off the screen first, so its release clicks nothing.</summary>
    private void Lift(Platform.Input.InputState input)
    {
        if (_fingerDown) _finger = UiDriver.OffScreen;
        _fingerDown = false;
        input.SetPointer(false, _finger);
    }

    private static readonly Vector2[] s_pressSpots =
    {
        new(0.5f, 0.3f), new(0.5f, 0.2f), new(0.3f, 0.3f), new(0.7f, 0.3f), new(0.5f, 0.45f), new(0.2f, 0.15f), new(0.8f, 0.15f),
    };

    /// <summary>A place low on the screen where no control lies, to rest the steering finger on.</summary>
    private Vector2 FreeSpot(Vector2 size)
    {
        foreach (var spot in s_pressSpots)
        {
            var p = spot * size;
            if (_runtime.Ui.HitTest(p) is null) return p;
        }
        return s_pressSpots[0] * size;
    }

    private void Steer(Platform.Input.InputState input, GameManager gm, Player player)
    {
        var follower = player.splineFollower;
        var spline = follower?.Spline;
        var steering = InputHandlerOf(player);
        if (follower is null || spline is null || spline.PointCount < 2 || steering is null) return;

        var size = input.ScreenSize;
        if (!_fingerDown)
        {
            // Put the finger down low on the screen, clear of the display's controls; steer from the next frame.
            _finger = FreeSpot(size);
            _fingerDown = true;
            input.SetPointer(true, _finger);
            return;
        }

        float x = steering.offsetX;
        var (right, left) = InputHandler.Limits(gm.isInPipe);
        SampleTrack(spline, follower.Percent);
        GatherItems(player, spline.Length / MathF.Max(follower.FollowDuration, 0.01f));
        var shape = RiderShape.Of(player.GetComponent<Collider>());
        float target = ChooseLane(x, left, right, gm.isInPipe == GameState.Fly, shape);

        // A moving frame goes half way to x + turnSpeed × dx / width: aim that point at twice the gap.
        float dx = 2f * (target - x) * size.X / MathF.Max(steering.turnSpeed, 0.01f);
        if (MathF.Abs(target - x) < 0.004f) dx = 0;
        _finger.X += dx;
        input.SetPointer(true, _finger);
    }

    private InputHandler? _steering;

    /// <summary>The rider's volume seen in its own frame: a ball swept from Bottom to Top above its origin.</summary>
    private readonly record struct RiderShape(float Bottom, float Top, float Radius)
    {
        public static RiderShape Of(Collider? volume) => volume switch
        {
            CapsuleCollider c => new(c.Center.Y - MathF.Max(0, c.Height * 0.5f - c.Radius), c.Center.Y + MathF.Max(0, c.Height * 0.5f - c.Radius), c.Radius),
            SphereCollider s => new(s.Center.Y, s.Center.Y, s.Radius),
            _ => new(0.2f, 0.2f, 0.2f),
        };
    }

    private InputHandler? InputHandlerOf(Player player)
    {
        if (_steering is { IsDestroyed: false }) return _steering;
        _steering = player.GetComponent<InputHandler>() ?? _runtime.FindFirst<InputHandler>();
        return _steering;
    }

    private void SampleTrack(Spline spline, double percent)
    {
        float length = MathF.Max(spline.Length, 1e-3f);
        double step = FrameStep / length;
        for (int k = 0; k < Frames; k++)
        {
            var s = spline.Evaluate(Math.Min(1.0, percent + k * step));
            _framePos[k] = s.Position;
            _frameRight[k] = s.Right;
            _frameUp[k] = s.Up;
        }
    }

    /// <summary>
    /// Refreshes the list of volumes worth watching (obstacles, pick-ups, miss boxes, flight volumes) now
    /// and then, when the scene's components change; each frame only those are looked at.
    /// </summary>
    private void RefreshWatched(Player player)
    {
        int components = _runtime.AllComponents.Count;
        if (components == _watchedFrom && _runtime.Clock.FrameCount - _watchedAt < 30) return;
        _watchedFrom = components;
        _watchedAt = _runtime.Clock.FrameCount;
        _watched.Clear();
        var all = _runtime.AllColliders;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed) continue;
            int layer = c.SceneObject.Layer;
            Kind kind;
            if (player.obsLayerMask.Contains(layer)) kind = Kind.Obstacle;
            else if (player.coinsLayerMask.Contains(layer)) kind = Kind.Coin;
            else if (player.cloneLayerMask.Contains(layer) || player.keyLayerMask.Contains(layer)) kind = Kind.Bonus;
            else if (player.missBoxLayerMask.Contains(layer)) kind = Kind.Miss;
            else if (c.GetComponent<Fly>() is { } fly)
            {
                if (c.SceneObject.Tag == "Left") kind = Kind.Fall;
                else if (fly.isDone) kind = Kind.Landing;
                else continue;
            }
            else continue;
            _watched.Add((c, kind));
        }
        if (_lastLateral.Length < _watched.Count)
        {
            _lastLateral = new float[_watched.Count * 2];
            _lastSeen = new long[_watched.Count * 2];
        }
        Array.Clear(_lastSeen);
    }

    private void GatherItems(Player player, float riderSpeed)
    {
        RefreshWatched(player);
        _itemCount = 0;
        long frame = _runtime.Clock.FrameCount;
        float dt = MathF.Max(_runtime.Clock.DeltaTime, 1e-4f);
        var origin = _framePos[0];
        float reach2 = (LookAhead + 4f) * (LookAhead + 4f);
        var watched = CollectionsMarshal.AsSpan(_watched);
        for (int i = 0; i < watched.Length && _itemCount < MaxItems; i++)
        {
            var (c, kind) = watched[i];
            if (!c.IsActiveAndEnabled) continue;
            var centre = c.Transform.TransformPoint(c.Center);
            if (Vector3.DistanceSquared(centre, origin) > reach2) continue;
            int best = 0;
            float bestD = float.MaxValue;
            for (int k = 0; k < Frames; k++)
            {
                float d = Vector3.DistanceSquared(centre, _framePos[k]);
                if (d < bestD) { bestD = d; best = k; }
            }
            var rel = centre - _framePos[best];
            var forward = Forward(best);
            float along = best * FrameStep + (forward.LengthSquared() > 1e-10f ? Vector3.Dot(rel, Vector3.Normalize(forward)) : 0f);
            if (along < -0.6f || along > LookAhead) continue;
            var extent = Extent.Of(c);
            float up = Vector3.Dot(rel, _frameUp[best]), halfHeight = extent.Along(_frameUp[best]);
            float lateral = Vector3.Dot(rel, _frameRight[best]), halfWidth = extent.Along(_frameRight[best]);
            if (kind == Kind.Obstacle)
            {
                // A moving part (a swinging hammer, a sliding wall) is counted over where it goes until the
                // rider gets there: from where it is now to where its present speed takes it.
                float speed = _lastSeen[i] == frame - 1 ? (lateral - _lastLateral[i]) / dt : 0f;
                _lastSeen[i] = frame;
                _lastLateral[i] = lateral;
                float ahead = MathF.Min(MathF.Max(along, 0f) / MathF.Max(riderSpeed, 0.1f), 0.6f);
                float later = lateral + speed * ahead;
                float lo = MathF.Min(lateral, later) - halfWidth, hi = MathF.Max(lateral, later) + halfWidth;
                lateral = (lo + hi) * 0.5f;
                halfWidth = (hi - lo) * 0.5f;
            }
            if (kind == Kind.Obstacle && up - halfHeight > -0.1f)
            {
                // A part above the trough may drop or swing down before the rider passes: count it down to the floor.
                float top = up + halfHeight, bottom = -0.1f;
                up = (top + bottom) * 0.5f;
                halfHeight = (top - bottom) * 0.5f;
            }
            _items[_itemCount++] = new Item
            {
                Kind = kind,
                Along = along,
                Lateral = lateral,
                Up = up,
                HalfWidth = halfWidth,
                HalfHeight = halfHeight,
            };
        }
    }

    /// <summary>Direction of travel at frame k (zero past the end of the track, where the frames coincide).</summary>
    private Vector3 Forward(int k) =>
        k + 1 < Frames ? _framePos[k + 1] - _framePos[k] : _framePos[k] - _framePos[Math.Max(0, k - 1)];

    /// <summary>A volume's half extents in the world: a turned box's axes and half sizes, or a round volume's reach.</summary>
    private readonly struct Extent
    {
        private readonly Vector3 _x, _y, _z, _half;
        private readonly float _reach;
        private readonly bool _box;

        private Extent(Vector3 x, Vector3 y, Vector3 z, Vector3 half)
        {
            _x = x; _y = y; _z = z; _half = half;
            _box = true;
            _reach = 0;
        }

        private Extent(float reach)
        {
            _x = _y = _z = _half = default;
            _box = false;
            _reach = reach;
        }

        // No stack clearing: every temporary of the inlined transform reads is written before it is read.
        [SkipLocalsInit]
        public static Extent Of(Collider c)
        {
            var t = c.Transform;
            var scale = Vector3.Abs(t.LossyScale);
            switch (c)
            {
                case BoxCollider box:
                    var rot = t.Rotation;
                    return new Extent(Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot), box.Size * 0.5f * scale);
                case SphereCollider sphere:
                    return new Extent(sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                case CapsuleCollider capsule:
                    return new Extent((capsule.Radius + capsule.Height * 0.5f) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                default:
                    return new Extent(0.5f);
            }
        }

        /// <summary>Half the volume's extent along a world direction.</summary>
        public float Along(Vector3 direction) => !_box ? _reach
            : MathF.Abs(Vector3.Dot(_x, direction)) * _half.X
            + MathF.Abs(Vector3.Dot(_y, direction)) * _half.Y
            + MathF.Abs(Vector3.Dot(_z, direction)) * _half.Z;
    }

    /// <summary>
    /// The lane between the limits that keeps the rider's volume clear of every obstacle, collects the
    /// most and moves least. Distances are taken in the track's cross-section, with the rider where the
    /// steering would put it: up the trough's wall and leaning on it (level, in flight). Each lane's cost
    /// adds up the items in their order; the work is done item by item over all lanes, so what belongs to
    /// an item alone is worked out once.
    /// </summary>
    private float ChooseLane(float current, float left, float right, bool flying, in RiderShape shape)
    {
        float lo = left, hi = right;
        var laneX = _laneX.AsSpan(0, Lanes);
        var cost = _laneCost.AsSpan(0, Lanes);
        // The rider's volume as three sample points in the cross-section, per lane: from its base up along its lean.
        var px0 = _points.AsSpan(0, Lanes); var py0 = _points.AsSpan(PaddedLanes, Lanes);
        var px1 = _points.AsSpan(2 * PaddedLanes, Lanes); var py1 = _points.AsSpan(3 * PaddedLanes, Lanes);
        var px2 = _points.AsSpan(4 * PaddedLanes, Lanes); var py2 = _points.AsSpan(5 * PaddedLanes, Lanes);
        float h1 = shape.Bottom + (shape.Top - shape.Bottom) * 0.5f, h2 = shape.Bottom + (shape.Top - shape.Bottom);
        // The lanes' places and the volume's points in them stay while the limits, flight and the volume do.
        var geometry = new LaneGeometry(Bits(lo), Bits(hi), flying, Bits(shape.Bottom), Bits(shape.Top), Bits(shape.Radius));
        bool known = _geometry == geometry;
        _geometry = geometry;
        for (int l = 0; l < laneX.Length; l++)
        {
            if (known)
            {
                cost[l] = MathF.Abs(laneX[l] - current) * 0.6f;
                continue;
            }
            float x = Lane(l, lo, hi);
            float bx, by, ux, uy;
            if (flying) { bx = x; by = -InputHandler.CentreDepth; ux = 0; uy = 1; }
            else
            {
                float lean = Math.Clamp(x, -1f, 1f), upright = MathF.Sqrt(1f - lean * lean);
                bx = x;
                by = 1f - upright - InputHandler.CentreDepth;
                ux = -lean;
                uy = upright;
            }
            laneX[l] = x;
            px0[l] = bx + ux * shape.Bottom; py0[l] = by + uy * shape.Bottom;
            px1[l] = bx + ux * h1; py1[l] = by + uy * h1;
            px2[l] = bx + ux * h2; py2[l] = by + uy * h2;
            cost[l] = MathF.Abs(x - current) * 0.6f;
        }
        for (int i = 0; i < _itemCount; i++)
        {
            var item = _items[i];
            float near = 1f + (LookAhead - MathF.Max(item.Along, 0f)) / LookAhead; // 1 far .. 2 close
            if (item.Kind == Kind.Landing)
            {
                // Aim for the pad's middle.
                for (int l = 0; l < cost.Length; l++) cost[l] += MathF.Abs(laneX[l] - item.Lateral) * 40f * near;
                continue;
            }
            Gaps(ref item, shape.Radius, item.Kind is Kind.Obstacle or Kind.Fall ? Clearance + shape.Radius : shape.Radius);
            switch (item.Kind)
            {
                case Kind.Obstacle:
                case Kind.Fall:
                {
                    AddObstacleCost(1000f * near, 40f * near);
                    // The steering needs a few frames to cross the trough: a lane beyond an obstacle
                    // close ahead is reached only through it.
                    if (item.Along < CrossingReach && item.Kind == Kind.Obstacle)
                    {
                        float reach = item.HalfWidth + shape.Radius;
                        if (!(MathF.Abs(current - item.Lateral) >= reach)) break; // starting inside it, no lane is beyond it
                        float through = 600f * near;
                        for (int l = 0; l < cost.Length; l++)
                        {
                            float x = laneX[l];
                            float from = MathF.Min(x, current), to = MathF.Max(x, current);
                            if (item.Lateral - reach < to && item.Lateral + reach > from && MathF.Abs(x - item.Lateral) >= reach)
                                cost[l] += through;
                        }
                    }
                    break;
                }
                case Kind.Miss:
                    AddWhereTouching(2f * near);
                    break;
                case Kind.Coin:
                    AddWhereTouching(-(1.5f * near));
                    break;
                case Kind.Bonus:
                    AddWhereTouching(-(3f * near));
                    break;
            }
        }
        int bestLane = 0;
        for (int l = 1; l < Lanes; l++)
            if (_laneCost[l] < _laneCost[bestLane]) bestLane = l;
        return Lane(bestLane, lo, hi);
    }

    /// <summary>Adds <paramref name="amount"/> to the lanes whose rider touches the item (eight lanes at a time).</summary>
    private void AddWhereTouching(float amount)
    {
        ref float cost = ref MemoryMarshal.GetArrayDataReference(_laneCost);
        ref float gaps = ref MemoryMarshal.GetArrayDataReference(_gaps);
        var add = Vector256.Create(amount);
        for (int l = 0; l < PaddedLanes; l += 8)
        {
            var c = Vector256.LoadUnsafe(ref cost, (nuint)l);
            var touching = Vector256.LessThan(Vector256.LoadUnsafe(ref gaps, (nuint)l), Vector256<float>.Zero);
            Vector256.ConditionalSelect(touching, c + add, c).StoreUnsafe(ref cost, (nuint)l);
        }
    }

    /// <summary>
    /// An obstacle's cost in each lane (eight at a time): <paramref name="hit"/> times how deep the rider goes
    /// in, or up to <paramref name="close"/> for passing within the clearance; lanes clear of it keep theirs.
    /// </summary>
    private void AddObstacleCost(float hit, float close)
    {
        ref float cost = ref MemoryMarshal.GetArrayDataReference(_laneCost);
        ref float gaps = ref MemoryMarshal.GetArrayDataReference(_gaps);
        var hits = Vector256.Create(hit);
        var closes = Vector256.Create(close);
        var clearance = Vector256.Create(Clearance);
        for (int l = 0; l < PaddedLanes; l += 8)
        {
            var c = Vector256.LoadUnsafe(ref cost, (nuint)l);
            var gap = Vector256.LoadUnsafe(ref gaps, (nuint)l);
            var inside = c + hits * (Vector256<float>.One - gap);
            var near = c + closes * (clearance - gap) / clearance;
            var result = Vector256.ConditionalSelect(Vector256.LessThan(gap, clearance), near, c);
            Vector256.ConditionalSelect(Vector256.LessThan(gap, Vector256<float>.Zero), inside, result).StoreUnsafe(ref cost, (nuint)l);
        }
    }

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    /// <summary>What the lanes' places and the rider's points in them are worked out from, bit for bit.</summary>
    private readonly record struct LaneGeometry(int Lo, int Hi, bool Flying, int Bottom, int Top, int Radius);
    private LaneGeometry? _geometry;

    /// <summary>
    /// Per lane, the gap between the rider's volume and the item's box, or <see cref="float.MaxValue"/> where it
    /// cannot count: the smallest distance from the volume's three points decides it (the root is monotonic),
    /// and its root is taken only within <paramref name="counts"/> of the box; sideways alone already out of
    /// reach at all three points, the item cannot count. Eight lanes at a time, each with the same steps a
    /// single lane takes (a maximum with zero keeps a NaN, a minimum passes one on).
    /// </summary>
    private void Gaps(ref Item item, float radius, float counts)
    {
        // The margin keeps rounding out of the test.
        var reach2 = Vector256.Create(counts * counts * 1.0001f + 1e-9f);
        var lateral = Vector256.Create(item.Lateral);
        var halfWidth = Vector256.Create(item.HalfWidth);
        var up = Vector256.Create(item.Up);
        var halfHeight = Vector256.Create(item.HalfHeight);
        var rootOff = Vector256.Create(radius);
        var none = Vector256.Create(float.MaxValue);
        ref float points = ref MemoryMarshal.GetArrayDataReference(_points);
        ref float gaps = ref MemoryMarshal.GetArrayDataReference(_gaps);
        for (int l = 0; l < PaddedLanes; l += 8)
        {
            var sx0 = Beside(Vector256.LoadUnsafe(ref points, (nuint)l), lateral, halfWidth);
            var sx1 = Beside(Vector256.LoadUnsafe(ref points, (nuint)(2 * PaddedLanes + l)), lateral, halfWidth);
            var sx2 = Beside(Vector256.LoadUnsafe(ref points, (nuint)(4 * PaddedLanes + l)), lateral, halfWidth);
            var sideways = Vector256.LessThanOrEqual(sx0 * sx0, reach2)
                | Vector256.LessThanOrEqual(sx1 * sx1, reach2)
                | Vector256.LessThanOrEqual(sx2 * sx2, reach2);
            var sy0 = Beside(Vector256.LoadUnsafe(ref points, (nuint)(PaddedLanes + l)), up, halfHeight);
            var sy1 = Beside(Vector256.LoadUnsafe(ref points, (nuint)(3 * PaddedLanes + l)), up, halfHeight);
            var sy2 = Beside(Vector256.LoadUnsafe(ref points, (nuint)(5 * PaddedLanes + l)), up, halfHeight);
            var m = Least(sx0 * sx0 + sy0 * sy0, Least(sx1 * sx1 + sy1 * sy1, sx2 * sx2 + sy2 * sy2));
            var counted = sideways & Vector256.LessThanOrEqual(m, reach2);
            Vector256.ConditionalSelect(counted, Vector256.Sqrt(m) - rootOff, none).StoreUnsafe(ref gaps, (nuint)l);
        }
    }

    /// <summary>How far points lie beside a box's extent along one axis (0 within it): max(0, |p - centre| - half).</summary>
    private static Vector256<float> Beside(Vector256<float> p, Vector256<float> centre, Vector256<float> half)
    {
        var d = Vector256.Abs(p - centre) - half;
        // d where d > 0 or d is NaN, else zero: what a scalar maximum with zero gives.
        var keep = Vector256.GreaterThan(d, Vector256<float>.Zero) | ~Vector256.Equals(d, d);
        return d & keep;
    }

    /// <summary>The smaller of two (squared distances, never -0), a NaN in either passed on.</summary>
    private static Vector256<float> Least(Vector256<float> a, Vector256<float> b)
    {
        var less = Vector256.LessThan(a, b) | ~Vector256.Equals(a, a);
        return Vector256.ConditionalSelect(less, a, b);
    }

    private static float Lane(int l, float lo, float hi) => lo + (hi - lo) * l / (Lanes - 1);
}
