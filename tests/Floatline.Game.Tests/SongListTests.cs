/*
 * Tests the song list: how a fixed set of rows is recycled over a longer catalogue, and what a row
 * does when its song is previewed, bought or won through a video. Each test builds a SongListRig,
 * moves it by wheel, drag or a directly set position, or clicks a row's buttons, and compares the
 * rows with the catalogue and the store. Rows change their song while scrolling, so they are
 * looked up by song id. Scrolling tests also compare a row's position with
 * SongController.RowPosition for the song it shows.
 */
using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform.Storage;

namespace Floatline.Game.Tests;

public class SongListTests
{
    [Fact]
    public void TenRowsFillTheFirstPlacesAndTheListIsSizedForTheWholeCatalogue()
    {
        using var rig = new SongListRig(songs: 24);
        Assert.Equal(Enumerable.Range(0, 10), rig.ShownIds);
        Assert.Equal(10, rig.List.songBtns.Count);
        foreach (var row in rig.List.songs) Assert.Equal(SongController.RowPosition(row.curMap!.id), SongListRig.Position(row));
        // For 24 songs this is 870 + 6000 = 6870, and the bottom panel below is 20 + 6000 = 6020.
        // The difference of 850 is the height the rig gives the top panel.
        Assert.Equal(870 + 250 * 24, rig.Content.Size.Y);
        Assert.Equal(20 + 250 * 24, rig.List.bottomPanel!.GetComponent<Floatline.Platform.UI.RectTransform>()!.Size.Y);
        Assert.Equal("Song 3", rig.RowOf(3).nameText!.Value);
    }

    // The rows are recycled one place per row per scroll step: a row that is moved before it has left
    // the screen, or moved beyond an end of the catalogue, shows a gap or an entry that does not exist.
    [Fact]
    public void ScrolledToTheBottomTheRowsShowTheLastTenSongsAndNeverMovePastEitherEnd()
    {
        using var rig = new SongListRig(songs: 24);
        void RowsStayInTheCatalogue()
        {
            var ids = rig.ShownIds;
            Assert.All(ids, id => Assert.InRange(id, 0, 23));
            Assert.Equal(10, ids.Distinct().Count());
            // Ten different ids with a span of 9 must be consecutive, such as 5 to 14. A hole
            // would widen the span.
            Assert.Equal(9, ids.Max() - ids.Min()); // ten neighbouring places, no holes
        }

        rig.Wheel(-80, RowsStayInTheCatalogue); // far more notches than the list is long
        rig.Frames(30);
        Assert.Equal(0f, rig.Scroll.VerticalNormalizedPosition, 3);
        // The last ten of 24 songs are 14 to 23. They are sorted first, because recycling changes
        // which row holds which song and so the order of the list.
        Assert.Equal(Enumerable.Range(14, 10), rig.ShownIds.Order());
        foreach (var row in rig.List.songs) Assert.Equal(SongController.RowPosition(row.curMap!.id), SongListRig.Position(row));

        // An elastic pull past the bottom moves no row beyond the last song.
        rig.Content.AnchoredPosition += new System.Numerics.Vector2(0, 3000);
        // Called by hand with no frame in between, so the rows are checked while the content is
        // still pulled too far.
        rig.List.OnScrollMove();
        Assert.Equal(Enumerable.Range(14, 10), rig.ShownIds.Order());

        rig.Wheel(80, RowsStayInTheCatalogue);
        rig.Frames(30);
        Assert.Equal(Enumerable.Range(0, 10), rig.ShownIds.Order());
        // The same pull at the upper end: no row may move above song 0.
        rig.Content.AnchoredPosition -= new System.Numerics.Vector2(0, 3000);
        rig.List.OnScrollMove();
        Assert.Equal(Enumerable.Range(0, 10), rig.ShownIds.Order());
    }

    [Fact]
    public void ADragFlingKeepsScrollingAfterReleaseAndRecyclesRowsOnTheWay()
    {
        using var rig = new SongListRig(songs: 24);
        var input = rig.Runtime.Input;
        // Eleven frames carry the pointer from 200 to 600 in steps of 40 pixels. The window is
        // half the reference canvas, so a step is 80 canvas units.
        for (int i = 0; i <= 10; i++)
        {
            input.SetPointer(true, new System.Numerics.Vector2(270, 200 + i * 40));
            rig.Runtime.Tick(1 / 60f);
        }
        // Released at the last drag position, so the release adds no movement and later motion
        // comes from the speed gained before.
        input.SetPointer(false, new System.Numerics.Vector2(270, 600));
        rig.Runtime.Tick(1 / 60f);
        float released = rig.Content.AnchoredPosition.Y;
        rig.Frames(60);
        // Measured from the position just after the release, so the distance dragged does not
        // count. The list must travel more than 200 canvas units in one further second.
        Assert.True(rig.Content.AnchoredPosition.Y > released + 200, "the list coasts on after the finger lifts");
        // A minimum above 0 means that the row which held song 0 now shows a later one.
        Assert.True(rig.ShownIds.Min() > 0, "rows that left the top came back lower down");
        foreach (var row in rig.List.songs) Assert.Equal(SongController.RowPosition(row.curMap!.id), SongListRig.Position(row));
    }

