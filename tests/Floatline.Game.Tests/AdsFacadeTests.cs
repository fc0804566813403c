/*
 * Checks the static ad facade that the game calls: which network gets to show, which callback
 * runs, and how watched videos count towards the daily limit. A call tries the preferred network,
 * falls back to the other and returns the network used, or TypeAds.Null when neither has an ad.
 * The tests set the fill rates or script the presenter's outcome, call the facade and then let
 * Settle finish the presentation. Reward callbacks arrive on a network thread, so game work goes
 * through MainThreadJobs, which runs it on the next tick.
 */
using System.Collections.Concurrent;
using Floatline.Game.Meta;
using Floatline.Platform.Services.Ads;
using GameCommon.GameAdvertisment;

namespace Floatline.Game.Tests;

public class AdsFacadeTests
{
    /// <summary>
    /// A fill of 0 leaves a network without an ad. In the second row Admob is preferred but empty,
    /// so Orbis must show and be the value returned; the fourth row is the same in reverse.
    /// </summary>
    [Theory]
    [InlineData(TypeAds.Admob, 1.0, 1.0, TypeAds.Admob)]
    [InlineData(TypeAds.Admob, 0.0, 1.0, TypeAds.OrbisAds)]
    [InlineData(TypeAds.OrbisAds, 1.0, 1.0, TypeAds.OrbisAds)]
    [InlineData(TypeAds.OrbisAds, 1.0, 0.0, TypeAds.Admob)]
    public void ThePreferredNetworkShowsAndTheOtherStandsInWhenItHasNothing(TypeAds preferred, double admobFill, double orbisFill, TypeAds expected)
    {
        using var rig = new AdsGameRig(admobFill, orbisFill).StartLoaded();
        int rewards = 0, notAvailable = 0;
        // The reward is counted with Interlocked because it runs on another thread than the test.
        var shown = AdvertismentSynthetic.ShowVideoReward(preferred, () => Interlocked.Increment(ref rewards), () => notAvailable++);
        rig.Settle();
        Assert.Equal(expected, shown);
        Assert.Equal((1, 0), (rewards, notAvailable));
        var presented = Assert.Single(rig.Presenter.Shown);
        Assert.Equal(expected == TypeAds.Admob ? UnitAdNetwork.DisplayName : PlacementAdNetwork.DisplayName, presented.Network);
        Assert.True(presented.IsTestAd);
    }

    [Theory]
    [InlineData(TypeAds.Admob)]
    [InlineData(TypeAds.OrbisAds)]
    [InlineData(TypeAds.Null)]
    public void WithNothingReadyTheCallerIsToldOnceAndNothingIsShown(TypeAds preferred)
    {
        using var rig = new AdsGameRig(admobFill: 0, orbisFill: 0).StartLoaded();
        // The failed ad is kept so that it can be compared later with the one that replaces it.
        var failed = rig.Admob.rewardedAd;
        Assert.Equal(AdLoadState.FailedToLoad, failed!.State);
        int rewards = 0, notAvailable = 0;
        var shown = AdvertismentSynthetic.ShowVideoReward(preferred, () => rewards++, () => notAvailable++);
        rig.Settle();
        Assert.Equal(TypeAds.Null, shown);
        // Both networks may be asked, but the caller must hear of the failure once, not once for
        // each network.
        Assert.Equal((0, 1), (rewards, notAvailable));
        Assert.Empty(rig.Presenter.Shown);
        // The Null case is left out because the reload is expected from a check made for a real
        // network.
        if (preferred != TypeAds.Null)
        {
            // The check that found nothing started a fresh load.
            Assert.NotSame(failed, rig.Admob.rewardedAd);
            Assert.Equal(AdLoadState.Loading, rig.Admob.rewardedAd!.State);
        }
        // The not-available callback is optional, so leaving it null must not throw when there is
        // no ad.
        Assert.Null(Record.Exception(() => AdvertismentSynthetic.ShowVideoReward(TypeAds.Admob, () => { }, null)));
    }

    [Fact]
    public void AnInterstitialThatCannotBeShownRunsItsActionAtOnce()
    {
        // The caller's flow (Home, Replay) goes on only through this action, so it must run even without an ad.
        using var rig = new AdsGameRig(admobFill: 0, orbisFill: 0).StartLoaded();
        // The result is checked straight after the call, without Settle, because the action has to
        // run before ShowInterstitial returns. A null action must be accepted as well.
        int done = 0;
        Assert.Equal(TypeAds.Null, AdvertismentSynthetic.ShowInterstitial(TypeAds.OrbisAds, () => done++));
        Assert.Equal(1, done);
        Assert.Equal(TypeAds.Null, AdvertismentSynthetic.ShowInterstitial(TypeAds.Admob, null));
    }

    [Theory]
    [InlineData(TypeAds.Admob)]
    [InlineData(TypeAds.OrbisAds)]
    public void AShownInterstitialRunsItsActionWhenItEnds(TypeAds network)
    {
        using var rig = new AdsGameRig().StartLoaded();
        int done = 0;
        // Here the action waits for the ad to end, so the count is read after Settle.
        Assert.Equal(network, AdvertismentSynthetic.ShowInterstitial(network, () => Interlocked.Increment(ref done)));
        rig.Settle();
        Assert.Equal(1, done);
        Assert.Equal(network == TypeAds.Admob ? UnitAdNetwork.DisplayName : PlacementAdNetwork.DisplayName, rig.Presenter.Shown.Single().Network);
    }

