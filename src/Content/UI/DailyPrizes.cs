using Floatline.Platform.Services.DailyRewards;

namespace Floatline.Content.UI;

/// <summary>The daily-reward calendar's week of prizes, day 1 first: coins that grow towards the seventh day.</summary>
public static class DailyPrizes
{
    public static List<DailyPrize> Week() => new()
    {
        new("COINS", 50), new("COINS", 75), new("COINS", 100), new("COINS", 150),
        new("COINS", 200), new("COINS", 250), new("COINS", 500),
    };
}
