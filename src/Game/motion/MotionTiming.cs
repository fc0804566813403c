using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>
/// The sequences and delayed calls the motion components are written with. Both are tied to the component
/// that made them, so they stop once it is destroyed, and their waits count real time: a pause of the game
/// freezes the running tween but not the waits between tweens.
/// </summary>
internal static class MotionTiming
{
    public static Tween After(Component owner, float seconds, Action action) =>
        owner.Runtime.Tweens.DelayedCall(Math.Max(0f, seconds), action).WithTarget(owner);

    /// <summary>An empty sequence of <paramref name="owner"/> whose waits count real time.</summary>
    public static TweenSequence Chain(Component owner) => owner.Runtime.Tweens.Sequence(owner).WaitInRealTime();

    /// <summary>Entry <paramref name="index"/> of an authored list, or <paramref name="fallback"/> when the list is shorter.</summary>
    public static T At<T>(IReadOnlyList<T>? list, int index, T fallback) =>
        list is not null && index >= 0 && index < list.Count ? list[index] : fallback;
}
