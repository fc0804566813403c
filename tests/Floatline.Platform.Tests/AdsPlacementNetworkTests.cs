/*
 * Checks the placement ad network from start-up through loading, showing and reloading, on a clock
 * the tests move by hand. AdsTestRig supplies the network, a scripted presenter and a record of
 * events and callback threads. With the rig, start-up takes 0.5 s and a load 1 s, and asking
 * IsReady about a placement is itself what requests its load, so the order of questions and clock
 * steps matters.
 */
using System.Collections.Concurrent;
using Floatline.Platform.Services.Ads;

namespace Floatline.Platform.Tests;

public class AdsPlacementNetworkTests
{
    [Fact]
    public void APlacementAskedAboutBeforeStartUpLoadsOnceTheNetworkIsUp()
    {
        using var rig = new AdsTestRig();
        var net = rig.Placements;
        net.InitializationCompleted += rig.Note("initialized");
        // The answer is false, but the request is remembered and its load begins when start-up
        // completes at 0.5 s.
        Assert.False(net.IsReady("rewardedVideo"));
        net.Initialize("1234567");
        Assert.False(net.IsInitialized);
        rig.Advance(0.5);
        Assert.True(net.IsInitialized);
        Assert.False(net.IsTestMode);
        Assert.False(net.IsReady("rewardedVideo"));
        rig.Advance(1);
        Assert.True(net.IsReady("rewardedVideo"));
        // This first question about "video" starts its load, which is why it is ready one second
        // later and not now.
        Assert.False(net.IsReady("video"));
        rig.Advance(1);
        Assert.True(net.IsReady("video"));
        Assert.Equal(["initialized"], rig.Events);
    }

    [Theory]
    [InlineData("")]
    [InlineData("12ab567")]
    [InlineData("123")]
    public void ABadGameIdIsRefusedAndMayBeRetried(string gameId)
    {
        using var rig = new AdsTestRig();
        var errors = new ConcurrentQueue<AdError>();
        rig.Placements.InitializationFailed += errors.Enqueue;
        rig.Placements.Initialize(gameId);
        rig.Advance(1);
        Assert.Equal(AdErrorCode.InvalidId, Assert.Single(errors).Code);
        Assert.False(rig.Placements.IsInitialized);
        // A refused id must not block a later call with a good one. The test id also turns test
        // mode on, which the ordinary id in the test above does not.
        rig.Placements.Initialize(PlacementAdNetwork.TestGameId);
        rig.Advance(0.5);
        Assert.True(rig.Placements.IsInitialized);
        Assert.True(rig.Placements.IsTestMode);
    }

    [Theory]
    [InlineData(AdPresentationOutcome.Watched, AdShowResult.Finished)]
    [InlineData(AdPresentationOutcome.ClosedEarly, AdShowResult.Skipped)]
    [InlineData(AdPresentationOutcome.Failed, AdShowResult.Failed)]
    public void AShowEndsWithOneResultOnTheWorkerAndThePlacementReloads(AdPresentationOutcome outcome, AdShowResult expected)
    {
        using var rig = new AdsTestRig();
        var net = rig.Placements;
        net.Initialize(PlacementAdNetwork.TestGameId);
        rig.Advance(0.5);
        // Called for its effect, not its answer: it starts the load that the next second
        // completes.
        net.IsReady("rewardedVideo");
        rig.Advance(1);
        rig.Presenter.Script(outcome);
        net.Show("rewardedVideo", r => rig.Record(r.ToString()));
        // Showing uses up the loaded ad at once, and a new load has to run before the placement is
        // ready again.
        Assert.False(net.IsReady("rewardedVideo"));
        rig.Settle();
        Assert.Equal([expected.ToString()], rig.Events);
        // The result arrives on a thread other than the test's, so callers must not assume they
        // are called back on their own.
        Assert.NotEqual(Environment.CurrentManagedThreadId, rig.CallbackThreads.Single());
        Assert.True(rig.Presenter.Shown.Single().IsTestAd);
        rig.Advance(1);
        Assert.True(net.IsReady("rewardedVideo"));
    }

    [Fact]
    public void ShowingWhatIsNotReadyFails()
    {
        using var rig = new AdsTestRig();
        // The first show comes before start-up, the second after it but with nothing loaded. Both
        // still call back with Failed, and the presenter is never reached.
        rig.Placements.Show("rewardedVideo", r => rig.Record(r.ToString()));
        rig.Placements.Initialize("1234567");
        rig.Advance(0.5);
        rig.Placements.Show("rewardedVideo", r => rig.Record(r.ToString()));
        rig.Settle();
        Assert.Equal(["Failed", "Failed"], rig.Events);
        Assert.Empty(rig.Presenter.Shown);
    }

    [Fact]
    public void ALoadWithoutFillIsRetriedAfterTheRetryTime()
    {
        using var rig = new AdsTestRig(fillRate: 0.5);
        var net = rig.Placements;
        net.Initialize("1234567");
        rig.Advance(0.5);
        var placements = Enumerable.Range(0, 40).Select(i => "p" + i).ToList();
        placements.ForEach(p => net.IsReady(p));
        rig.Advance(1);
        int firstRound = placements.Count(net.IsReady);
        // At a fill rate of 0.5 about 20 of the 40 loads succeed; the wide range leaves room for
        // chance while ruling out all or none.
        Assert.InRange(firstRound, 8, 32);
        // Time moves in separate steps so that loads without fill can be retried again and again
        // until each placement has an ad.
        for (int i = 0; i < 20; i++) rig.Advance(3);
        Assert.All(placements, p => Assert.True(net.IsReady(p)));
    }

    [Fact]
    public void ConfiguredPlacementsLoadAtStartUp()
    {
        var clock = new ManualAdClock();
        using var nets = new AdNetworks(new AdNetworksOptions
        {
            Clock = clock,
            PlacementNetwork = new AdNetworkSettings { FillRate = 1, InitializeSeconds = 0, LoadSeconds = 2, Placements = ["video"] },
        });
        // IsReady is not asked before the clock moves, so the load can only come from the
        // Placements setting.
        nets.PlacementNetwork.Initialize("1234567");
        // The background work must settle first, so that the 2 s load is already under way when
        // the clock advances.
        Assert.True(nets.WaitIdle());
        clock.Advance(2);
        Assert.True(nets.WaitIdle());
        Assert.True(nets.PlacementNetwork.IsReady("video"));
    }
}
