using System.Numerics;

namespace Floatline.Platform.Tweening;

/// <summary>
/// A punch: the value swings out by the punch vector and springs back in half-waves of falling size,
/// vibrato × duration of them (at least one). <c>elasticity</c> scales the swings past the start
/// (0: never past it, 1: as far as the outward swings).
/// </summary>
internal sealed class PunchTween : OffsetTween
{
    private Vector3 _punch;
    private int _halfWaves;
    private float _elasticity;

    public PunchTween(TweenEngine engine, Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(engine, transform, channel, duration)
    {
        (_punch, _halfWaves, _elasticity) = Setup(punch, duration, vibrato, elasticity);
    }

    public PunchTween(TweenEngine engine, Func<Vector3> getter, Action<Vector3> setter, object? target, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(engine, getter, setter, duration, target)
    {
        (_punch, _halfWaves, _elasticity) = Setup(punch, duration, vibrato, elasticity);
    }

    /// <summary>One made ahead, for the engine's stock.</summary>
    internal PunchTween(TweenEngine engine) : base(engine) { }

    /// <summary>Makes this punch, which is over, into a new one of a transform.</summary>
    internal PunchTween Reuse(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Reset(duration, transform);
        SetTarget(transform, channel);
        (_punch, _halfWaves, _elasticity) = Setup(punch, duration, vibrato, elasticity);
        return this;
    }

    /// <summary>Makes this punch, which is over, into a new one of any value.</summary>
    internal PunchTween Reuse(Func<Vector3> getter, Action<Vector3> setter, object? target, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Reset(duration, target);
        SetTarget(getter, setter);
        (_punch, _halfWaves, _elasticity) = Setup(punch, duration, vibrato, elasticity);
        return this;
    }

    private static (Vector3, int, float) Setup(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        if (vibrato < 0) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "Vibrato must be zero or more.");
        return (punch, Math.Max(1, (int)(vibrato * duration)), Math.Clamp(elasticity, 0f, 1f));
    }

    private protected override Vector3 OffsetAt(float t)
    {
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        float wave = t * _halfWaves;
        int k = (int)wave;
        float amplitude = (float)(_halfWaves - k) / _halfWaves;
        if ((k & 1) == 1) amplitude *= -_elasticity;
        return _punch * (amplitude * MathF.Sin(MathF.PI * (wave - k)));
    }
}
