/*
 * Checks that claiming from a DailyRewardCalendar pays the prize into the stored coins through an
 * enabled GameManager. Each test uses an in-memory store, so balances can be read directly, and
 * the first one also moves the clock to follow the run of days.
 */
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Services.DailyRewards;
using Floatline.Platform.Storage;

namespace Floatline.Game.Tests;

public class DailyRewardTests
{
    private static List<DailyPrize> Week => new() { new("COINS", 50), new("COINS", 75), new("COINS", 100) };

    [Fact]
    public void ClaimingAddsThePrizeToCoinsAndTheTotalInTheClaimsOneTransaction()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Coins", 40);
        using var rt = TestWorld.Create(store);
        var today = new DateTime(2026, 12, 23, 9, 0, 0);
        // The lambda captures the variable, so reassigning today later moves the calendar's clock.
        rt.App.Now = () => today;
        new SceneObject("gm").AddComponent<GameManager>();
        var calendar = new SceneObject("calendar").AddComponent<DailyRewardCalendar>();
        calendar.prizes = Week;

        Assert.True(calendar.Claim());
        Assert.Equal(40 + calendar.GetReward(1).reward, store.GetInt("Coins"));
        Assert.Equal(calendar.GetReward(1).reward, store.GetInt("MY_REWARD_KEY"));
        // The coins, the running total and the claim itself must share one commit; a separate save
        // for any of them would raise this count.
        Assert.Equal(1, store.TransactionCount);
        Assert.False(calendar.Claim());

        today = today.AddDays(1);
        Assert.Equal(2, calendar.DayToClaim);
        Assert.True(calendar.Claim());
        // The total holds prizes only, without the 40 coins the store began with.
        Assert.Equal(calendar.GetReward(1).reward + calendar.GetReward(2).reward, store.GetInt("MY_REWARD_KEY"));

        // Three days after the last claim, the run is broken and counting starts again at day 1.
        today = today.AddDays(3);
        Assert.Equal(1, calendar.DayToClaim);
    }

    [Fact]
    public void ADisabledGameManagerIsNotCredited()
    {
        var store = new MemoryKeyValueStore();
        using var rt = TestWorld.Create(store);
        var gm = new SceneObject("gm").AddComponent<GameManager>();
        gm.Enabled = false;
        var calendar = new SceneObject("calendar").AddComponent<DailyRewardCalendar>();
        calendar.prizes = Week;
        // The claim itself still succeeds; only the payment into coins depends on the manager
        // being enabled.
        Assert.True(calendar.Claim());
        Assert.Equal(0, store.GetInt("Coins"));
    }

    [Fact]
    public void ACalendarWithoutPrizesHasNothingToClaim()
    {
        var store = new MemoryKeyValueStore();
        using var rt = TestWorld.Create(store);
        new SceneObject("gm").AddComponent<GameManager>();
        var calendar = new SceneObject("calendar").AddComponent<DailyRewardCalendar>();
        Assert.False(calendar.CanClaimToday);
        // The day still reads 1 with an empty prize list, so it is CanClaimToday that tells
        // whether there is anything to claim.
        Assert.Equal(1, calendar.DayToClaim);
        Assert.False(calendar.Claim());
        Assert.Equal(0, store.GetInt("Coins"));
    }
}
