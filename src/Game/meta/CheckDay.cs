using Floatline.Game.Core;
using System.Globalization;
using Floatline.Platform;

namespace Floatline.Game.Meta;

/// <summary>
/// Counts the rewarded videos completed in a calendar day and keeps the count across runs of the
/// application: loaded when the Admob driver starts, saved when the application quits, reset when the
/// day at start-up differs from the day last seen. Used only through its class-wide members.
/// </summary>
public class CheckDay : Component
{
    /// <summary>Store key of the last day seen.</summary>
    public const string lastDayPlay = ProgressKeys.LastDayPlay;

    /// <summary>Store key of the day's count.</summary>
    public const string numInDay = ProgressKeys.VideosInDay;

    /// <summary>Store flag: set once the first day has been recorded.</summary>
    public const string firstCheckDay = ProgressKeys.FirstCheckDay;

    /// <summary>The in-memory count; ad network threads add to it, so it is changed atomically.</summary>
    private sealed class DayCount
    {
        public int value;
    }

    private static DayCount Count
    {
        get
        {
            var statics = Runtime.Current.Statics;
            lock (statics)
            {
                var count = statics.Get<DayCount>(typeof(CheckDay));
                if (count is null)
                {
                    count = new DayCount();
                    statics.Set(typeof(CheckDay), count);
                }
                return count;
            }
        }
    }

    /// <summary>Rewarded videos completed in the current day (in memory).</summary>
    public static int NumInDay
    {
        get => Volatile.Read(ref Count.value);
        set => Volatile.Write(ref Count.value, value);
    }

    /// <summary>Adds one completed video; safe from any thread.</summary>
    public static int AddVideoInDay() => Interlocked.Increment(ref Count.value);

    /// <summary>The stored "LastDayPlay".</summary>
    public static string LastDayPlay
    {
        get => Progress.Current.LastDayPlay;
        set => Progress.Current.LastDayPlay = value;
    }

    /// <summary>The stored "countInDay".</summary>
    public static int CountInday
    {
        get => Progress.Current.VideosInDay;
        set => Progress.Current.VideosInDay = value;
    }

    /// <summary>Today's local date as stored: a culture-independent text, so a change of locale is not a new day.</summary>
    public static string TodayText => Runtime.Current.App.LocalDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the day's count. The very first start-up records today as the last day seen and sets
    /// "firstCheckDay", so later start-ups compare against the day really last seen and a new day
    /// restarts the count at 0.
    /// </summary>
    public static void LoadData()
    {
        var runtime = Runtime.Current;
        var today = TodayText;
        var progress = Progress.Of(runtime);
        if (!progress.DayCheckStarted)
        {
            LastDayPlay = today;
            progress.DayCheckStarted = true;
        }
        if (LastDayPlay == today)
        {
            runtime.Log.Info("====> to day == last day");
        }
        else
        {
            LastDayPlay = today;
            CountInday = 0;
        }
        NumInDay = CountInday;
    }

    /// <summary>Stores the in-memory count.</summary>
    public static void SaveData() => CountInday = NumInDay;
}
