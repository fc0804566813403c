/*
 * Checks how one ad's playback time decides whether it may close and with which outcome, with no
 * network or presenter involved. Play builds a five-second ad whose finish callback appends to a
 * list, so a test can move the playback on by hand and compare that list with the outcome it
 * expects.
 */
using Floatline.Platform.Services.Ads;

namespace Floatline.Platform.Tests;

public class AdsPlaybackTests
{
    private static (AdPlayback Playback, List<AdPresentationOutcome> Outcomes) Play(bool canCloseEarly)
    {
        var outcomes = new List<AdPresentationOutcome>();
        var p = new AdPresentation("Net", AdFormat.Rewarded, "unit", true, 5, canCloseEarly, (o, _) => outcomes.Add(o));
        return (new AdPlayback(p), outcomes);
    }

    [Theory]
    [InlineData(true, 2.0, true, AdPresentationOutcome.ClosedEarly)]
    [InlineData(true, 5.0, true, AdPresentationOutcome.Watched)]
    [InlineData(false, 4.9, false, null)]
    [InlineData(false, 6.0, true, AdPresentationOutcome.Watched)]
    public void ClosingBeforeTheEndGivesNoRewardAndIsRefusedWhenEarlyCloseIsOff(bool canCloseEarly, double played, bool closes, AdPresentationOutcome? expected)
    {
        var (playback, outcomes) = Play(canCloseEarly);
        playback.Advance(played);
        Assert.Equal(closes, playback.Close());
        // A refused close must report nothing, so a null expectation turns into an empty list.
        Assert.Equal(expected is { } e ? [e] : [], outcomes);
        Assert.False(playback.Close());
    }

    [Fact]
    public void TheCountdownShowsWholeSecondsLeft()
    {
        var (playback, _) = Play(true);
        Assert.Equal(5, playback.CountdownSeconds);
        playback.Advance(0.2);
        Assert.Equal(5, playback.CountdownSeconds);
        // 1.2 of 5 seconds have played, and the 3.8 left show as 4 because the countdown rounds
        // up.
        playback.Advance(1.0);
        Assert.Equal(4, playback.CountdownSeconds);
        playback.Advance(10);
        Assert.Equal(0, playback.CountdownSeconds);
        Assert.Equal(1.0, playback.Progress);
    }

    [Fact]
    public void OnlyTheFirstFinishCounts()
    {
        var (playback, outcomes) = Play(true);
        // Finishing the presentation directly, past the playback, must also end the playback's
        // right to close.
        Assert.True(playback.Presentation.Finish(AdPresentationOutcome.Failed, "gone"));
        Assert.False(playback.Presentation.Finish(AdPresentationOutcome.Watched));
        Assert.Equal([AdPresentationOutcome.Failed], outcomes);
        Assert.False(playback.CanClose);
    }
}
