using System.Numerics;

namespace Floatline.Platform.Tweening;

/// <summary>
/// Moves a transform's position, local position or local scale from where it is when the tween starts
/// to a target, reading and writing the transform itself: no getter or setter closures to allocate.
/// </summary>
internal sealed class TransformTween : Tween
{
    private Transform _transform = null!;
    private TransformChannel _channel;
    private Vector3 _to;
    private Vector3 _from;

    public TransformTween(TweenEngine engine, Transform transform, TransformChannel channel, Vector3 to, float duration)
        : base(engine, duration, transform) => Set(transform, channel, to);

    /// <summary>One made ahead, for the engine's stock.</summary>
    internal TransformTween(TweenEngine engine) : base(engine) { }

    /// <summary>Makes this tween, which is over, into a new one.</summary>
    internal TransformTween Reuse(Transform transform, TransformChannel channel, Vector3 to, float duration)
    {
        Reset(duration, transform);
        Set(transform, channel, to);
        return this;
    }

    private void Set(Transform transform, TransformChannel channel, Vector3 to)
    {
        if (channel == TransformChannel.LocalRotation) throw new ArgumentOutOfRangeException(nameof(channel), channel, "Rotations have their own tween.");
        _transform = transform;
        _channel = channel;
        _to = to;
    }

    private protected override void Begin() => _from = _channel switch
    {
        TransformChannel.Position => _transform.Position,
        TransformChannel.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    private protected override void Apply(float eased, int loop)
    {
        var value = default(Vector3Lerp).Lerp(_from, _to, eased + loop);
        switch (_channel)
        {
            case TransformChannel.Position: _transform.Position = value; break;
            case TransformChannel.LocalPosition: _transform.LocalPosition = value; break;
            default: _transform.LocalScale = value; break;
        }
    }
}
