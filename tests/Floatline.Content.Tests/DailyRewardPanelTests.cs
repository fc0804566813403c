/*
 * Follows the daily reward calendar over two days on a clock the test sets: it opens by itself
 * after a delay, pays once when claimed, and keeps the prize when only closed. Time moves through
 * Advance, while the calendar day comes from App.Now.
 */
using Floatline.Content.UI;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;

namespace Floatline.Content.Tests;

public class DailyRewardPanelTests
{
    [Fact]
    public void TheMenuOpensTheCalendarAndClaimingClosesItAndShowsThePrizeInTheBalance()
    {
        using var rt = new Runtime();
        rt.App.Now = () => new DateTime(2026, 12, 23, 10, 0, 0);
        GameContent.Install(rt);
        rt.Scenes.LoadImmediately((int)SceneIndex.Menu);
        rt.Advance(0.2f);
        var calendar = Platform.Services.DailyRewards.DailyRewardCalendar.Instance!;
        Assert.False(calendar.panel!.ActiveInHierarchy); // the menu shows first
        // The 0.2 seconds already run count towards the delay, so this step is sure to pass it.
        rt.Advance(calendar.openDelay);
        Assert.True(calendar.panel.ActiveInHierarchy);
        calendar.claimButton!.Click();
        int prize = calendar.GetReward(1).reward;
        Assert.Equal(prize, rt.Store.GetInt("Coins"));
        Assert.Equal(prize, rt.Store.GetInt("MY_REWARD_KEY"));
        Assert.False(calendar.panel.ActiveInHierarchy);
        Assert.Equal(prize.ToString(), UIController.Instance!.menuCoinText!.Value);
        Assert.False(calendar.Claim()); // once a day

        // Closing without claiming leaves the prize for later.
        rt.App.Now = () => new DateTime(2026, 12, 24, 10, 0, 0);
        // Switching the component off and on restarts its opening delay, now with the next day's
        // date.
        calendar.Enabled = false;
        calendar.Enabled = true;
        rt.Advance(calendar.openDelay + 0.1f);
        Assert.True(calendar.panel.ActiveInHierarchy);
        calendar.closeButton!.Click();
        Assert.False(calendar.panel.ActiveInHierarchy);
        Assert.True(calendar.CanClaimToday);
    }
}
