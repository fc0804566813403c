/*
 * Song, level and video events join a prefix and a value in Name, while sign-up, login and similar
 * ones take a ready name from StandardEventNames. Every public method ends in Send, the single
 * place that talks to the analytics service.
 */
using System.Globalization;
using Floatline.Platform;
using Floatline.Platform.Services.Analytics;
using GameCommon.GameAdvertisment;

namespace Floatline.Game.Services;

/// <summary>
/// The game's analytics events: each logs one bare event name, a prefix of <see cref="EventId"/>
/// followed directly by the argument. Nothing of the outcome reaches the game: a name the service
/// refuses is only logged as a warning.
/// </summary>
public static class TrackingEvent
{
    /// <summary>
    /// Sends the key unchanged, with no prefix, so the caller must pass a name the service accepts.
    /// </summary>
    public static void LogEventTracking(string keyTracking) => Send(keyTracking);

    public static void LogEventPlaySong(int songId) => Send(Name(EventId.PLAY_SONG, songId));

    public static void LogEventLossLevel(int level) => Send(Name(EventId.LOSS_LEVEL, level));

    public static void LogEventCompleteLevel(int level) => Send(Name(EventId.COMPLETE_LEVEL, level));

    /// <summary>
    /// The enum member's name becomes part of the event: TypeAds.OrbisAds adds "OrbisAds", so
    /// renaming a member changes the event name.
    /// </summary>
    public static void LogEventVideoReward(TypeAds typeVideo) => Send(Name(EventId.WATCH_VIDEO_REWARD, typeVideo.ToString()));

    public static void LogEventVideoFull(TypeAds typeVideo) => Send(Name(EventId.WATCH_VIDEO_FULL, typeVideo.ToString()));

    public static void LogEventVideoRewardPosition(string position) => Send(Name(EventId.WATCH_VIDEO_REWARD_POSITION, position));

    public static void LogEventVideoFullPosition(string position) => Send(Name(EventId.WATCH_VIDEO_FULL_POSITION, position));

    public static void LogSignUp() => Send(StandardEventNames.SignUp);
    public static void LogLogin() => Send(StandardEventNames.Login);
    public static void LogShare() => Send(StandardEventNames.Share);
    public static void LogTutorialBegin() => Send(StandardEventNames.TutorialBegin);
    public static void LogTutorialComplete() => Send(StandardEventNames.TutorialComplete);
    public static void LogEventJoinGroup() => Send(StandardEventNames.JoinGroup);
    public static void LogSearch() => Send(StandardEventNames.Search);
    public static void LogSelectContent() => Send(StandardEventNames.SelectContent);
    public static void LogSpendVirtualCurrency() => Send(StandardEventNames.SpendVirtualCurrency);

    /// <summary>
    /// The invariant culture keeps numbers, such as a minus sign, independent of the device's
    /// language. Level 12 adds "12" right after the prefix; null adds nothing.
    /// </summary>
    private static string Name(string prefix, object? value) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", prefix, value);

    private static void Send(string name)
    {
        // Read once, so the event and its warning use the same runtime. Only ArgumentException is
        // caught below; other exceptions reach the caller.
        var runtime = Runtime.Current;
        try { runtime.Analytics().LogEvent(name); }
        catch (ArgumentException ex) { runtime.Log.Warning("Analytics event not sent: " + ex.Message); }
    }
}
