namespace Floatline.Platform.Tweening;

/// <summary>A tween of nothing: its completion callback is the delayed call.</summary>
internal sealed class DelayTween : Tween
{
    public DelayTween(TweenEngine engine, float seconds) : base(engine, seconds, null) { }

    /// <summary>One made ahead, for the engine's stock.</summary>
    internal DelayTween(TweenEngine engine) : base(engine) { }

    /// <summary>Makes this wait, which is over, into a new one.</summary>
    internal DelayTween Reuse(float seconds)
    {
        Reset(seconds, null);
        return this;
    }

    private protected override void Begin() { }

    private protected override void Apply(float eased, int loop) { }
}
