/*
 * Rewarded videos and interstitials follow two parallel paths that share one settings object and
 * one game id. OnAwake loads the settings and starts the network; it has to come first because the
 * readiness checks and shows read both. A caller passes its action to ShowVideoReward or
 * ShowInterstitial, which stores it in a field and requests the show, and the matching result
 * handler picks it up from there later.
 */
using Floatline.Game.Services;
using Floatline.Game.Core;
using Floatline.Game.Meta;
using Floatline.Platform;
using Floatline.Platform.Services.Ads;

namespace GameCommon.GameAdvertisment;

/// <summary>
/// The Orbis network's driver: starts the network with the game id, asks placements for readiness
/// and shows them. Show results arrive on the network's own thread; they only log, count a finished
/// rewarded video in <see cref="CheckDay"/> and call the stored action.
/// </summary>
public class OrbisAdvertisement : SingletonBindAlive<OrbisAdvertisement>
{
    public string id = "";
    /// <summary>
    /// Holds one action at a time, so a newer request replaces it; volatile because the handler
    /// reads it on the network's thread.
    /// </summary>
    public volatile Action? rewardCompleteAction;
    public volatile Action? callBackInterstitial;
    public OrbisAdsData adsData = new();

    private PlacementAdNetwork Network => Runtime.Ads().PlacementNetwork;

    protected override void OnAwake()
    {
        // Without the resource the class defaults apply, such as placement "rewardedVideo".
        adsData = Runtime.Resources.Load<OrbisAdsData>(OrbisAdsData.Resource) ?? new OrbisAdsData();
        ActiveOrbisAds();
    }

    public void ActiveOrbisAds()
    {
        id = adsData.idAndroid ?? "";
        Network.Initialize(id);
        Runtime.Log.Info("[Game: Ads Orbis] id " + id);
    }

    public bool CheckReady(string placement)
    {
        // Asking for readiness also starts a network that is not initialized yet, with the id set
        // by ActiveOrbisAds.
        if (!Network.IsInitialized) Network.Initialize(id);
        return Network.IsReady(placement);
    }

    public bool CheckHasVideoReward() => CheckReady(adsData.placementVideoReward);

    public bool CheckHasInterstitial() => CheckReady(adsData.placementVideo);

    public void ShowRewardedAd()
    {
        var placement = adsData.placementVideoReward;
        if (!CheckReady(placement))
        {
            Runtime.Log.Info($"Ads not ready for placement '{placement}'");
            return;
        }
        Network.Show(placement, HandleRewardShowResult);
    }

    public void ShowInterstitialAd()
    {
        var placement = adsData.placementVideo;
        if (!CheckReady(placement))
        {
            Runtime.Log.Info($"Ads not ready for placement '{placement}'");
            return;
        }
        Network.Show(placement, HandleVideoShowResult);
    }

    public void ShowVideoReward(Action? completeAction)
    {
        // Stored before the show, so the handler cannot run ahead of it; null clears an earlier
        // action.
        rewardCompleteAction = completeAction;
        ShowRewardedAd();
    }

    public void ShowInterstitial(Action? completeAction)
    {
        callBackInterstitial = completeAction;
        ShowInterstitialAd();
    }

    /// <summary>
    /// Only Finished counts the video and runs the action. The action runs on the network's thread,
    /// so work on the scene should go through MainThreadJobs.
    /// </summary>
    public void HandleRewardShowResult(AdShowResult result)
    {
        switch (result)
        {
            case AdShowResult.Finished:
                Runtime.Log.Info("The ad was successfully shown.");
                CheckDay.AddVideoInDay();
                rewardCompleteAction?.Invoke();
                break;
            case AdShowResult.Skipped:
                Runtime.Log.Info("The ad was skipped before reaching the end.");
                break;
            default:
                Runtime.Log.Error("The ad failed to be shown.");
                break;
        }
    }

    public void HandleVideoShowResult(AdShowResult result)
    {
        switch (result)
        {
            case AdShowResult.Finished:
                Runtime.Log.Info("The ad was successfully shown.");
                callBackInterstitial?.Invoke();
                break;
            case AdShowResult.Skipped:
                Runtime.Log.Info("The ad was skipped before reaching the end.");
                // Unlike a reward, a skipped interstitial still runs its action; a failed one does
                // not.
                callBackInterstitial?.Invoke();
                break;
            default:
                Runtime.Log.Error("The ad failed to be shown.");
                break;
        }
    }
}
