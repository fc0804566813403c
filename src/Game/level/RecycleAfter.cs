using System.Collections;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Routines;

namespace Floatline.Game.Level;

/// <summary>
/// Gives its own object back to the pool after a delay of game time. The wait runs on the pooled object
/// itself, so it is not cut short when whatever spawned it is hidden.
/// </summary>
public sealed class RecycleAfter : Component
{
    public static void Schedule(SceneObject obj, float seconds)
    {
        var self = obj.GetComponent<RecycleAfter>() ?? obj.AddComponent<RecycleAfter>();
        self.StartRoutine(self.Later(seconds));
    }

    private IEnumerator Later(float seconds)
    {
        yield return Wait.Seconds(seconds);
        SceneObject.Recycle();
    }
}