    [Theory]
    [InlineData(TypeAds.Admob, AdPresentationOutcome.Watched, 1)]
    [InlineData(TypeAds.Admob, AdPresentationOutcome.ClosedEarly, 0)]
    [InlineData(TypeAds.Admob, AdPresentationOutcome.Failed, 0)]
    [InlineData(TypeAds.OrbisAds, AdPresentationOutcome.Watched, 1)]
    [InlineData(TypeAds.OrbisAds, AdPresentationOutcome.ClosedEarly, 0)]
    [InlineData(TypeAds.OrbisAds, AdPresentationOutcome.Failed, 0)]
    public void OnlyAVideoWatchedToTheEndCountsForTheDayAndRunsTheRewardOnce(TypeAds network, AdPresentationOutcome outcome, int expected)
    {
        using var rig = new AdsGameRig().StartLoaded();
        // Starting from 2 shows that a watched video adds to the day's count instead of setting
        // it: the result is 3 when watched, and 2 when closed early or failed.
        CheckDay.NumInDay = 2;
        int rewards = 0;
        // The scripted outcome has to be set before the video is shown, since the presenter uses
        // it for that presentation.
        rig.Presenter.Script(outcome);
        Assert.Equal(network, AdvertismentSynthetic.ShowVideoReward(network, () => Interlocked.Increment(ref rewards), null));
        rig.Settle();
        Assert.Equal(expected, rewards);
        Assert.Equal(2 + expected, CheckDay.NumInDay);
        var log = rig.Log;
        if (network == TypeAds.OrbisAds)
        {
            var line = outcome switch
            {
                AdPresentationOutcome.Watched => "The ad was successfully shown.",
                AdPresentationOutcome.ClosedEarly => "The ad was skipped before reaching the end.",
                _ => "The ad failed to be shown.",
            };
            Assert.Contains(line, log);
            // Each Orbis outcome has its own log line, but only a failure may also appear among
            // the errors; an early close is a normal choice of the player.
            Assert.Equal(outcome == AdPresentationOutcome.Failed, rig.Errors.Contains(line));
        }
        else if (outcome == AdPresentationOutcome.Failed)
        {
            // For Admob a failed presentation is reported with the presenter's own message, and
            // this branch makes no claim about a reload.
            Assert.Contains("HandleRewardedAdFailedToShow event received with message: The headless presenter was told to fail.", log);
        }
        else
        {
            // Closing the video asks for a fresh one.
            Assert.Contains("HandleRewardedAdClosed event received", log);
            Assert.Equal(AdLoadState.Loading, rig.Admob.rewardedAd!.State);
        }
    }

    [Fact]
    public void ARewardActionOnTheNetworkThreadRunsItsJobOnTheMainThreadInTheNextFrame()
    {
        using var rig = new AdsGameRig().StartLoaded();
        int main = Environment.CurrentManagedThreadId;
        // Zero means that the code has not run yet. The two fields record where the reward action
        // and the job it queued were executed.
        int actionThread = 0, jobThread = 0;
        AdvertismentSynthetic.ShowVideoReward(TypeAds.Admob, () =>
        {
            actionThread = Environment.CurrentManagedThreadId;
            MainThreadJobs.instance!.AddJob(() => jobThread = Environment.CurrentManagedThreadId);
        }, null);
        rig.Settle();
        Assert.NotEqual(0, actionThread);
        Assert.NotEqual(main, actionThread);
        // Settle has finished the ad and the action has run, but the queued job must still be
        // waiting, as it needs a frame. The tick that follows runs it on the thread that calls
        // Tick, which is the test's own.
        Assert.Equal(0, jobThread);
        rig.Runtime.Tick(1 / 60f);
        Assert.Equal(main, jobThread);
    }

    /// <summary>
    /// The limit is 3 and the comparison is strict: a count of 2 allows one more video, while 3 and
    /// 4 do not. The rig is started without waiting for loads, as the answer depends on the count
    /// and not on a ready ad.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void TheDailyLimitAllowsVideosWhileTheCountIsBelowIt(int count, bool allowed)
    {
        using var rig = new AdsGameRig().Start();
        CheckDay.NumInDay = count;
        Assert.Equal(allowed, AdvertismentSynthetic.CheckHasVideoOnDay());
        Assert.Contains($"video in day = {count}    limitvideo = 3", rig.Log);
    }

    [Fact]
    public void CheckHasVideoAsksAdmobFirstAndThenOrbis()
    {
        // Admob is given no fill, so the facade's true can only come from Orbis. Asking the Admob
        // driver directly confirms that it has nothing.
        using var rig = new AdsGameRig(admobFill: 0).StartLoaded();
        Assert.True(AdvertismentSynthetic.CheckHasVideo());
        Assert.False(rig.Admob.checkHasVideo());
    }
}
