using Floatline.Game.Replay;
using Floatline.Platform;

namespace GameCommon.GameAdvertisment;

/// <summary>
/// One front for both ad networks: tries the caller's preferred network, then the other one, and tells
/// the caller when neither has anything ready. Called on the main thread.
/// </summary>
public static class AdvertismentSynthetic
{
    /// <summary>Shows a rewarded video; returns the network asked to show it, or <see cref="TypeAds.Null"/>.</summary>
    public static TypeAds ShowVideoReward(TypeAds typeAds, Action actionComplete, Action? adsNotAvailable)
    {
        if (!Runtime.HasCurrent) return ShowVideoFromNetworks(typeAds, actionComplete, adsNotAvailable);
        if (RunPlan.Current.Replay is { } replay) return replay.ShowVideoReward(actionComplete, adsNotAvailable);
        var recorder = Runtime.Current.Recorder;
        if (!recorder.IsRecording) return ShowVideoFromNetworks(typeAds, actionComplete, adsNotAvailable);
        // A recorded run notes which network answered and the frame the reward came, so a replay gets the same.
        int asked = recorder.Mark(ReplayScript.VideoAsked, 0);
        var shown = ShowVideoFromNetworks(typeAds, () =>
        {
            recorder.Mark(ReplayScript.VideoRewarded, 1);
            actionComplete();
        }, adsNotAvailable);
        recorder.SetMarkValue(asked, (int)shown);
        return shown;
    }

    private static TypeAds ShowVideoFromNetworks(TypeAds typeAds, Action actionComplete, Action? adsNotAvailable)
    {
        switch (typeAds)
        {
            case TypeAds.OrbisAds:
                if (TryOrbisVideo(actionComplete)) return TypeAds.OrbisAds;
                if (TryAdmobVideo(actionComplete)) return TypeAds.Admob;
                break;
            case TypeAds.Admob:
                if (TryAdmobVideo(actionComplete)) return TypeAds.Admob;
                if (TryOrbisVideo(actionComplete)) return TypeAds.OrbisAds;
                break;
        }
        adsNotAvailable?.Invoke();
        return TypeAds.Null;
    }

    /// <summary>Shows an interstitial; when none can be shown <paramref name="actionComplete"/> runs at once.</summary>
    public static TypeAds ShowInterstitial(TypeAds typeAds, Action? actionComplete)
    {
        switch (typeAds)
        {
            case TypeAds.OrbisAds:
                if (TryOrbisInterstitial(actionComplete)) return TypeAds.OrbisAds;
                if (TryAdmobInterstitial(actionComplete)) return TypeAds.Admob;
                break;
            case TypeAds.Admob:
                if (TryAdmobInterstitial(actionComplete)) return TypeAds.Admob;
                if (TryOrbisInterstitial(actionComplete)) return TypeAds.OrbisAds;
                break;
        }
        actionComplete?.Invoke();
        return TypeAds.Null;
    }

    /// <summary>Whether either network has a rewarded video ready (Admob asked first).</summary>
    public static bool CheckHasVideo() =>
        AdmodAdvertisement.Instance?.checkHasVideo() == true || OrbisAdvertisement.Instance?.CheckHasVideoReward() == true;

    /// <summary>Whether today's count of rewarded videos is below the daily limit.</summary>
    public static bool CheckHasVideoOnDay() => AdmodAdvertisement.Instance?.CheckLimitVideo() == true;

    private static bool TryAdmobVideo(Action actionComplete)
    {
        var admob = AdmodAdvertisement.Instance;
        if (admob is null || !admob.checkHasVideo()) return false;
        admob.ShowVideoReward(actionComplete);
        return true;
    }

    private static bool TryOrbisVideo(Action actionComplete)
    {
        var orbis = OrbisAdvertisement.Instance;
        if (orbis is null || !orbis.CheckHasVideoReward()) return false;
        orbis.rewardCompleteAction = actionComplete;
        orbis.ShowRewardedAd();
        return true;
    }

    private static bool TryAdmobInterstitial(Action? actionComplete)
    {
        var admob = AdmodAdvertisement.Instance;
        if (admob is null || !admob.checkHasInterstitial()) return false;
        admob.ShowInterstitial(actionComplete);
        return true;
    }

    private static bool TryOrbisInterstitial(Action? actionComplete)
    {
        var orbis = OrbisAdvertisement.Instance;
        if (orbis is null || !orbis.CheckHasInterstitial()) return false;
        orbis.callBackInterstitial = actionComplete;
        orbis.ShowInterstitialAd();
        return true;
    }
}
