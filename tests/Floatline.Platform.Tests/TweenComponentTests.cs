/*
 * Runs tweens on audio and UI components by advancing a Runtime's clock by hand, checking final
 * values and how a tween ends.
 */
using System.Numerics;
using Floatline.Platform.Audio;
using Floatline.Platform.Tweening;
using Floatline.Platform.UI;

namespace Floatline.Platform.Tests;

public class TweenComponentTests
{
    [Fact]
    public void ARealTimeVolumeFadeCompletesWhileTheGameIsPaused()
    {
        using var rt = new Runtime();
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Volume = 1f;
        bool faded = false;
        source.TweenVolume(0f, 0.5f).SetRealTime().OnComplete(() => faded = true);
        // Stops game time after the fade has begun; a tween on game time would stay at full
        // volume.
        rt.Clock.TimeScale = 0;
        rt.Advance(0.6f);
        Assert.True(faded);
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void UiValuesReachTheirTargetsAndEndWithTheirObject()
    {
        using var rt = new Runtime();
        var obj = new SceneObject("panel");
        var image = obj.AddComponent<Image>();
        // Adds a RectTransform just when the object has none yet.
        var rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        var gray = new Color(0, 0, 0, 0.6f);
        image.TweenColor(gray, 1f);
        image.TweenFill(0.25f, 1f);
        rect.TweenAnchoredPosition(new Vector2(-2000, 0), 0.5f);
        rt.Advance(1.1f);
        Assert.Equal(gray, image.Color);
        Assert.Equal(0.25f, image.FillAmount);
        Assert.Equal(new Vector2(-2000, 0), rect.AnchoredPosition);

        // Loops without end, so nothing but the destroyed object can finish it; it must then count
        // as complete without having reached its end.
        var shake = rect.ShakeAnchoredPosition(1f, new Vector2(3, 3), fadeOut: false).WithLoops(-1);
        rt.Advance(0.3f);
        obj.Destroy();
        rt.Advance(0.3f);
        Assert.True(shake.IsComplete && !shake.ReachedEnd);
    }
}
