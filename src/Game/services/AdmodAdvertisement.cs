using Floatline.Game.Services;
using Floatline.Game.Core;
using Floatline.Game.Meta;
using Floatline.Platform;
using Floatline.Platform.Services.Ads;

namespace GameCommon.GameAdvertisment;

/// <summary>
/// The Admob network's driver: starts the network, keeps one interstitial and one rewarded ad loaded
/// (a fresh one after each close), shows them and counts earned rewards in <see cref="CheckDay"/>.
/// The network's callbacks arrive on its own thread; they only count, call the stored action and
/// request new ad objects, so the stored actions must be safe on any thread.
/// </summary>
public class AdmodAdvertisement : SingletonBindAlive<AdmodAdvertisement>
{
    private sealed class Ids
    {
        public string app = "", banner = "", interstitial = "", reward = "";
    }

    private static Ids ClassIds
    {
        get
        {
            var statics = Runtime.Current.Statics;
            lock (statics)
            {
                var ids = statics.Get<Ids>(typeof(AdmodAdvertisement));
                if (ids is null)
                {
                    ids = new Ids();
                    statics.Set(typeof(AdmodAdvertisement), ids);
                }
                return ids;
            }
        }
    }

    public static string admob_app_id { get => ClassIds.app; set => ClassIds.app = value; }
    public static string admob_Banner_id { get => ClassIds.banner; set => ClassIds.banner = value; }
    public static string admob_Interstitial_id { get => ClassIds.interstitial; set => ClassIds.interstitial = value; }
    public static string admob_Reward_id { get => ClassIds.reward; set => ClassIds.reward = value; }

    public volatile InterstitialAd? interstitial;
    public volatile RewardedAd? rewardedAd;
    public BannerAd? bannerView;
    public volatile Action? completeVideoReward;
    public volatile Action? closeInterstial;
    public AdsData adsData = new();

    private UnitAdNetwork Network => Runtime.Ads().UnitNetwork;

    protected override void OnAwake()
    {
        adsData = Runtime.Resources.Load<AdsData>(AdsData.Resource) ?? new AdsData();
        ActivateAdmob();
        Runtime.App.AddQuitHook(CheckDay.SaveData);
    }

    public void ActivateAdmob()
    {
        SetupIdAdmob();
        Network.Initialize(() => { });
        if (adsData.interstitial.enble) RequestInterstitial();
        if (adsData.videoReward.enble) RequestVideoReward();
        CheckDay.LoadData();
    }

    public void SetupIdAdmob()
    {
        var log = Runtime.Log;
        if (adsData.isTest)
        {
            admob_app_id = UnitAdNetwork.TestApplicationId;
            admob_Banner_id = UnitAdNetwork.TestBannerUnitId;
            admob_Interstitial_id = UnitAdNetwork.TestInterstitialUnitId;
            admob_Reward_id = UnitAdNetwork.TestRewardedUnitId;
            log.Info("[Game: Ads Adsmob] Key Test");
            return;
        }
        admob_app_id = adsData.idAndroid;
        admob_Banner_id = adsData.banner.idAndroid;
        admob_Interstitial_id = adsData.interstitial.idAndroid;
        admob_Reward_id = adsData.videoReward.idAndroid;
        log.Info("[Game: Ads Adsmob] admob_app_id" + admob_app_id);
        log.Info("[Game: Ads Adsmob] admob_Banner_id" + admob_Banner_id);
        log.Info("[Game: Ads Adsmob] admob_Interstitial_id" + admob_Interstitial_id);
        log.Info("[Game: Ads Adsmob] admob_Reward_id" + admob_Reward_id);
    }

    public void RequestBanner(BannerPosition adPosition)
    {
        bannerView?.Destroy();
        bannerView = Network.CreateBanner(admob_Banner_id, BannerSize.Standard, adPosition);
        bannerView.Load();
    }

    public void ShowBanner(BannerPosition adPosition) => RequestBanner(adPosition);

    public void RemoveBanner() => bannerView?.Destroy();

    public void RequestInterstitial()
    {
        var ad = Network.CreateInterstitialAd(admob_Interstitial_id);
        interstitial = ad;
        ad.Closed += HandleOnAdLoaded;
        ad.Load();
    }

    public void RequestVideoReward()
    {
        var ad = Network.CreateRewardedAd(admob_Reward_id);
        rewardedAd = ad;
        // Subscribed before the load starts, so a quick load cannot report before anyone listens.
        ad.Loaded += HandleRewardedAdLoaded;
        ad.FailedToLoad += HandleRewardedAdFailedToLoad;
        ad.Opening += HandleRewardedAdOpening;
        ad.FailedToShow += HandleRewardedAdFailedToShow;
        ad.EarnedReward += HandleUserEarnedReward;
        ad.Closed += HandleRewardedAdClosed;
        ad.Load();
    }

    public void ShowInterstitial(Action? closeAction)
    {
        var ad = interstitial;
        if (ad is null || !ad.IsLoaded) return;
        closeInterstial = closeAction;
        ad.Show();
    }

    public void ShowVideoReward(Action? complete)
    {
        var ad = rewardedAd;
        if (ad is null || !ad.IsLoaded) return;
        completeVideoReward = complete;
        ad.Show();
    }

    /// <summary>
    /// Whether an interstitial is loaded. When there is none, or the current one failed or was used, a
    /// fresh one is requested first (and the answer is no); one still loading is left to finish.
    /// </summary>
    public bool checkHasInterstitial()
    {
        if (NeedsNew(interstitial)) RequestInterstitial();
        return interstitial?.IsLoaded == true;
    }

    /// <summary>Whether a rewarded video is loaded, requesting a fresh one as <see cref="checkHasInterstitial"/> does.</summary>
    public bool checkHasVideo()
    {
        if (NeedsNew(rewardedAd)) RequestVideoReward();
        return rewardedAd?.IsLoaded == true;
    }

    // Replacing an ad that is still loading would restart its load at every check.
    private static bool NeedsNew(FullScreenAd? ad) => ad is null || (!ad.IsLoaded && ad.State != AdLoadState.Loading);

    public bool CheckLimitVideo()
    {
        int count = CheckDay.NumInDay;
        Runtime.Log.Info("video in day = " + count + "    limitvideo = " + adsData.limitVideoReward);
        return count < adsData.limitVideoReward;
    }

    public void HandleOnAdLoaded()
    {
        Runtime.Log.Info("HandleAdLoaded event received");
        RequestInterstitial();
        closeInterstial?.Invoke();
    }

    public void HandleRewardedAdLoaded() => Runtime.Log.Info("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(AdError error) =>
        Runtime.Log.Info("HandleRewardedAdFailedToLoad event received with message: " + error.Message);

    public void HandleRewardedAdOpening() => Runtime.Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(AdError error) =>
        Runtime.Log.Info("HandleRewardedAdFailedToShow event received with message: " + error.Message);

    public void HandleRewardedAdClosed()
    {
        Runtime.Log.Info("HandleRewardedAdClosed event received");
        RequestVideoReward();
    }

    public void HandleUserEarnedReward(AdReward reward)
    {
        CheckDay.AddVideoInDay();
        completeVideoReward?.Invoke();
    }
}
