using System.Numerics;
using System.Runtime.CompilerServices;

namespace Floatline.Platform.Tweening;

/// <summary>
/// Moves one channel of a transform away from its start value by an offset that is zero at both ends
/// (punches and shakes), so the transform comes back exactly to where it began.
/// </summary>
internal abstract class OffsetTween : Tween
{
    private Transform? _transform;
    private TransformChannel _channel;
    private Func<Vector3>? _getter;
    private Action<Vector3>? _setter;
    private Vector3 _start;
    private Quaternion _startRotation;

    private protected OffsetTween(TweenEngine engine) : base(engine) { }

    private protected OffsetTween(TweenEngine engine, Transform transform, TransformChannel channel, float duration)
        : base(engine, duration, transform) => SetTarget(transform, channel);

    /// <summary>Any value read by <paramref name="getter"/> at the start and written by <paramref name="setter"/>.</summary>
    private protected OffsetTween(TweenEngine engine, Func<Vector3> getter, Action<Vector3> setter, float duration, object? target)
        : base(engine, duration, target) => SetTarget(getter, setter);

    private protected void SetTarget(Transform transform, TransformChannel channel)
    {
        (_transform, _channel, _getter, _setter) = (transform, channel, null, null);
    }

    private protected void SetTarget(Func<Vector3> getter, Action<Vector3> setter)
    {
        (_transform, _channel, _getter, _setter) = (null, default, getter, setter);
    }

    /// <summary>The offset at progress <paramref name="t"/>; zero at 0 and at 1.</summary>
    private protected abstract Vector3 OffsetAt(float t);

    private protected override void Begin()
    {
        if (_getter is not null) { _start = _getter(); return; }
        switch (_channel)
        {
            case TransformChannel.Position: _start = _transform!.Position; break;
            case TransformChannel.LocalPosition: _start = _transform!.LocalPosition; break;
            case TransformChannel.LocalScale: _start = _transform!.LocalScale; break;
            default: _startRotation = _transform!.LocalRotation; break;
        }
    }

    [SkipLocalsInit] // its inlined matrix and quaternion temporaries are written before they are read
    private protected override void Apply(float eased, int loop)
    {
        var offset = OffsetAt(eased);
        if (_setter is not null) { _setter(_start + offset); return; }
        switch (_channel)
        {
            case TransformChannel.Position: _transform!.Position = _start + offset; break;
            case TransformChannel.LocalPosition: _transform!.LocalPosition = _start + offset; break;
            case TransformChannel.LocalScale: _transform!.LocalScale = _start + offset; break;
            default: _transform!.LocalRotation = _startRotation * MathUtil.Euler(offset); break;
        }
    }
}
