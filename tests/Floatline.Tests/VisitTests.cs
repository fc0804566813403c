using System.Text.Json;

namespace Floatline.Tests;

/// <summary>Whole visits played headless by the autoplay bot through the real interface.</summary>
public sealed class VisitTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "floatline-visit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    private JsonElement Visit(params string[] extra)
    {
        var output = new StringWriter();
        var err = new StringWriter();
        var args = new[] { "--headless", "--autoplay", "--summary", "--data-dir", _dataDir, "--quit-after", "900" }.Concat(extra).ToArray();
        int code = GameHost.Run(args, output, err);
        Assert.True(code == 0, err.ToString());
        return JsonDocument.Parse(output.ToString().Trim()).RootElement;
    }

    [Fact]
    public void ARunPlayedToItsEndStoresItsCoinsAndStarsAndTheBotGoesHome()
    {
        var summary = Visit("--song", "0", "--seed", "7");
        string outcome = summary.GetProperty("outcome").GetString()!;
        Assert.Contains(outcome, new[] { "won", "dead" });
        // A fresh store starts at 0 coins, so the stored total is the run's coins plus the daily prize the bot took.
        using (var store = new Platform.Storage.SqliteKeyValueStore(_dataDir))
            Assert.Equal(summary.GetProperty("coins").GetInt32() + store.GetInt("MY_REWARD_KEY"), summary.GetProperty("storedCoins").GetInt32());
        Assert.Equal(summary.GetProperty("stars").GetInt32(), summary.GetProperty("storedStars").GetInt32());
        if (outcome == "won")
        {
            Assert.Equal(3, summary.GetProperty("stars").GetInt32());
            Assert.Equal(summary.GetProperty("songLength").GetSingle(), summary.GetProperty("poolTime").GetSingle(), 0.05f);
        }
    }

    [Fact]
    public void AVisitFromTheIntroPlaysTheCurrentSongFromTheMenu()
    {
        var summary = Visit("--seed", "2");
        // The bot pressed play on the current song (song 0 on a first launch) in the menu's list.
        Assert.Equal(0, summary.GetProperty("song").GetInt32());
        Assert.True(summary.TryGetProperty("trackSamples", out _), "no run was built");
        Assert.Contains(summary.GetProperty("outcome").GetString(), new[] { "won", "dead" });
        Assert.Equal(summary.GetProperty("stars").GetInt32(), summary.GetProperty("storedStars").GetInt32());
    }

    // The fault: a player holding three keys gets the key bonus after the run, and the bot tapped its
    // Close button, which shows only after nine boxes, so the visit never ended. The bot now opens boxes
    // with its keys and declines more, as a player would, and the visit goes home.
    [Fact]
    public void AVisitWithThreeKeysPlaysTheBonusAndEnds()
    {
        Visit("--song", "0", "--seed", "7");
        using (var store = new Platform.Storage.SqliteKeyValueStore(_dataDir)) store.SetInt("Key", 3);
        var summary = Visit("--song", "0", "--seed", "7");
        Assert.False(summary.TryGetProperty("error", out var error), error.ToString());
        using var after = new Platform.Storage.SqliteKeyValueStore(_dataDir);
        Assert.Equal(0, after.GetInt("Key"));
    }

    // The fault: when the interface did not answer, the bot posted the game's events itself, so a broken
    // button still gave a won visit. Now a play button whose tap does nothing ends the visit as failed,
    // with the reason, instead of running on to the time limit.
    [Theory]
    [InlineData(false, "did not answer")]
    [InlineData(true, "does not take a tap")]
    public void AVisitFailsWithAReasonWhenTheMenusPlayButtonDoesNotAnswer(bool switchedOff, string reason)
    {
        Assert.True(CommandLine.TryParse(["--headless", "--autoplay", "--seed", "2", "--data-dir", _dataDir], out var options, out _));
        using var runtime = GameSession.Create(options, new StringWriter());
        GameSession.Start(runtime, options);
        var bot = new VisitBot(runtime, options.Seed);
        bool broken = false;
        for (int frame = 0; frame < 60 * 120 && !runtime.App.QuitRequested; frame++)
        {
            if (!broken && runtime.FindAll<Game.Audio.Song>() is { Count: > 0 } rows)
            {
                // The rows still show their play buttons; a tap on one no longer starts anything.
                foreach (var row in rows)
                    if (row.playButton?.GetComponent<Platform.UI.Button>() is { } button)
                    {
                        if (switchedOff) button.Interactable = false;
                        else button.RemoveAllClickListeners();
                    }
                broken = true;
            }
            HeadlessRunner.Step(runtime, bot);
        }
        Assert.True(broken, "the menu never showed its songs");
        Assert.True(runtime.App.QuitRequested, "the visit ran on instead of ending");
        Assert.Contains(reason, bot.FailureReason);
        Assert.Contains("play button", bot.FailureReason);
        Assert.True(runtime.Clock.RealTime < VisitBot.StuckSeconds + 5, "the bot gave up only at the time limit");
    }
}
