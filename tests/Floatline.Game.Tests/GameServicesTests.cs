/*
 * Checks how the game gets its services from the runtime: one the host registered is handed out as
 * it is, a missing one is filled with a default on first use and then kept, and analytics takes
 * its time from the runtime's clock.
 */
using Floatline.Game.Services;
using Floatline.Platform;
using Floatline.Platform.Services.Web;

namespace Floatline.Game.Tests;

public class GameServicesTests
{
    [Fact]
    public void WhatTheHostRegisteredIsWhatTheGameUses()
    {
        using var rt = new Runtime();
        var web = new ScriptedWebRequests();
        rt.Services.Register<IWebRequests>(web);
        Assert.Same(web, rt.Web());
    }

    [Fact]
    public void MissingServicesGetTheGamesDefaultsOnceOnFirstUse()
    {
        using var rt = new Runtime();
        Assert.False(rt.Services.TryGet<IWebRequests>(out _));
        var web = rt.Web();
        Assert.IsType<ScriptedWebRequests>(web); // offline
        Assert.Same(web, rt.Web());
        Assert.Same(rt.Ads(), rt.Ads());
    }

    [Fact]
    public void AnalyticsStampsEventsWithTheRuntimesClockInUtc()
    {
        var local = new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Local);
        // On a machine set to UTC the conversion moves no hours, and only the check of Kind shows
        // it.
        using var rt = new Runtime(new RuntimeOptions { App = new AppServices(now: () => local) });
        rt.Analytics().LogEvent("x");
        var logged = Assert.Single(rt.Analytics().RecentEvents);
        Assert.Equal(local.ToUniversalTime(), logged.TimeUtc);
        Assert.Equal(DateTimeKind.Utc, logged.TimeUtc.Kind);
    }
}
