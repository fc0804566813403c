namespace Floatline.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "abc")]
    [InlineData("--song")]
    [InlineData("--song", "-1")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--width", "10")]
    [InlineData("--headless", "--screenshot", "a.png")]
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
}
