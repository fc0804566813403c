using Floatline.Platform;

namespace Floatline.Game.UI;

/// <summary>
/// The click every button handler plays first (sound effect 0). The audio manager registers the sound
/// here when it starts, so interface code does not depend on the audio being present.
/// </summary>
public static class UiClick
{
    /// <summary>What a click plays; none until the audio sets it.</summary>
    public static Action? sound
    {
        get => Runtime.HasCurrent ? Runtime.Current.Statics.Get<Action>(typeof(UiClick)) : null;
        set => Runtime.Current.Statics.Set(typeof(UiClick), value);
    }

    public static void Play() => sound?.Invoke();
}
