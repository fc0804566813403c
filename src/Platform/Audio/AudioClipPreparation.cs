using Floatline.Platform.Scenes;

namespace Floatline.Platform.Audio;

/// <summary>
/// A scene's wait for its music: starts the clip rendering and reports how much of it is ready. A render
/// that failed or was cancelled counts as done, so a broken song never holds a scene back; the clip's
/// <see cref="AudioClip.Completion"/> says what went wrong.
/// </summary>
public sealed class AudioClipPreparation : IScenePreparation
{
    private readonly AudioClip _clip;

    public AudioClipPreparation(AudioClip clip)
    {
        _clip = clip;
        clip.Prepare();
    }

    public float Progress => _clip.Completion.IsCompleted ? 1f : _clip.RenderProgress;

    public bool WaitUntilDone(TimeSpan timeout) =>
        ((IAsyncResult)_clip.Completion).AsyncWaitHandle.WaitOne(timeout);
}
