/*
 * Checks the order in which an AdWorker runs its queue, and that clocks and settings refuse bad
 * values. The worker runs on its own thread but takes time from a ManualAdClock, so the test
 * advances the clock and waits for idle before it reads what ran.
 */
using System.Collections.Concurrent;
using Floatline.Platform.Services.Ads;

namespace Floatline.Platform.Tests;

public class AdsWorkerTests
{
    [Fact]
    public void WorkRunsByDueTimeThenInPostingOrder()
    {
        var clock = new ManualAdClock();
        var errors = new ConcurrentQueue<Exception>();
        using var worker = new AdWorker("test", clock, errors.Enqueue);
        var ran = new ConcurrentQueue<string>();
        // Posted first but due last, so running in posting order alone would fail the test.
        worker.PostAfter(2, () => ran.Enqueue("late"));
        worker.PostAfter(1, () => ran.Enqueue("b"));
        // The exception goes to the error handler and must not stop "c", which is queued behind it
        // for the same time.
        worker.PostAfter(1, () => throw new InvalidOperationException("boom"));
        worker.PostAfter(1, () => ran.Enqueue("c"));
        worker.Post(() => ran.Enqueue("a"));
        Assert.True(worker.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(["a"], ran);
        clock.Advance(1);
        Assert.True(worker.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(["a", "b", "c"], ran);
        Assert.Equal("boom", Assert.Single(errors).Message);
        // Only "late" remains, which shows that WaitIdle does not wait for work that is not yet
        // due.
        Assert.Equal(1, worker.PendingCount);
        clock.Advance(1);
        Assert.True(worker.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(["a", "b", "c", "late"], ran);
    }

    [Fact]
    public void AManualClockOnlyMovesForward() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ManualAdClock().Advance(-1));

    /// <summary>
    /// Each row breaks one value and keeps the others valid. The settings object accepts them;
    /// building AdNetworks is what throws.
    /// </summary>
    [Theory]
    [InlineData(-0.1, 1.0, 5.0)]
    [InlineData(1.1, 1.0, 5.0)]
    [InlineData(0.5, -1.0, 5.0)]
    [InlineData(0.5, 1.0, 0.0)]
    public void BadSettingsAreRefused(double fill, double load, double video)
    {
        var settings = new AdNetworkSettings { FillRate = fill, LoadSeconds = load, VideoSeconds = video };
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdNetworks(new AdNetworksOptions { UnitNetwork = settings }));
    }
}
