/*
 * Checks the daily counter in CheckDay, which restarts when the calendar date changes and is
 * otherwise restored from the store. Make supplies a Runtime with a clock the test can move and a
 * list of its log messages. Because CheckDay is static, tests change or reset its count in memory
 * before the calls whose effect they check.
 */
using Floatline.Game.Meta;
using Floatline.Platform;

namespace Floatline.Game.Tests;

public class CheckDayTests
{
    private const string SameDayLine = "====> to day == last day";

    private static (Runtime Runtime, List<string> Log, Action<DateTime> SetNow) Make(DateTime now)
    {
        var current = now;
        // The clock is a closure over current, so calling SetNow changes what the running Runtime
        // sees without building a new one, and the stored values survive the jump.
        var rt = new Runtime(new RuntimeOptions { App = new AppServices(now: () => current) });
        var log = new List<string>();
        rt.Log.MessageLogged += (_, m) => log.Add(m);
        return (rt, log, d => current = d);
    }

    [Fact]
    public void TheFirstStartUpRecordsTodayAndStartsAtTheStoredCount()
    {
        var (rt, log, _) = Make(new DateTime(2026, 12, 23, 9, 30, 0));
        // Ties the runtime's disposal to the test's scope, since deconstructing a tuple cannot
        // declare a using variable itself.
        using var _rt = rt;
        CheckDay.LoadData();
        Assert.Equal("2026-12-23", CheckDay.LastDayPlay);
        Assert.Equal(1, rt.Store.GetInt(CheckDay.firstCheckDay));
        Assert.Equal([SameDayLine], log);
        Assert.Equal(0, CheckDay.NumInDay);
    }

    [Fact]
    public void OnTheSameDayTheStoredCountStays()
    {
        var (rt, log, setNow) = Make(new DateTime(2026, 12, 23, 9, 0, 0));
        using var _rt = rt;
        CheckDay.LoadData();
        CheckDay.NumInDay = 4;
        CheckDay.SaveData();
        setNow(new DateTime(2026, 12, 23, 23, 59, 59));
        // Wiping the count in memory after saving means the 4 expected below can only have come
        // from the store.
        CheckDay.NumInDay = 0;
        log.Clear();
        CheckDay.LoadData();
        Assert.Equal([SameDayLine], log);
        Assert.Equal(4, CheckDay.NumInDay);
        Assert.Equal(4, CheckDay.CountInday);
    }

    [Fact]
    public void OnANewDayTheCountRestartsAtZeroWithoutTheLogLine()
    {
        var (rt, log, setNow) = Make(new DateTime(2026, 12, 23, 23, 59, 0));
        using var _rt = rt;
        CheckDay.LoadData();
        CheckDay.NumInDay = 5;
        CheckDay.SaveData();
        // Only two minutes pass, from 23:59 to 00:01, so the restart must depend on the date and
        // not on hours elapsed.
        setNow(new DateTime(2026, 12, 24, 0, 1, 0));
        log.Clear();
        CheckDay.LoadData();
        Assert.Empty(log);
        Assert.Equal("2026-12-24", CheckDay.LastDayPlay);
        Assert.Equal(0, CheckDay.CountInday);
        Assert.Equal(0, CheckDay.NumInDay);
    }

    [Fact]
    public void AStoreWithoutTheFlagTakesTodayAsTheLastDaySeenOnceAndResetsOnTheNextDay()
    {
        var (rt, _, setNow) = Make(new DateTime(2026, 12, 24, 8, 0, 0));
        using var _rt = rt;
        // The stored day is yesterday and the flag is missing. The first load therefore keeps the
        // 7 and sets the flag; the load a day later finds the flag and resets to 0.
        rt.Store.SetString(CheckDay.lastDayPlay, "2026-12-23");
        rt.Store.SetInt(CheckDay.numInDay, 7);
        CheckDay.LoadData();
        Assert.Equal(7, CheckDay.NumInDay);
        Assert.Equal(1, rt.Store.GetInt(CheckDay.firstCheckDay));
        setNow(new DateTime(2026, 12, 25, 8, 0, 0));
        CheckDay.LoadData();
        Assert.Equal(0, CheckDay.NumInDay);
    }

    [Fact]
    public void CountsFromManyThreadsAreNotLost()
    {
        using var rt = new Runtime();
        CheckDay.NumInDay = 0;
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() => { for (int i = 0; i < 1000; i++) CheckDay.AddVideoInDay(); })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Four threads add 1000 each. An increment that was not atomic could lose updates and end
        // below 4000.
        Assert.Equal(4000, CheckDay.NumInDay);
    }
}
