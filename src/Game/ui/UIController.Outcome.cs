using System.Collections;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Particles;
using Floatline.Platform.Rendering;
using Floatline.Platform.Routines;
using Floatline.Platform.UI;
using Floatline.Game.Services;

namespace Floatline.Game.UI;

// The ends of a run: the revive offer with its countdown, game over, the win panel with its stars,
// best score and stars stored, the bonus panel at three keys, the rate pop-up, Home and Replay.
public partial class UIController
{
    public SceneObject? saveMePanel;
    public SceneObject? saveMeCamera;
    public Image? countDownImage;
    public SceneObject? noThanksBtn;
    public Routine? waitRevive;
    public SceneObject? gameOverPanel;
    public Image? gameOverImage;
    public Text? gameOverCoinText;
    public SceneObject? winPanel;
    public Image? winImage;
    public Text? winCoinText;
    /// <summary>The figures of the result cards; either may be missing.</summary>
    public ResultCard? winCard, gameOverCard;
    /// <summary>The balance when the run started, so the cards can say what this run earned.</summary>
    public int runStartCoins => RunReport.Current.Tally.StartCoins;
    public Image[] bigStarsWin = Array.Empty<Image>();
    public Image[] bigStarsGameOver = Array.Empty<Image>();
    public Sprite? bigYellowStar, bigGrayStar;
    public ParticleEffect[] starFirework = Array.Empty<ParticleEffect>();
    public ParticleEffect? firework1, firework2;
    public SceneObject? bonusPanel;
    public Image? bonusImage;
    /// <summary>Run outcomes (deaths and wins) since the app started.</summary>
    public int countRate;

    public void OnPlayerHit()
    {
        // A practice puts the rider back at once; there is nothing to revive.
        if (!Practising) OpenReviveOffer();
    }

    public void OnPlayerFly(bool isFly)
    {
        if (!isFly && !Practising) StartRoutine(Fall());
    }

    public IEnumerator Fall()
    {
        yield return Wait.Seconds(0.5f);
        OpenReviveOffer();
    }

    private void OpenReviveOffer()
    {
        Show(playPanel, false);
        Show(saveMePanel, true);
        Show(saveMeCamera, true);
        waitRevive = StartRoutine(WaitRevive());
        StartRoutine(ShowNoThanks());
    }

    public IEnumerator WaitRevive()
    {
        double t0 = Runtime.Clock.Time;
        while (true)
        {
            double now = Runtime.Clock.Time;
            if (now <= t0 + 4)
            {
                if (countDownImage is not null) countDownImage.FillAmount = (float)((t0 + 4 - now) * 0.25);
                yield return null;
            }
            else
            {
                GameOver();
                yield break;
            }
        }
    }

    public IEnumerator ShowNoThanks()
    {
        yield return Wait.Seconds(2f);
        Show(noThanksBtn, true);
    }

    public void Revive()
    {
        PlayClick();
        StopRoutine(waitRevive);
        WatchAds(ReviveReward);
        TrackingEvent.LogEventVideoRewardPosition("Revive");
    }

    public void NoThanks()
    {
        PlayClick();
        StopRoutine(waitRevive);
        GameOver();
    }

    public void GameOver()
    {
        this.PostEvent(EventID.OnPlayerDead);
        GameManager.Instance!.SetStateDead();
    }

    /// <summary>The revive reward; the ads facade may call it from its own thread, so it only queues the work.</summary>
    public void ReviveReward() => RunOnMainThread(() =>
    {
        BackOnTheTrack();
        Meta.AchievementController.Instance?.SetRevive();
    });

    /// <summary>A practice run's restart after a hit: the rider is back at the practice point, the hand shows.</summary>
    public void PracticeRestart() => BackOnTheTrack();

    private void BackOnTheTrack()
    {
        this.PostEvent(EventID.OnPlayerRevive);
        Show(saveMePanel, false);
        Show(saveMeCamera, false);
        Show(noThanksBtn, false);
        if (countDownImage is not null) countDownImage.FillAmount = 1f;
        Show(playPanel, true);
        Show(handButton, true);
        StartRoutine(HandAnimation());
    }

    /// <summary>Adds the coins picked up since the last ending to the saved coins (a revive can end a run twice).</summary>
    private void BankRunCoins() => Progress.Of(Runtime).AddCoins(RunReport.Current.Tally.TakeUnbanked());

