using System.Diagnostics;
using Floatline.Platform.Scenes;

namespace Floatline.Platform.Audio;

/// <summary>
/// A scene's wait for its music: starts the clip rendering and reports how much of it is ready. The scene
/// may start once the music ahead is ready: a lead of rendered music, with the renderer fast enough to
/// finish before playback could catch up with it (a cold first run then starts in a moment instead of
/// after the whole song). A host that must not run ahead of the work (headless) still waits for the whole
/// clip. A render that failed or was cancelled counts as done, so a broken song never holds a scene back;
/// the clip's <see cref="AudioClip.Completion"/> says what went wrong.
/// </summary>
public sealed class AudioClipPreparation : IScenePreparation
{
    /// <summary>Rendered music wanted before the scene starts, in seconds (less for shorter clips).</summary>
    public const float LeadSeconds = 3f;

    /// <summary>The renderer must finish before playback reaches this share of what is rendered.</summary>
    private const double Margin = 0.6;

    private readonly AudioClip _clip;
    private readonly Func<double> _seconds;
    private readonly double _startSeconds;
    private readonly int _startFrames;

    /// <param name="seconds">The clock the renderer's speed is measured by (wall-clock seconds unless given).</param>
    public AudioClipPreparation(AudioClip clip, Func<double>? seconds = null)
    {
        _clip = clip;
        _seconds = seconds ?? (() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        _startSeconds = _seconds();
        _startFrames = clip.RenderedFrames;
        clip.Prepare();
    }

    public float Progress
    {
        get
        {
            if (_clip.Completion.IsCompleted) return 1f;
            int total = _clip.FrameCount, rendered = _clip.RenderedFrames;
            if (total <= 0) return 1f;
            int lead = (int)Math.Min(total, LeadSeconds * _clip.SampleRate);
            double seconds = _seconds() - _startSeconds;
            double rate = seconds > 0 ? (rendered - _startFrames) / seconds : 0;
            // Time left to render against the time playback needs to get through what is rendered now.
            bool aheadEnough = rendered >= lead && rate > 0
                && (total - rendered) / rate <= Margin * rendered / _clip.SampleRate;
            if (aheadEnough) return 1f;
            return Math.Min(0.99f, Math.Max(_clip.RenderProgress, (float)rendered / lead * 0.5f));
        }
    }

    /// <summary>Waits for the whole clip: a host that waits must not let frames run ahead of any of the music.</summary>
    public bool WaitUntilDone(TimeSpan timeout) =>
        ((IAsyncResult)_clip.Completion).AsyncWaitHandle.WaitOne(timeout);
}
