namespace Floatline.Platform.Tweening;

/// <summary>
/// The standard ease curves. The numbers are stable (authored content stores them): 0 means "the
/// engine's default ease", 1 is linear, then each family in, out and in-out.
/// </summary>
public enum Ease
{
    Default = 0,
    Linear = 1,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

internal static class EaseRange
{
    /// <summary>
    /// True for a named ease. A range check, not the runtime's enum lookup, which may build its tables again
    /// (an allocation) whenever a collection has dropped them, and eases are set mid-ride.
    /// </summary>
    public static bool IsNamed(Ease ease) => (uint)ease <= (uint)Ease.InOutBounce;
}
