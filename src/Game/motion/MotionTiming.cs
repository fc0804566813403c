using System.Numerics;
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
    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>; <paramref name="reuse"/>, the owner's last such call (over by now), is made into this one.</summary>
    public static Tween After(Component owner, float seconds, Action action, Tween? reuse = null)
    {
        owner.Runtime.Tweens.Recycle(reuse);
        return owner.Runtime.Tweens.DelayedCall(Math.Max(0f, seconds), action).WithTarget(owner);
    }

    /// <summary>An empty sequence of <paramref name="owner"/> whose waits count real time.</summary>
    public static TweenSequence Chain(Component owner) => owner.Runtime.Tweens.Sequence(owner).WaitInRealTime();

    /// <summary>
    /// For the movers that go from where they are to <paramref name="target"/> and back: reads both ends in world
    /// space into <paramref name="start"/> and <paramref name="end"/>. Without a target it logs and leaves them, false.
    /// </summary>
    public static bool ReadEnds(Component mover, Transform? target, ref Vector3 start, ref Vector3 end)
    {
        if (target is null)
        {
            mover.Runtime.Log.Error($"{mover.GetType().Name} on '{mover.Name}' has no pointTarget.");
            return false;
        }
        start = mover.Transform.Position;
        end = target.Position;
        return true;
    }

    /// <summary>Entry <paramref name="index"/> of an authored list, or <paramref name="fallback"/> when the list is shorter.</summary>
    public static T At<T>(IReadOnlyList<T>? list, int index, T fallback) =>
        list is not null && index >= 0 && index < list.Count ? list[index] : fallback;
}
