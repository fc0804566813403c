/*
 * Checks how a run ends on the HUD: the save-me countdown, the delayed offer after a fall, the win
 * and game-over panels, rewarded videos and the result cards. Each test builds its own HudFixture,
 * posts events or calls the UI directly, then advances game time with Seconds or Frames, because
 * panels and rewards appear only as time passes. Results are read from the UI objects, from the
 * fixture's Posted events and from its key-value Store. Card builds the result card that the last
 * two tests attach before the run ends.
 */
using Floatline.Game.Core;

namespace Floatline.Game.Tests;

public class OutcomeTests
{
    /// <summary>
    /// The waits add up to 1.0, 2.05, 3.9 and 4.1 s, so they bracket each threshold: a quarter of
    /// the fill is gone after one second of four, the no-thanks button appears by 2.05 s, and the
    /// death is posted between 3.9 and 4.1 s.
    /// </summary>
    [Fact]
    public void WithoutInputTheCountdownEmptiesOverFourSecondsThenTheRunIsLost()
    {
        using var f = new HudFixture();
        f.Post(EventID.OnPlayerHit);
        Assert.True(f.Ui.saveMePanel!.ActiveSelf);
        Assert.False(f.Ui.playPanel!.ActiveSelf);
        f.Seconds(1.0f);
        Assert.InRange(f.Ui.countDownImage!.FillAmount, 0.73f, 0.77f);
        Assert.False(f.Ui.noThanksBtn!.ActiveSelf);
        f.Seconds(1.05f);
        Assert.True(f.Ui.noThanksBtn.ActiveSelf);
        f.Seconds(1.85f);
        Assert.DoesNotContain(EventID.OnPlayerDead, f.Posted);
        f.Seconds(0.2f);
        Assert.Single(f.Posted, EventID.OnPlayerDead);
        Assert.Equal(GameState.Dead, GameManager.Instance!.gameState);
        Assert.True(f.Ui.gameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void NoThanksAtThreeSecondsEndsTheRunOnce()
    {
        using var f = new HudFixture();
        f.Post(EventID.OnPlayerHit);
        f.Seconds(3f);
        f.Ui.NoThanks();
        // Three more seconds take the total to 6, past the 4 s at which the countdown would have
        // ended by itself, so a countdown still running would post a second death.
        f.Seconds(3f);
        Assert.Single(f.Posted, EventID.OnPlayerDead);
    }

    [Fact]
    public void AFallOpensTheOfferHalfASecondLater()
    {
        // The two waits total 0.45 and 0.55 s, one on each side of the half-second delay.
        using var f = new HudFixture();
        f.Post(EventID.OnPlayerFly, false);
        f.Seconds(0.45f);
        Assert.False(f.Ui.saveMePanel!.ActiveSelf);
        f.Seconds(0.1f);
        Assert.True(f.Ui.saveMePanel.ActiveSelf);
    }

    [Fact]
    public void ADeathHalfwayRaisesTheStoredStarsToOneButAnEqualScoreChangesNothing()
    {
        using var f = new HudFixture();
        var map = GameManager.Instance!.curMap!;
        f.Store.SetInt("SongHighSore" + map.id, 10);
        f.Ui.starSlider!.Value = 0.5f;
        f.Post(EventID.OnPlayerPoint);
        f.Seconds(0.3f);
        f.Post(EventID.OnPlayerPoint);
        // Two points 0.3 s apart make 15. The score is then set back to 10 to tie with the stored
        // best, which separates the star update from the high-score update.
        Assert.Equal(15, f.Ui.score);
        f.Ui.score = 10;
        f.Post(EventID.OnPlayerDead);
        Assert.Equal(1, f.Store.GetInt("SongStar" + map.id));
        Assert.Equal(1, map.star);
        Assert.Equal(10, f.Store.GetInt("SongHighSore" + map.id));
        // The stored best was written straight to the store, so the map's own value still being 0
        // shows that a tie does not write the score to the map.
        Assert.Equal(0, map.highScore);
        Assert.Same(f.Yellow, f.Ui.bigStarsGameOver[0].Sprite);
        Assert.Same(f.Gray, f.Ui.bigStarsGameOver[1].Sprite);
    }

    [Fact]
    public void AWinLightsTheBigStarsOnePerSecondAfterThreeSeconds()
    {
        using var f = new HudFixture();
        // The slider climbs in steps to the end rather than jumping there, as it would during a
        // run.
        foreach (var v in new[] { 0.4f, 0.7f, 0.99f, 1f }) f.Ui.starSlider!.Value = v;
        f.Post(EventID.OnPlayerWin);
        // The checks fall at 2.95, 3.05, 4.05 and 5.05 s: no panel, then one, two and three yellow
        // stars. The first star is already lit when the panel opens.
        f.Seconds(2.95f);
        Assert.False(f.Ui.winPanel!.ActiveSelf);
        f.Seconds(0.1f);
        Assert.True(f.Ui.winPanel.ActiveSelf);
        Assert.Equal(1, f.Ui.bigStarsWin.Count(s => s.Sprite == f.Yellow));
        f.Seconds(1f);
        Assert.Equal(2, f.Ui.bigStarsWin.Count(s => s.Sprite == f.Yellow));
        f.Seconds(1f);
        Assert.Equal(3, f.Ui.bigStarsWin.Count(s => s.Sprite == f.Yellow));
        Assert.Equal(3, f.Store.GetInt("SongStar" + GameManager.Instance!.curMap!.id));
    }

    [Fact]
    public void HomeFromThePausePanelRestoresTheTimeScale()
    {
        using var f = new HudFixture();
        f.Ui.Pause();
        f.Ui.PressHome();
        Assert.Equal(1, f.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void AReviveRewardFromAnotherThreadRunsOnTheMainThreadInTheNextFrame()
    {
        using var f = new HudFixture();
        f.Post(EventID.OnPlayerHit);
        f.Seconds(1f);
        f.Ui.StopRoutine(f.Ui.waitRevive); // what the revive button does before asking for the video
        var worker = new Thread(f.Ui.ReviveReward);
        worker.Start();
        // Join makes sure the reward call has returned before the next check, so a missing event
        // means it was deferred to a frame and not that the thread was late.
        worker.Join();
        Assert.DoesNotContain(EventID.OnPlayerRevive, f.Posted);
        f.Frames();
        Assert.Contains(EventID.OnPlayerRevive, f.Posted);
        Assert.False(f.Ui.saveMePanel!.ActiveSelf);
        Assert.True(f.Ui.playPanel!.ActiveSelf);
        Assert.True(f.Ui.handButton!.ActiveSelf);
        // One second of countdown had already drained the image, so a full value shows that the
        // revive reset it.
        Assert.Equal(1f, f.Ui.countDownImage!.FillAmount);
    }

    [Fact]
    public void AWatchedCoinVideoAddsExactlyTwoHundredAndRefreshesTheBalance()
    {
        using var f = new HudFixture();
        f.Store.SetInt("Coins", 15);
        f.Ui.menuCoinText = new Platform.SceneObject("menuCoins").AddComponent<Platform.UI.Text>();
        var worker = new Thread(f.Ui.TakeReward);
        worker.Start();
        worker.Join();
        f.Frames();
        // 15 stored coins plus 200 make 215, and the menu text must follow in the same frame as
        // the store.
        Assert.Equal(215, f.Store.GetInt("Coins"));
        Assert.Equal("215", f.Ui.menuCoinText.Value);
    }

    [Fact]
    public void RewardedVideoRequestsAlternateNetworksStartingWithTheFirst()
    {
        // The stored counter goes up by one per request, so four requests leave 4 and pick each
        // network twice in turn.
        using var f = new HudFixture();
        var chosen = new List<GameCommon.GameAdvertisment.TypeAds>();
        for (int i = 0; i < 4; i++)
        {
            f.Ui.CheckTypeAds();
            chosen.Add(f.Ui.typeAds);
        }
        Assert.Equal(new[] { GameCommon.GameAdvertisment.TypeAds.Admob, GameCommon.GameAdvertisment.TypeAds.OrbisAds, GameCommon.GameAdvertisment.TypeAds.Admob, GameCommon.GameAdvertisment.TypeAds.OrbisAds }, chosen);
        Assert.Equal(4, f.Store.GetInt("TypeAds"));
    }

    /// <summary>
    /// Builds a card with all its parts under the UI's transform. The new-best badge is a bare
    /// object because only its active state is checked; the other parts need a Text to hold their
    /// value.
    /// </summary>
    private static UI.ResultCard Card(HudFixture f, string name)
    {
        var card = new Platform.SceneObject(name, f.Ui.Transform).AddComponent<UI.ResultCard>();
        card.scoreText = new Platform.SceneObject("score", card.Transform).AddComponent<Platform.UI.Text>();
        card.bestText = new Platform.SceneObject("best", card.Transform).AddComponent<Platform.UI.Text>();
        card.newBest = new Platform.SceneObject("newBest", card.Transform);
        card.progressText = new Platform.SceneObject("progress", card.Transform).AddComponent<Platform.UI.Text>();
        card.earnedText = new Platform.SceneObject("earned", card.Transform).AddComponent<Platform.UI.Text>();
        return card;
    }

    // The cards used to show only the balance: the run's score, the best it is measured against, how far
    // it got and what it earned must come from this run and the stored best, not from the balance.
    [Theory]
    [InlineData(40, 25, false)]
    [InlineData(40, 60, true)]
    [InlineData(0, 0, false)]
    public void TheGameOverCardShowsTheRunsScoreBestProgressAndEarnings(int storedBest, int runScore, bool newBest)
    {
        // The cases are a lower score (best stays 40), a higher one (best becomes 60) and a tie at
        // zero, which is not a new best. Seven coins on a balance of 100 give 7 earned and 107 in
        // total, and 0.426 shows as 42%, so the percentage is cut down, not rounded.
        using var f = new HudFixture();
        var map = GameManager.Instance!.curMap!;
        f.Store.SetInt("SongHighSore" + map.id, storedBest);
        f.Store.SetInt("Coins", 100);
        f.Ui.ShowReadyHud();
        f.Ui.gameOverCard = Card(f, "lost");
        for (int i = 0; i < 7; i++) f.Post(EventID.OnPlayerHitCoin);
        f.Ui.score = runScore;
        f.Ui.starSlider!.Value = 0.426f;
        f.Ui.GameOver();

        var shown = f.Ui.gameOverCard.Shown;
        Assert.Equal(new UI.RunResult(runScore, Math.Max(storedBest, runScore), newBest, 0.426f, 7, 107), shown);
        Assert.Equal(runScore.ToString(), f.Ui.gameOverCard.scoreText!.Value);
        Assert.Equal(newBest, f.Ui.gameOverCard.newBest!.ActiveSelf);
        Assert.Equal(!newBest, f.Ui.gameOverCard.bestText!.SceneObject.ActiveSelf);
        Assert.Equal("42% OF THE SLIDE", f.Ui.gameOverCard.progressText!.Value);
        Assert.Equal("+7", f.Ui.gameOverCard.earnedText!.Value);
        Assert.Equal(Math.Max(storedBest, runScore), f.Store.GetInt("SongHighSore" + map.id));
    }

    [Fact]
    public void TheWinCardShowsTheWholeSlideAndANewBest()
    {
        using var f = new HudFixture();
        f.Ui.winCard = Card(f, "won");
        f.Ui.score = 1234;
        f.Post(EventID.OnPlayerWin);
        // The wait passes the 3 s delay before the win panel. The slider is not moved here, so the
        // progress line depends on winning and not on a percentage.
        f.Seconds(3.1f);
        Assert.True(f.Ui.winCard.Shown.NewBest);
        Assert.Equal("1,234", f.Ui.winCard.scoreText!.Value);
        Assert.Equal("REACHED THE POOL", f.Ui.winCard.progressText!.Value);
    }
}
