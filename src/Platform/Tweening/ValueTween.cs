namespace Floatline.Platform.Tweening;

/// <summary>A value read through a getter (or given) and written through a setter each update.</summary>
internal sealed class ValueTween<T, TLerp> : Tween
    where T : struct
    where TLerp : struct, ILerp<T>
{
    private Func<T>? _getter;
    private Action<T> _setter = null!;
    private T _to;
    private T _from;

    public ValueTween(TweenEngine engine, Func<T>? getter, T from, Action<T> setter, T to, float duration, object? target)
        : base(engine, duration, target) => Set(getter, from, setter, to);

    /// <summary>One made ahead, for the engine's stock.</summary>
    internal ValueTween(TweenEngine engine) : base(engine) { }

    /// <summary>Makes this tween, which is over, into a new one.</summary>
    internal ValueTween<T, TLerp> Reuse(Func<T>? getter, T from, Action<T> setter, T to, float duration, object? target)
    {
        Reset(duration, target);
        Set(getter, from, setter, to);
        return this;
    }

    private void Set(Func<T>? getter, T from, Action<T> setter, T to)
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