    [Fact]
    public void TheTopPanelHidesOncePast900AndShowsAgainBelow()
    {
        using var rig = new SongListRig();
        void ScrollTo(float y)
        {
            // Sets the offset directly and tells the list at once. No frame runs, so the scroll
            // view has no part in the result.
            rig.Content.AnchoredPosition = new System.Numerics.Vector2(0, y);
            rig.List.OnScrollMove();
        }
        ScrollTo(880);
        Assert.True(rig.TopPanel.ActiveSelf);
        ScrollTo(920);
        Assert.False(rig.TopPanel.ActiveSelf);
        // A second step beyond the limit must leave the panel hidden; the jump back from 2000 to
        // 899 must show it again.
        ScrollTo(2000);
        Assert.False(rig.TopPanel.ActiveSelf);
        ScrollTo(899);
        Assert.True(rig.TopPanel.ActiveSelf);
    }

    [Fact]
    public void APreviewMakesItsSongCurrentPlaysItFromItsStartAndResetsTheOtherRows()
    {
        using var rig = new SongListRig();
        var music = rig.Audio.song!;
        // Starting 30 seconds in makes the later time check meaningful, since a position carried
        // over from this song would be far above 0.1.
        rig.Audio.Play(0, 30); // the menu music: the current song, well into it
        var first = rig.RowOf(0);
        Assert.True(first.pauseMusicButton!.ActiveSelf, "the current song shows its stop button at start");
        var row = rig.RowOf(4);
        row.playMusicButton!.GetComponent<Floatline.Platform.UI.Button>()!.Click();

        Assert.Equal(4, rig.Store.GetInt("CurrentSong"));
        Assert.Equal(1, rig.Audio.sound!.OneShotCount);
        Assert.False(music.IsPlaying, "the old song stops at once");
        Assert.True(row.pauseMusicButton!.ActiveSelf);
        Assert.False(row.playMusicButton.ActiveSelf);
        Assert.True(first.playMusicButton!.ActiveSelf);
        Assert.False(first.pauseMusicButton.ActiveSelf);
        // No animation may remain on the old row's record, or it would go on turning beside the
        // new one.
        Assert.Equal(0, rig.Runtime.Tweens.CountTweens(first.typeImage!.Transform));

        // The old song stops within the click, but the new one starts with the next frame, so the
        // checks are split around it.
        rig.Frames(1);
        Assert.True(music.IsPlaying);
        Assert.Same(rig.Maps[4].audioClip, music.Clip);
        Assert.InRange(music.Time, 0f, 0.1f);
        rig.Frames(59); // one second: half a turn of the record
        // The absolute value accepts either direction of rotation, since 180 and -180 degrees are
        // the same half turn.
        Assert.Equal(180f, Math.Abs(row.typeImage!.Transform.LocalEulerAngles.Z), 1);
        Assert.True(row.isPlayingMusicBackground);

        row.pauseMusicButton.GetComponent<Floatline.Platform.UI.Button>()!.Click();
        Assert.False(music.IsPlaying);
        Assert.False(row.isPlayingMusicBackground);
        Assert.True(row.playMusicButton.ActiveSelf);
        Assert.Equal(0, rig.Runtime.Tweens.CountTweens(row.typeImage.Transform));
        // Stopping the preview does not undo the choice: song 4 remains the current one.
        Assert.Equal(4, rig.Store.GetInt("CurrentSong"));
    }

