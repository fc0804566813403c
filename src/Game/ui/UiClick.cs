using Floatline.Game.Audio;

namespace Floatline.Game.UI;

/// <summary>The click every button handler plays first: sound effect 0 of the audio manager, when there is one.</summary>
public static class UiClick
{
    public static void Play() => AudioManager.instance?.SoundPlayOneShot(0);
}
