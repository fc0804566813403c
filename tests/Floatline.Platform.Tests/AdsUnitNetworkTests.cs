/*
 * Checks the unit network's ads from load to show to close, along with banners, id forms and
 * start-up. Each test that needs a network builds its own AdsTestRig, moves the manual clock to
 * make loads fall due and compares the recorded callback names in order. Show and Finish take
 * effect on the calling thread but their callbacks come from the worker, so those tests call
 * Settle before reading Events.
 */
using Floatline.Platform.Services.Ads;

namespace Floatline.Platform.Tests;

public class AdsUnitNetworkTests
{
    [Fact]
    public void LoadReportsOnTheWorkerThreadOnlyOnceTheClockReachesTheLoadTime()
    {
        using var rig = new AdsTestRig(loadSeconds: 1.5);
        var ad = rig.Units.CreateRewardedAd(UnitAdNetwork.TestRewardedUnitId);
        rig.Watch(ad);
        ad.Load();
        // One of the 1.5 seconds has passed, so nothing may be reported. The next half second
        // lands exactly on the load time, which already counts as due.
        rig.Advance(1.0);
        Assert.Equal(AdLoadState.Loading, ad.State);
        Assert.Empty(rig.Events);
        rig.Advance(0.5);
        Assert.True(ad.IsLoaded);
        Assert.Equal(["loaded"], rig.Events);
        Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(rig.CallbackThreads));
        Assert.Equal(rig.Units.Worker.ThreadId, rig.CallbackThreads.Single());
    }

    /// <summary>
    /// The three rows share "loaded" and "opening" and differ after that: only Watched earns the
    /// reward, and a failed presentation reports the failure in place of "closed". In each case the
    /// ad is used up.
    /// </summary>
    [Theory]
    [InlineData(AdPresentationOutcome.Watched, new[] { "loaded", "opening", "earned 1 reward", "closed" })]
    [InlineData(AdPresentationOutcome.ClosedEarly, new[] { "loaded", "opening", "closed" })]
    [InlineData(AdPresentationOutcome.Failed, new[] { "loaded", "opening", "failed to show: PresenterFailed" })]
    public void ARewardedAdIsShownOnceAndRewardsOnlyWhenWatchedToTheEnd(AdPresentationOutcome outcome, string[] expected)
    {
        using var rig = new AdsTestRig();
        var ad = rig.Units.CreateRewardedAd(UnitAdNetwork.TestRewardedUnitId);
        rig.Watch(ad);
        ad.Load();
        rig.Advance(1);
        // The outcome has to be scripted before Show, because the headless presenter then finishes
        // the ad without another step from the test.
        rig.Presenter.Script(outcome);
        ad.Show();
        rig.Settle();
        Assert.Equal(expected, rig.Events);
        Assert.Equal(AdLoadState.Used, ad.State);
        var shown = Assert.Single(rig.Presenter.Shown);
        Assert.True(shown.IsTestAd);
        Assert.Equal(AdFormat.Rewarded, shown.Format);

        // A used ad refuses both calls through its failure events and throws nothing; a new ad
        // object is needed for another show.
        ad.Show();
        ad.Load();
        rig.Settle();
        Assert.Equal([.. expected, "failed to show: AlreadyUsed", "failed to load: AlreadyUsed"], rig.Events);
    }

    [Fact]
    public void ShowBeforeLoadAndWhileAnotherAdIsOnScreenIsRefused()
    {
        using var rig = new AdsTestRig();
        var first = rig.Units.CreateRewardedAd(UnitAdNetwork.TestRewardedUnitId);
        var second = rig.Units.CreateRewardedAd(UnitAdNetwork.TestRewardedUnitId);
        // Only the second ad is watched, so nothing that happens to the first appears in Events.
        rig.Watch(second);
        second.Show();
        rig.Settle();
        Assert.Equal(["failed to show: NotReady"], rig.Events);

        first.Load();
        second.Load();
        rig.Advance(1);
        // Hold keeps the first ad open after Show, which makes the overlap with the second one
        // repeatable.
        rig.Presenter.Hold = true;
        first.Show();
        Assert.True(rig.Units.IsShowing);
        second.Show();
        rig.Settle();
        Assert.Equal(["failed to show: NotReady", "loaded", "failed to show: ShowInProgress"], rig.Events);
        // A refused show does not use the ad up; it stays loaded and can be shown later.
        Assert.True(second.IsLoaded);

        Assert.True(rig.Presenter.Open.Single().Finish(AdPresentationOutcome.Watched));
        // There is no Settle before this line: finishing frees the screen at once, without waiting
        // for the callbacks.
        Assert.False(rig.Units.IsShowing);
        rig.Presenter.Hold = false;
        second.Show();
        rig.Settle();
        Assert.Equal(AdLoadState.Used, second.State);
    }

    /// <summary>
    /// The first row has a valid id but no fill; the other two have full fill, so only the id can
    /// be the cause.
    /// </summary>
    [Theory]
    [InlineData(0.0, UnitAdNetwork.TestRewardedUnitId, "failed to load: NoFill")]
    [InlineData(1.0, "ca-app-pub-3940256099942544/5224354917", "failed to load: InvalidId")]
    [InlineData(1.0, "flt-pub-0000000000000000/123", "failed to load: InvalidId")]
    public void ALoadWithoutFillOrWithABadIdFailsAndCanBeRetried(double fillRate, string unitId, string expected)
    {
        using var rig = new AdsTestRig(fillRate);
        var ad = rig.Units.CreateRewardedAd(unitId);
        rig.Watch(ad);
        ad.Load();
        rig.Advance(1);
        Assert.Equal([expected], rig.Events);
        Assert.Equal(AdLoadState.FailedToLoad, ad.State);
        // A failed load is not final, unlike a used ad: the same object goes back to Loading.
        ad.Load();
        Assert.Equal(AdLoadState.Loading, ad.State);
    }

    [Fact]
    public void FillRateDecidesTheShareOfLoadsThatFindAnAd()
    {
        using var rig = new AdsTestRig(fillRate: 0.25);
        var ads = Enumerable.Range(0, 400).Select(_ => rig.Units.CreateInterstitialAd(UnitAdNetwork.TestInterstitialUnitId)).ToList();
        ads.ForEach(a => a.Load());
        rig.Advance(1);
        int filled = ads.Count(a => a.IsLoaded);
        // The expected count is 400 × 0.25 = 100. For independent draws the standard deviation is
        // about 8.7, so the range allows some 3.5 deviations to each side.
        Assert.InRange(filled, 70, 130);
    }

    [Fact]
    public void AnInterstitialReportsOpeningAndClosed()
    {
        using var rig = new AdsTestRig();
        var ad = rig.Units.CreateInterstitialAd(UnitAdNetwork.TestInterstitialUnitId);
        ad.Opening += rig.Note("opening");
        ad.Closed += rig.Note("closed");
        ad.Load();
        rig.Advance(1);
        ad.Show();
        rig.Settle();
        Assert.Equal(["opening", "closed"], rig.Events);
        Assert.Equal(AdFormat.Interstitial, rig.Presenter.Shown.Single().Format);
    }

    [Fact]
    public void ALoadedBannerIsVisibleUntilDestroyed()
    {
        using var rig = new AdsTestRig();
        var banner = rig.Units.CreateBanner(UnitAdNetwork.TestBannerUnitId, BannerSize.Standard, BannerPosition.Bottom);
        banner.Loaded += rig.Note("loaded");
        banner.Load();
        rig.Advance(1);
        Assert.Same(banner, Assert.Single(rig.Units.VisibleBanners));
        banner.Destroy();
        Assert.Empty(rig.Units.VisibleBanners);
        Assert.False(banner.IsLoaded);

        // Destroying a banner while its load is pending must keep it from appearing when that load
        // falls due. This banner has no handler, so the one "loaded" entry belongs to the first.
        var late = rig.Units.CreateBanner(UnitAdNetwork.TestBannerUnitId, BannerSize.Standard, BannerPosition.Top);
        late.Load();
        late.Destroy();
        rig.Advance(1);
        Assert.Empty(rig.Units.VisibleBanners);
        Assert.Equal(["loaded"], rig.Events);
    }

    [Fact]
    public void TheNetworksTestIdsAreInItsIdForm()
    {
        Assert.True(UnitAdNetwork.IsValidApplicationId(UnitAdNetwork.TestApplicationId));
        foreach (var id in new[] { UnitAdNetwork.TestBannerUnitId, UnitAdNetwork.TestInterstitialUnitId, UnitAdNetwork.TestRewardedUnitId })
        {
            Assert.True(UnitAdNetwork.IsValidUnitId(id));
            Assert.True(UnitAdNetwork.IsTestId(id));
        }
        // Has the network's prefix but is not one of its test ids, so the prefix alone must not
        // make an id a test id.
        Assert.False(UnitAdNetwork.IsTestId("flt-pub-1234567890123456/0000000003"));
        Assert.True(PlacementAdNetwork.IsValidGameId(PlacementAdNetwork.TestGameId));
    }

    [Fact]
    public void InitializationCompletesOnTheWorkerAfterItsDelay()
    {
        using var rig = new AdsTestRig();
        rig.Units.Initialize(rig.Note("initialized"));
        // The rig sets initialization to 0.5 seconds; this is half of it.
        rig.Advance(0.25);
        Assert.False(rig.Units.IsInitialized);
        rig.Advance(0.25);
        Assert.True(rig.Units.IsInitialized);
        Assert.Equal(["initialized"], rig.Events);
    }
}
