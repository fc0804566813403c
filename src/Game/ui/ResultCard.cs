using System.Collections;
using System.Globalization;
using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Routines;
using Floatline.Platform.Tweening;
using Floatline.Platform.UI;

namespace Floatline.Game.UI;

/// <summary>
/// The numbers on a result card (win or game over): this run's score, the best score with a "new best"
/// badge that pops in when the run beat it, how far down the track the run got, and the coins the run
/// earned (the balance beside it is the controller's own coin text). It only shows what it is given; the controller reads the run and the store.
/// </summary>
public class ResultCard : Component
{
    public Text? scoreText;
    public Text? bestText;
    /// <summary>Shown instead of the best line when this run set a new best.</summary>
    public SceneObject? newBest;
    public Slider? progressBar;
    public Text? progressText;
    public Text? earnedText;

    /// <summary>The figures last shown, for tests and the bots.</summary>
    public RunResult Shown { get; private set; }

    public void Show(RunResult result)
    {
        Shown = result;
        var c = CultureInfo.InvariantCulture;
        if (scoreText is not null) scoreText.Value = result.Score.ToString("N0", c);
        if (bestText is not null)
        {
            bestText.Value = "BEST " + result.Best.ToString("N0", c);
            bestText.SceneObject.SetActive(!result.NewBest);
        }
        if (newBest is not null)
        {
            newBest.SetActive(result.NewBest);
            if (result.NewBest) StartRoutine(PopIn(newBest.Transform));
        }
        float progress = Math.Clamp(result.Progress, 0f, 1f);
        if (progressBar is not null) progressBar.Value = progress;
        if (progressText is not null)
            progressText.Value = progress >= 1f ? "REACHED THE POOL" : $"{(int)MathF.Floor(progress * 100)}% OF THE SLIDE";
        if (earnedText is not null) earnedText.Value = (result.Earned >= 0 ? "+" : "") + result.Earned.ToString("N0", c);
    }

    // The badge grows from nothing with a little overshoot, then beats once: the moment a best falls.
    private static IEnumerator PopIn(Transform badge)
    {
        badge.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        yield return Wait.Seconds(0.6f);
        yield return badge.TweenScale(Vector3.One, 0.35f).WithEase(Ease.OutBack);
        yield return badge.PunchScale(new Vector3(0.25f, 0.25f, 0f), 0.4f, 2, 0.5f);
        badge.LocalScale = Vector3.One;
    }
}

/// <summary>One run's figures for its result card.</summary>
/// <param name="Progress">How far along the track the rider got, 0..1 (1 at the pool).</param>
/// <param name="Earned">Coins this run added to the balance.</param>
public readonly record struct RunResult(int Score, int Best, bool NewBest, float Progress, int Earned, int Balance);
