using System.Collections;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Game.Core;

/// <summary>Switches the log off for good and loads the menu in the background behind a loading bar.</summary>
public class Intro : Component
{
    /// <summary>The scene object carrying the loading bar.</summary>
    public SceneObject? loadingSlider;

    /// <summary>The bar's value as last shown (0..1).</summary>
    public float shownProgress;

    protected override void Awake() => Runtime.Log.Enabled = false;

    protected override void Start() => StartRoutine(LoadMenu());

    private IEnumerator LoadMenu()
    {
        var operation = Runtime.Scenes.LoadInBackground((int)SceneIndex.Menu);
        while (!operation.IsDone)
        {
            // The loader reports 0.9 once only activation remains, so the bar is full then.
            shownProgress = Math.Clamp(operation.Progress, 0f, 1f) / 0.9f;
            ShowProgress(Math.Min(1f, shownProgress));
            yield return null;
        }
    }

    /// <summary>Puts the value on the loading bar.</summary>
    private void ShowProgress(float value)
    {
        if (loadingSlider?.GetComponent<Slider>() is { } bar) bar.Value = value;
    }
}
