/*
 * Checks the command line at two levels: bad arguments go through GameHost.Run, to see the exit
 * code and the usage text, while good ones go straight to CommandLine.TryParse. The date test also
 * creates a session from the parsed options and reads the day the game plays on.
 */
namespace Floatline.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows cover an unknown flag, missing, unreadable and out-of-range values, and flags that
    /// are refused together, such as --headless with --screenshot.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "abc")]
    [InlineData("--song")]
    [InlineData("--song", "-1")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--width", "10")]
    [InlineData("--date", "2026-13-01")]
    [InlineData("--date")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--audio-log")]
    [InlineData("--headless", "--audio-log", "clock.log")]
    public void BadArgumentsPrintUsageAndExitTwo(params string[] args)
    {
        var err = new StringWriter();
        int code = GameHost.Run(args, new StringWriter(), err);
        Assert.Equal(2, code);
        Assert.Contains("usage:", err.ToString());
    }

    [Fact]
    public void GoodArgumentsParse()
    {
        Assert.True(CommandLine.TryParse(new[] { "--seed", "42", "--song", "3", "--quit-after", "2.5", "--headless", "--summary" }, out var o, out _));
        Assert.Equal((42, 3, 2.5f, true, true), (o.Seed, o.Song!.Value, o.QuitAfter!.Value, o.Headless, o.Summary));
    }

    [Theory]
    [InlineData(null, "2026-01-01")]
    [InlineData("2027-02-03", "2027-02-03")]
    public void AHeadlessRunPlaysOnAFixedDateUnlessOneIsGiven(string? given, string expected)
    {
        string[] args = given is null ? ["--headless"] : ["--headless", "--date", given];
        Assert.True(CommandLine.TryParse(args, out var options, out _));
        // A new data folder for each case keeps saved state from one out of the other.
        using var runtime = GameSession.Create(options with { DataDir = Path.Combine(Path.GetTempPath(), "floatline-date-" + Guid.NewGuid().ToString("N")) }, new StringWriter());
        try
        {
            Assert.Equal(DateOnly.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), DateOnly.FromDateTime(runtime.App.LocalDate));
        }
        finally
        {
            Directory.Delete(runtime.Options.DataFolder!, true);
        }
    }
}
