/*
 * Gives the ad tests both networks without real time or a screen. A test creates an ad, subscribes
 * to it through Watch or Note, moves the clock with Advance and then reads the queues. Callbacks
 * arrive on worker threads, which is why the records are concurrent queues and why Settle has to
 * come before reading them.
 */
using System.Collections.Concurrent;
using Floatline.Platform.Services.Ads;

namespace Floatline.Platform.Tests;

/// <summary>Both networks on a manual clock with a headless presenter; records what the callbacks saw.</summary>
internal sealed class AdsTestRig : IDisposable
{
    public readonly ManualAdClock Clock = new();
    public readonly HeadlessAdPresenter Presenter = new();
    public readonly ConcurrentQueue<string> Events = new();
    public readonly ConcurrentQueue<int> CallbackThreads = new();
    public readonly ConcurrentQueue<Exception> Failures = new();
    public readonly AdNetworks Networks;

    public AdsTestRig(double fillRate = 1, bool allowEarlyClose = true, double loadSeconds = 1)
    {
        var settings = new AdNetworkSettings { FillRate = fillRate, LoadSeconds = loadSeconds, InitializeSeconds = 0.5, RetrySeconds = 3, AllowEarlyClose = allowEarlyClose };
        Networks = new AdNetworks(new AdNetworksOptions
        {
            Clock = Clock,
            Presenter = Presenter,
            UnitNetwork = settings,
            PlacementNetwork = settings,
            CallbackFailed = Failures.Enqueue,
        });
    }

    public UnitAdNetwork Units => Networks.UnitNetwork;
    public PlacementAdNetwork Placements => Networks.PlacementNetwork;

    /// <summary>
    /// The name is recorded when the returned action runs, not when Note is called.
    /// </summary>
    public Action Note(string name) => () => Record(name);

    public void Record(string name)
    {
        Events.Enqueue(name);
        CallbackThreads.Enqueue(Environment.CurrentManagedThreadId);
    }

    /// <summary>Moves the clock and waits for the callbacks that fell due.</summary>
    public void Advance(double seconds)
    {
        Clock.Advance(seconds);
        Settle();
    }

    /// <summary>
    /// Waits for work that is already due, not for work set for a later clock time; ten seconds of
    /// real time without settling fails the test.
    /// </summary>
    public void Settle() => Assert.True(Networks.WaitIdle(TimeSpan.FromSeconds(10)), "the ad workers did not settle");

    public void Watch(RewardedAd ad)
    {
        ad.Loaded += Note("loaded");
        ad.FailedToLoad += e => Record("failed to load: " + e.Code);
        ad.Opening += Note("opening");
        ad.FailedToShow += e => Record("failed to show: " + e.Code);
        ad.EarnedReward += r => Record($"earned {r.Amount} {r.Type}");
        ad.Closed += Note("closed");
    }

    public void Dispose()
    {
        // Exceptions thrown in callbacks end up in Failures instead of in the test, so this check
        // is what makes them fail it. The networks are disposed first.
        Networks.Dispose();
        Assert.Empty(Failures);
    }
}
