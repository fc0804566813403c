using System.Numerics;

namespace Floatline.Platform.Tweening;

/// <summary>
/// A shake: a random walk through vibrato × duration offsets (at least two), each heading roughly back
/// the other way from the last one, turned by up to <c>randomness</c> degrees, scaled per axis by the
/// strength and, with fade-out, shrinking towards the end. The walk is drawn once, when the shake is made,
/// from the runtime's motion draws.
/// </summary>
internal sealed class ShakeTween : OffsetTween
{
    private Vector3[] _keys;
    private int _count; // keys in use: a kept array may be longer than this shake's walk

    public ShakeTween(TweenEngine engine, GameRandom random, Transform transform, TransformChannel channel, float duration,
        Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(engine, transform, channel, duration)
    {
        _keys = DrawWalk(null, random, duration, strength, vibrato, randomness, fadeOut, out _count);
    }

    // Room a shake made ahead keeps for its walk: that of a second's shake at the usual vibrato and more.
    private const int KeptKeys = 16;

    /// <summary>One made ahead, for the engine's stock: its walk is drawn when it is first used, into room made now.</summary>
    internal ShakeTween(TweenEngine engine) : base(engine) => _keys = new Vector3[KeptKeys];

    /// <summary>Makes this shake, which is over, into a new one of a transform; the walk is drawn again as for a new shake.</summary>
    internal ShakeTween Reuse(GameRandom random, Transform transform, TransformChannel channel, float duration,
        Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        Reset(duration, transform);
        SetTarget(transform, channel);
        _keys = DrawWalk(_keys, random, duration, strength, vibrato, randomness, fadeOut, out _count);
        return this;
    }

    /// <summary>Makes this shake, which is over, into a new one of any value; the walk is drawn again as for a new shake.</summary>
    internal ShakeTween Reuse(GameRandom random, Func<Vector3> getter, Action<Vector3> setter, object? target, float duration,
        Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        Reset(duration, target);
        SetTarget(getter, setter);
        _keys = DrawWalk(_keys, random, duration, strength, vibrato, randomness, fadeOut, out _count);
        return this;
    }

    public ShakeTween(TweenEngine engine, GameRandom random, Func<Vector3> getter, Action<Vector3> setter, object? target, float duration,
        Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(engine, getter, setter, duration, target)
    {
        _keys = DrawWalk(null, random, duration, strength, vibrato, randomness, fadeOut, out _count);
    }

    /// <summary>Draws the walk (<paramref name="count"/> keys) into <paramref name="keys"/> when it has room for it, else into a new array.</summary>
    private static Vector3[] DrawWalk(Vector3[]? keys, GameRandom random, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, out int count)
    {
        if (vibrato < 0) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "Vibrato must be zero or more.");
        count = Math.Max(2, (int)(vibrato * duration));
        randomness = Math.Clamp(randomness, 0f, 180f);
        if (keys is null || keys.Length < count) keys = new Vector3[count];
        var direction = RandomUnit(random);
        for (int k = 0; k < count; k++)
        {
            if (k > 0) direction = Deviate(-direction, randomness, random);
            float amplitude = fadeOut ? (float)(count - k) / count : 1f;
            keys[k] = direction * strength * amplitude;
        }
        return keys;
    }

    private protected override Vector3 OffsetAt(float t)
    {
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        // Start (zero), the keys, end (zero), equally spaced in time.
        float x = t * (_count + 1);
        int i = (int)x;
        float f = x - i;
        var a = i == 0 ? Vector3.Zero : _keys[i - 1];
        var b = i >= _count ? Vector3.Zero : _keys[i];
        return a + (b - a) * f;
    }

    private static Vector3 RandomUnit(GameRandom random)
    {
        float z = random.Range(-1f, 1f);
        float a = random.Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary><paramref name="v"/> turned by a random angle up to <paramref name="maxDegrees"/> around a random axis across it.</summary>
    private static Vector3 Deviate(Vector3 v, float maxDegrees, GameRandom random)
    {
        if (maxDegrees <= 0f) return v;
        var axis = Vector3.Cross(v, RandomUnit(random));
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        axis = Vector3.Normalize(axis);
        float angle = random.Range(0f, maxDegrees) * MathUtil.Deg2Rad;
        return Vector3.Normalize(Vector3.Transform(v, Quaternion.CreateFromAxisAngle(axis, angle)));
    }
}
