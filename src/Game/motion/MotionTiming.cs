using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>
/// The real-time delayed calls the motion components chain their tweens with. Each call is tied to the
/// component that made it, so it is dropped once that component is destroyed, and it keeps counting
/// while the game's time scale is 0.
/// </summary>
internal static class MotionTiming
{
    public static Tween After(Component owner, float seconds, Action action) =>
        owner.Runtime.Tweens.DelayedCall(Math.Max(0f, seconds), action).WithTarget(owner);

    /// <summary>Entry <paramref name="index"/> of an authored list, or <paramref name="fallback"/> when the list is shorter.</summary>
    public static T At<T>(IReadOnlyList<T>? list, int index, T fallback) =>
        list is not null && index >= 0 && index < list.Count ? list[index] : fallback;
}
