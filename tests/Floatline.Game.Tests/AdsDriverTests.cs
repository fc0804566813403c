/*
 * Checks the two ad drivers behind the facade: which ids they use and log, how they report loads,
 * and how banners, duplicate drivers and quitting are handled. AdsGameRig supplies the runtime,
 * the simulated networks, the presenter and the log; Start leaves the first loads pending, while
 * StartLoaded also waits for them. The drivers are reached through static state such as
 * AdmodAdvertisement.instance, so each rig is disposed before another is made.
 */
using Floatline.Game.Services;
using Floatline.Game.Meta;
using Floatline.Platform.Services.Ads;
using GameCommon.GameAdvertisment;

namespace Floatline.Game.Tests;

public class AdsDriverTests
{
    [Fact]
    public void InTestModeTheDriverUsesTheNetworksTestIdsAndLogsOnlyThat()
    {
        using var rig = new AdsGameRig().Start();
        Assert.Equal(
            (UnitAdNetwork.TestApplicationId, UnitAdNetwork.TestBannerUnitId, UnitAdNetwork.TestInterstitialUnitId, UnitAdNetwork.TestRewardedUnitId),
            (AdmodAdvertisement.admob_app_id, AdmodAdvertisement.admob_Banner_id, AdmodAdvertisement.admob_Interstitial_id, AdmodAdvertisement.admob_Reward_id));
        // Filtering by prefix and comparing the whole list proves that no second line, such as one
        // with an id, was written by this driver.
        var idLines = rig.Log.Where(l => l.StartsWith("[Game: Ads Adsmob]", StringComparison.Ordinal));
        Assert.Equal(["[Game: Ads Adsmob] Key Test"], idLines);
        Assert.Contains("[Game: Ads Orbis] id " + PlacementAdNetwork.TestGameId, rig.Log);
        Assert.Equal(UnitAdNetwork.TestRewardedUnitId, rig.Admob.rewardedAd!.UnitId);
    }

    [Fact]
    public void OutsideTestModeTheAuthoredIdsAreUsedAndEachIsLogged()
    {
        // The interstitial is turned off but still has an id, which separates the two rules: its
        // id is logged like the others, yet no interstitial is requested at start-up.
        var data = new AdsData
        {
            isTest = false,
            idAndroid = "flt-pub-1111111111111111~2222222222",
            banner = new AdsInfor { idAndroid = "flt-pub-1111111111111111/0000000010" },
            interstitial = new AdsInfor { enble = false, idAndroid = "flt-pub-1111111111111111/0000000020" },
            videoReward = new AdsInfor { enble = true, idAndroid = "flt-pub-1111111111111111/0000000030" },
        };
        using var rig = new AdsGameRig(admob: data).Start();
        var idLines = rig.Log.Where(l => l.StartsWith("[Game: Ads Adsmob]", StringComparison.Ordinal));
        Assert.Equal([
            "[Game: Ads Adsmob] admob_app_idflt-pub-1111111111111111~2222222222",
            "[Game: Ads Adsmob] admob_Banner_idflt-pub-1111111111111111/0000000010",
            "[Game: Ads Adsmob] admob_Interstitial_idflt-pub-1111111111111111/0000000020",
            "[Game: Ads Adsmob] admob_Reward_idflt-pub-1111111111111111/0000000030",
        ], idLines);
        // Only the kinds enabled are requested at start-up.
        Assert.Null(rig.Admob.interstitial);
        Assert.Equal("flt-pub-1111111111111111/0000000030", rig.Admob.rewardedAd!.UnitId);
    }

    [Fact]
    public void TheRewardedAdReportsItsLoadAndAFailedLoadWithTheNetworksMessage()
    {
        // The first rig is closed before the second starts, so the two outcomes come from separate
        // logs. A fill of 0 makes the network answer the request with a failure.
        using (var rig = new AdsGameRig().StartLoaded())
            Assert.Contains("HandleRewardedAdLoaded event received", rig.Log);
        using (var rig = new AdsGameRig(admobFill: 0).StartLoaded())
            Assert.Contains("HandleRewardedAdFailedToLoad event received with message: No fill: the network had no ad for this request.", rig.Log);
    }

    [Fact]
    public void AnUnreadyOrbisPlacementIsLoggedAndNotShown()
    {
        // The driver is called directly and not through the facade, so Admob cannot stand in for
        // it and the missing ad stays visible as a log line, with no reward and nothing presented.
        using var rig = new AdsGameRig(orbisFill: 0).StartLoaded();
        int rewards = 0;
        rig.Orbis.ShowVideoReward(() => rewards++);
        rig.Settle();
        Assert.Contains("Ads not ready for placement 'rewardedVideo'", rig.Log);
        Assert.Empty(rig.Presenter.Shown);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void ASecondDriverBroughtByALaterSceneIsDestroyed()
    {
        using var rig = new AdsGameRig().Start();
        var first = rig.Admob;
        // A second copy of the component imitates a scene that brings its own driver. After one
        // frame it must be gone and the static instance must still be the first one, which holds
        // the loaded ads.
        var copy = new Floatline.Platform.SceneObject("AdmodAdvertisement").AddComponent<AdmodAdvertisement>();
        rig.Runtime.Tick(1 / 60f);
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, AdmodAdvertisement.instance);
    }

    [Fact]
    public void QuittingSavesTheDaysCount()
    {
        using var rig = new AdsGameRig().StartLoaded();
        AdvertismentSynthetic.ShowVideoReward(TypeAds.Admob, () => { }, null);
        rig.Settle();
        // The watched video is counted in memory first, so the store still reads 0 here. Quitting
        // is the step that writes the 1.
        Assert.Equal(0, rig.Runtime.Store.GetInt(CheckDay.numInDay));
        rig.Runtime.App.Quit();
        Assert.Equal(1, rig.Runtime.Store.GetInt(CheckDay.numInDay));
    }

    [Fact]
    public void TheBannerIsReplacedOnEachRequestAndRemovedOnDemand()
    {
        using var rig = new AdsGameRig().Start();
        rig.Admob.ShowBanner(BannerPosition.Bottom);
        var first = rig.Admob.bannerView!;
        // Asking for a banner at the top must destroy the bottom one at once. The new banner
        // appears only after its load time, and Single then proves that the two never add up.
        rig.Admob.RequestBanner(BannerPosition.Top);
        Assert.True(first.IsDestroyed);
        rig.Advance(AdsGameRig.LoadSeconds);
        Assert.Equal(BannerPosition.Top, Assert.Single(rig.Runtime.Ads().UnitNetwork.VisibleBanners).Position);
        rig.Admob.RemoveBanner();
        Assert.Empty(rig.Runtime.Ads().UnitNetwork.VisibleBanners);
    }
}
