/*
 * Checks that TrackingEvent's static calls reach the runtime's analytics under the right names,
 * and that CrashReportingStartup starts the service or reports why it could not. The naming test
 * takes a short key from Events, which Log turns into the matching call, and then reads the one
 * recorded event. The start-up tests tick a frame, wait for the component's check and tick again.
 */
using Floatline.Game.Services;
using Floatline.Platform;
using Floatline.Platform.Services.Analytics;
using GameCommon.GameAdvertisment;

namespace Floatline.Game.Tests;

public sealed class TrackingEventTests : IDisposable
{
    /// <summary>
    /// The crash reporter is installed statically and would outlive the test's runtime. xUnit
    /// disposes the class instance after each test, so nothing stays installed for the next one.
    /// </summary>
    public void Dispose() => CrashReporter.Uninstall();

    /// <summary>
    /// Pairs a key with the expected event name. A new key also needs a case in Log, or its row
    /// fails with ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string, string> Events() => new()
    {
        { "play 7", "GAME_PlaySong_7" },
        { "loss 12", "GAME_LossLevel_12" },
        { "complete 0", "GAME_CompleteLevel_0" },
        { "reward Admob", "ADS_VideoReward_Admob" },
        { "reward OrbisAds", "ADS_VideoReward_OrbisAds" },
        { "full OrbisAds", "ADS_VideoFull_OrbisAds" },
        { "reward position", "ADS_VideoReward_position_MoreCoin" },
        { "full position", "ADS_VideoFull_position_PressReplay" },
        { "tracking", "any text at all" },
        { "sign up", StandardEventNames.SignUp },
        { "spend", StandardEventNames.SpendVirtualCurrency },
    };

    private static void Log(string call)
    {
        switch (call)
        {
            case "play 7": TrackingEvent.LogEventPlaySong(7); break;
            case "loss 12": TrackingEvent.LogEventLossLevel(12); break;
            case "complete 0": TrackingEvent.LogEventCompleteLevel(0); break;
            case "reward Admob": TrackingEvent.LogEventVideoReward(TypeAds.Admob); break;
            case "reward OrbisAds": TrackingEvent.LogEventVideoReward(TypeAds.OrbisAds); break;
            case "full OrbisAds": TrackingEvent.LogEventVideoFull(TypeAds.OrbisAds); break;
            case "reward position": TrackingEvent.LogEventVideoRewardPosition("MoreCoin"); break;
            case "full position": TrackingEvent.LogEventVideoFullPosition("PressReplay"); break;
            case "tracking": TrackingEvent.LogEventTracking("any text at all"); break;
            case "sign up": TrackingEvent.LogSignUp(); break;
            case "spend": TrackingEvent.LogSpendVirtualCurrency(); break;
            default: throw new ArgumentOutOfRangeException(nameof(call), call, null);
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void EachOperationLogsOneEventNamedByItsPrefixAndArgument(string call, string expected)
    {
        // The runtime must exist before the call: TrackingEvent is given none, yet its event must
        // turn up in this one's analytics.
        using var rt = new Runtime();
        Log(call);
        Assert.Equal(expected, Assert.Single(rt.Analytics().RecentEvents).Name);
    }

    [Fact]
    public void ANameTheServiceRefusesIsOnlyAWarning()
    {
        using var rt = new Runtime();
        var warnings = new List<string>();
        // Listening starts before the call, and other levels are filtered out so that unrelated
        // messages do not upset the count.
        rt.Log.MessageLogged += (level, m) => { if (level == LogLevel.Warning) warnings.Add(m); };
        TrackingEvent.LogEventTracking("");
        Assert.Empty(rt.Analytics().RecentEvents);
        Assert.Single(warnings);
    }

    [Fact]
    public void TheStartUpComponentStartsTheServiceOnceItsCheckPasses()
    {
        using var rt = new Runtime();
        var startup = new SceneObject("crash").AddComponent<CrashReportingStartup>();
        rt.Tick(1 / 60f);
        // The check runs outside the frame, so the test waits for it, and the next tick lets the
        // component act on the result. Wait returns false on a timeout instead of throwing, which
        // leaves the verdict to the assertions.
        startup.PendingCheck?.Wait(TimeSpan.FromSeconds(10));
        rt.Tick(1 / 60f);
        Assert.True(rt.Analytics().IsStarted);
        Assert.True(CrashReporter.IsInstalled);
        // The component switches itself off once its work is done.
        Assert.False(startup.Enabled);
    }

    [Fact]
    public void AFailedCheckIsLoggedAsAnErrorNamingTheStatus()
    {
        // A regular file stands where the data folder's parent should be, so the folder cannot be
        // created and the check ends in FolderMissing.
        var blocker = Path.GetTempFileName();
        try
        {
            using var rt = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(blocker, "data") });
            var errors = new List<string>();
            rt.Log.MessageLogged += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
            var startup = new SceneObject("crash").AddComponent<CrashReportingStartup>();
            rt.Tick(1 / 60f);
            startup.PendingCheck?.Wait(TimeSpan.FromSeconds(10));
            rt.Tick(1 / 60f);
            Assert.False(rt.Analytics().IsStarted);
            Assert.Equal(["Could not resolve all analytics dependencies: FolderMissing"], errors);
        }
        finally { File.Delete(blocker); }
    }
}