    /// <summary>
    /// Both sides of the price limit: 200 coins for a price of 200 buy the song and leave 0, while
    /// 199 are refused and stay untouched.
    /// </summary>
    [Theory]
    [InlineData(200, 200, true)]
    [InlineData(200, 199, false)]
    public void BuyingWithCoinsUnlocksAndStartsTheRunOnlyWhenTheCoinsReach(int price, int coins, bool buys)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Coins", coins);
        // Song 5 is outside the two songs the rig marks as bought, so it is still locked when its
        // price is set.
        using var rig = new SongListRig(store: store, catalogue: maps => { maps[5].typeOpen = TypeOpen.Coins; maps[5].coinsOpen = price; });
        var row = rig.RowOf(5);
        Assert.True(row.buyByCoin!.ActiveSelf);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), row.coinsText!.Value);

        row.buyByCoin.GetComponent<Floatline.Platform.UI.Button>()!.Click();
        // Two seconds of frames leave time for the purchase to reach the play scene, which is
        // counted below. In the refused case they show that no run starts late.
        rig.Frames(120);

        Assert.Equal(buys ? 0 : coins, store.GetInt("Coins"));
        Assert.Equal(buys, rig.Maps[5].isBought);
        Assert.Equal(buys ? 1 : 0, store.GetInt("Song5"));
        Assert.Equal(buys, row.playButton!.ActiveSelf);
        Assert.Equal(!buys, row.buyByCoin.ActiveSelf);
        Assert.Equal(buys ? 1 : 0, rig.PlayLoads);
        Assert.Equal(buys ? 5 : 0, store.GetInt("CurrentSong"));
        if (buys) Assert.Same(rig.Maps[5], GameManager.Instance!.curMap);
        // Short of coins, the panel offers a video for this very song.
        Assert.Equal(!buys, rig.NotEnough.SceneObject.ActiveSelf);
        Assert.Equal(!buys, rig.NotEnough.songBtn!.ActiveSelf);
        // After a purchase the panel was never opened and holds no song. After a refusal it must
        // hold this exact row, not merely one with the same id.
        Assert.Same(buys ? null : row, rig.NotEnough.curSong);
    }

    [Fact]
    public void AVideoRewardUnlocksTheSongOnTheMainThreadClosesThePanelAndStartsTheRun()
    {
        using var rig = new SongListRig(catalogue: maps => maps[3].typeOpen = TypeOpen.Video);
        var row = rig.RowOf(3);
        Assert.True(row.buyByWatchAds!.ActiveSelf);
        // Opened in advance, so the final checks can show that the reward closes the panel and its
        // song offer.
        rig.Ui.OpenNotEnoughPanel(0, row);

        // The ad networks deliver rewards on a thread of their own.
        var worker = new Thread(row.TakeSongByAds);
        worker.Start();
        // Waiting for the thread guarantees that the reward call has finished. The song is
        // nevertheless still locked, because the call has merely queued one job.
        worker.Join();
        Assert.False(rig.Maps[3].isBought);
        Assert.Equal(1, rig.Jobs.PendingJobs);

        // The queued job runs during these frames, and the rest of the two seconds covers the
        // start of the run.
        rig.Frames(120);
        Assert.True(rig.Maps[3].isBought);
        Assert.Equal(1, rig.Store.GetInt("Song3"));
        Assert.True(row.playButton!.ActiveSelf);
        Assert.False(row.buyByWatchAds.ActiveSelf);
        Assert.Equal(1, rig.PlayLoads);
        Assert.Equal(3, rig.Store.GetInt("CurrentSong"));
        Assert.False(rig.NotEnough.SceneObject.ActiveSelf);
        Assert.False(rig.NotEnough.songBtn!.ActiveSelf);
    }

    /// <summary>
    /// Stars fill from the left: a count of 2 colours the first two children yellow and leaves the
    /// third gray.
    /// </summary>
    [Theory]
    [InlineData(0, "gray gray gray")]
    [InlineData(2, "yellow yellow gray")]
    [InlineData(3, "yellow yellow yellow")]
    public void StarsShowTheEarnedCountInYellow(int stars, string expected)
    {
        using var rig = new SongListRig(catalogue: maps => maps[2].star = stars);
        var row = rig.RowOf(2);
        var shown = row.star!.Transform.Children.Select(c => c.SceneObject.GetComponent<Floatline.Platform.UI.Image>()!.Sprite!.Name);
        Assert.Equal(expected, string.Join(' ', shown));
    }

    [Fact]
    public void ShowingTheMenuAgainRefreshesScoreStarsAndActionFromTheSong()
    {
        using var rig = new SongListRig();
        var row = rig.RowOf(6);
        // The song is changed while the list is hidden, so the new values can reach the row only
        // through the reactivation.
        rig.Root.SetActive(false);
        rig.Maps[6].highScore = 1234;
        rig.Maps[6].star = 1;
        rig.Maps[6].isBought = true;
        rig.Root.SetActive(true);
        Assert.Equal("1234", row.highScoreText!.Value);
        Assert.Equal("yellow", row.star!.Transform.Children[0].SceneObject.GetComponent<Floatline.Platform.UI.Image>()!.Sprite!.Name);
        Assert.True(row.playButton!.ActiveSelf);
        var current = rig.RowOf(0);
        Assert.True(current.pauseMusicButton!.ActiveSelf);
        // Exactly one animation may run on the current song's record. Hiding and showing the list
        // must neither lose it nor add a second.
        Assert.Equal(1, rig.Runtime.Tweens.CountTweens(current.typeImage!.Transform));
    }

    [Fact]
    public void AShortCatalogueShowsEverySongAndNeverRecycles()
    {
        // Six songs are fewer than the ten rows of a full list, so each song has its own row and
        // there is nothing to recycle.
        using var rig = new SongListRig(songs: 6);
        Assert.Equal(Enumerable.Range(0, 6), rig.ShownIds);
        rig.Wheel(-20);
        rig.Wheel(20);
        // Compared without sorting, unlike in the long list: the rows must keep their songs in the
        // same order after scrolling both ways.
        Assert.Equal(Enumerable.Range(0, 6), rig.ShownIds);
    }
}
