using System.Text.Json;
using Floatline.Platform.Storage;

namespace Floatline.Tests;

public sealed class AutoplayRunTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "floatline-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    // The whole game headless: the menu, the play scene, the track, the rider paced by the song, the bot
    // tapping to start and steering, the pool and the win panel storing the run. The rider must reach the
    // pool when the song ends (the run's clock is the song's), and what the win stores must be what the
    // run collected. Headless runs replay exactly, so these seeds are wins every time: a bot or track
    // change that loses one of them is a regression to look at, not bad luck.
    [Theory]
    [InlineData("3")]
    [InlineData("8")]
    public void TheBotRidesASongToThePoolAndTheWinIsStored(string seed)
    {
        var output = new StringWriter();
        var err = new StringWriter();
        int code = GameHost.Run(new[] { "--headless", "--autoplay", "--song", "0", "--summary", "--seed", seed, "--data-dir", _dataDir }, output, err);
        Assert.True(code == 0, err.ToString());
        var root = JsonDocument.Parse(output.ToString().Trim().Split('\n')[^1]).RootElement;
        Assert.Equal("won", root.GetProperty("outcome").GetString());
        float songLength = root.GetProperty("songLength").GetSingle();
        // One frame and one physics step of slack around the song's end.
        Assert.InRange(root.GetProperty("poolTime").GetDouble(), songLength - 0.04, songLength + 0.04);
        Assert.Equal(0, root.GetProperty("hits").GetInt32());
        Assert.Equal(3, root.GetProperty("stars").GetInt32());
        int coins = root.GetProperty("coins").GetInt32();
        Assert.True(coins > 0);
        Assert.True(root.GetProperty("score").GetInt32() >= 5 * coins);
        using var store = new SqliteKeyValueStore(_dataDir);
        // The bot also takes the daily prize when the menu comes back.
        Assert.Equal(coins + store.GetInt("MY_REWARD_KEY"), store.GetInt("Coins"));
        Assert.Equal(3, store.GetInt("SongStar0"));
    }
}
