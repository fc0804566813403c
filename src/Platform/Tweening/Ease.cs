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
