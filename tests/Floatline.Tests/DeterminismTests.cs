namespace Floatline.Tests;

/// <summary>A headless visit is a simulation: the same flags and seed give the same summary on any machine, cold cache or warm.</summary>
public sealed class DeterminismTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "floatline-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    private string Summary(string cache, string[] args)
    {
        var data = Path.Combine(_root, "data-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var err = new StringWriter();
        int code = GameHost.Run(["--headless", "--summary", "--data-dir", data, .. args], output, err, cache);
        Assert.True(code == 0, err.ToString());
        return output.ToString().Trim();
    }

    // The fault: with an empty song cache the game clock ran on while the song rendered on its worker, so
    // a cold visit timed out in the menu, or started its run at another frame than a warm one and ended
    // with another score. Waiting for the render makes the first (cold) and second (warm) visit one run.
    [Theory]
    [InlineData("--autoplay", "--seed", "2", "--quit-after", "900")]
    [InlineData("--autoplay", "--song", "3", "--seed", "4", "--quit-after", "900")]
    [InlineData("--song", "1", "--seed", "6", "--quit-after", "3")]
    public void AVisitGivesTheSameSummaryWithAColdAndAWarmCache(params string[] args)
    {
        var cache = Path.Combine(_root, "cache");
        string cold = Summary(cache, args);
        Assert.NotEmpty(Directory.GetFiles(cache, "song*.pcm3"));
        string warm = Summary(cache, args);
        Assert.Equal(cold, warm);
        Assert.Contains("\"trackSamples\":", cold);
    }

    // A machine busy with other work renders and loads slower in real time; the frames, and so the summary,
    // must not change. Every core is kept spinning while the second visit runs.
    [Fact]
    public void AVisitGivesTheSameSummaryWhileEveryCoreIsBusy()
    {
        string[] args = ["--autoplay", "--song", "6", "--seed", "5", "--quit-after", "900"];
        string quiet = Summary(Path.Combine(_root, "quiet-cache"), args);
        using var stop = new CancellationTokenSource();
        var load = Enumerable.Range(0, Environment.ProcessorCount).Select(_ => new Thread(() =>
        {
            double x = 1;
            while (!stop.IsCancellationRequested) x = Math.Sqrt(x + 1);
        }) { IsBackground = true }).ToList();
        load.ForEach(t => t.Start());
        try
        {
            Assert.Equal(quiet, Summary(Path.Combine(_root, "busy-cache"), args));
        }
        finally
        {
            stop.Cancel();
            load.ForEach(t => t.Join());
        }
    }
}
