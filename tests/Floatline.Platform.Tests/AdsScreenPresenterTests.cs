/*
 * Checks the on-screen presenter: its close button, its queue of waiting ads and its layout. The
 * first test runs a rewarded ad through the rig's network and drives the presenter by frame
 * updates and presses, while the others use bare presentations or only the rectangles. The
 * presenter is moved on by Update and the network by the rig's clock, so a test that uses both has
 * to advance each one.
 */
using Floatline.Platform.Services.Ads;

namespace Floatline.Platform.Tests;

public class AdsScreenPresenterTests
{
    [Fact]
    public void APressOnTheCloseButtonAfterTheCountdownEarnsTheRewardThroughTheNetwork()
    {
        using var rig = new AdsTestRig(allowEarlyClose: false);
        var presenter = new ScreenAdPresenter();
        // Replaces the rig's headless presenter, and must happen before Show so that the ad
        // reaches this one.
        rig.Networks.Presenter = presenter;
        var ad = rig.Units.CreateRewardedAd(UnitAdNetwork.TestRewardedUnitId);
        rig.Watch(ad);
        ad.Load();
        rig.Advance(1);
        ad.Show();
        Assert.True(presenter.IsShowing);
        var close = ScreenAdPresenter.CloseButtonRect(540, 960);
        float cx = close.X + close.Width / 2, cy = close.Y + close.Height / 2;
        for (int frame = 0; frame < 120; frame++) presenter.Update(1 / 60.0);
        Assert.Equal(3, presenter.Current!.CountdownSeconds);
        Assert.False(presenter.PressAt(cx, cy, 540, 960));
        // The first 120 frames played 2 seconds; these 180 add 3 more and complete the five-second
        // video.
        for (int frame = 0; frame < 180; frame++) presenter.Update(1 / 60.0);
        Assert.False(presenter.PressAt(10, 500, 540, 960));
        Assert.True(presenter.PressAt(cx, cy, 540, 960));
        Assert.False(presenter.IsShowing);
        rig.Settle();
        Assert.Equal(["loaded", "opening", "earned 1 reward", "closed"], rig.Events);
    }

    [Fact]
    public void AdsAskedForMeanwhileFollowInOrder()
    {
        var presenter = new ScreenAdPresenter();
        var first = new AdPresentation("A", AdFormat.Rewarded, "a", true, 1, true);
        var second = new AdPresentation("B", AdFormat.Interstitial, "b", true, 1, true);
        presenter.Present(first);
        presenter.Present(second);
        Assert.Same(first, presenter.Current!.Presentation);
        Assert.True(presenter.Close());
        Assert.Equal(AdPresentationOutcome.ClosedEarly, first.Outcome);
        Assert.Same(second, presenter.Current!.Presentation);
        // Ending the ad from outside leaves the presenter to notice it on its next Update, which
        // then has nothing to show.
        second.Finish(AdPresentationOutcome.Failed);
        Assert.False(presenter.Update(1 / 60.0));
        Assert.False(presenter.Close());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void TheCloseButtonSitsInsideTheScreenOutsideTheCard(float w, float h)
    {
        var close = ScreenAdPresenter.CloseButtonRect(w, h);
        var card = ScreenAdPresenter.CardRect(w, h);
        Assert.True(close.X > 0 && close.Y > 0 && close.X + close.Width < w && close.Width >= 44);
        Assert.True(card.X > 0 && card.Y > 0 && card.X + card.Width < w && card.Y + card.Height < h);
        // Either placement passes: the button above the card, or to the right of it.
        Assert.True(close.Y + close.Height < card.Y || close.X > card.X + card.Width);
    }
}