    public void OnPlayerDead()
    {
        BankRunCoins();
        Show(saveMePanel, false);
        Show(saveMeCamera, false);
        Show(gameOverPanel, true);
        int best = CheckHighScore();
        gameOverCard?.Show(Result(best, starSlider?.Value ?? 0f));
        ShowCrashMap(gameOverCrashMarks);
        FadeTo(gameOverImage, grayTransparent, 1f);
        SetText(gameOverCoinText, playCoin);
        Show(noThanksBtn, false);
        if (countDownImage is not null) countDownImage.FillAmount = 1f;
        BigStar(bigStarsGameOver);
        OfferBonus();
        TrackingEvent.LogEventLossLevel(GameManager.Instance!.curMap!.id);
        RateRule();
    }

    /// <summary>Game seconds from the win to its panel (the rider swims in the pool meanwhile).</summary>
    public const float WinPanelDelay = 3f;

    [NotCopied] private WaitThen? _showWinLater;

    /// <summary>The win's panel, stars, fireworks and records, <see cref="WinPanelDelay"/> after the win.</summary>
    private void ShowWin()
    {
        BankRunCoins();
        Show(playPanel, false);
        Show(winPanel, true);
        int best = CheckHighScore();
        winCard?.Show(Result(best, 1f));
        ShowCrashMap(winCrashMarks);
        FadeTo(winImage, grayTransparent, 1f);
        SetText(winCoinText, playCoin);
        BigStar(bigStarsWin);
        firework1?.Play();
        firework2?.Play();
        OfferBonus();
        TrackingEvent.LogEventCompleteLevel(GameManager.Instance!.curMap!.id);
        RateRule();
    }

    /// <summary>Stores the run's score as the song's best when it beats it; returns the best before this run.</summary>
    public int CheckHighScore()
    {
        var map = GameManager.Instance!.curMap!;
        var progress = Progress.Of(Runtime);
        string? key = map.BestScoreKey;
        int before = progress.Record(key);
        if (progress.RaiseRecord(key, score)) map.highScore = score;
        return before;
    }

    private RunResult Result(int bestBefore, float progress)
    {
        bool newBest = score > bestBefore && score > 0;
        return new RunResult(score, Math.Max(score, bestBefore), newBest, progress, playCoin - runStartCoins, playCoin);
    }

    public void BigStar(Image[] bigStars)
    {
        StartRoutine(OpenBigStar(bigStars));
        var map = GameManager.Instance!.curMap!;
        if (Progress.Of(Runtime).RaiseRecord(map.StarsKey, currentStar)) map.star = currentStar;
    }

    public IEnumerator OpenBigStar(Image[] bigStars)
    {
        for (int i = 0; i < bigStars.Length; i++)
        {
            if (i < currentStar)
            {
                bigStars[i].Sprite = bigYellowStar;
                if (i < starFirework.Length) starFirework[i].Play();
            }
            yield return Wait.Seconds(1f);
        }
    }

    public void PressHome()
    {
        PlayClick();
        if (Runtime.Clock.TimeScale == 0) Runtime.Clock.TimeScale = 1;
        ActionHome();
    }

    public void ActionHome() => StartRoutine(LoadMenuScene());

    public void PressReplay()
    {
        PlayClick();
        ActionReplay();
    }

    public void ActionReplay()
    {
        Meta.AchievementController.Instance?.SetReplay();
        StartRoutine(LoadGameScene());
    }

    public void CloseBonusPanel()
    {
        PlayClick();
        Show(bonusPanel, false);
        SetColor(bonusImage, whiteTransparent);
    }

    private void OfferBonus()
    {
        if (Progress.Of(Runtime).Keys != Progress.MaxKeys) return;
        Show(bonusPanel, true);
        FadeTo(bonusImage, grayTransparent, 1f);
    }

    private void RateRule()
    {
        countRate++;
        if (countRate != 2) return;
        // The result panel would show around the pop-up's edges: it steps aside until the pop-up closes.
        var result = winPanel is { ActiveSelf: true } ? winPanel : gameOverPanel is { ActiveSelf: true } ? gameOverPanel : null;
        void Back() => result?.SetActive(true);
        FrameShow.ShowRatePopup(Back, Back);
        if (FrameShow.AnyOpen) result?.SetActive(false);
    }

    private void FadeTo(Image? image, Color color, float seconds)
    {
        if (image is null) return;
        Runtime.Tweens.TweenColor(() => image.Color, c => image.Color = c, color, seconds, image);
    }
}
