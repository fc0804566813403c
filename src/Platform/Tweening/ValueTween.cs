namespace Floatline.Platform.Tweening;

/// <summary>A value read through a getter (or given) and written through a setter each update.</summary>
internal sealed class ValueTween<T, TLerp> : Tween
    where T : struct
    where TLerp : struct, ILerp<T>
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly T _to;
    private T _from;

    public ValueTween(TweenEngine engine, Func<T>? getter, T from, Action<T> setter, T to, float duration, object? target)
        : base(engine, duration, target)
    {
        _getter = getter;
        _setter = setter;
        _from = from;
        _to = to;
    }

    private protected override void Begin()
    {
        if (_getter is not null) _from = _getter();
    }

    private protected override void Apply(float eased, int loop) => _setter(default(TLerp).Lerp(_from, _to, eased + loop));
}
