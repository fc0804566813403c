/*
 * Builds the song list on its own, on a bare canvas in a 540 by 960 window, and checks its wiring,
 * previews and scrolling. The constructor installs the content, makes the save data, game manager
 * and interface, builds the list under a full-size panel and runs one frame. Tests then set
 * pointer or wheel input and tick the runtime, since input is only taken up by a frame. Ten row
 * objects serve the whole catalogue, so after scrolling the same rows hold other songs.
 */
using System.Numerics;
using Floatline.Content.UI.SongList;
using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Content.Tests;

public sealed class SongListBuilderTests : IDisposable
{
    private readonly Runtime _runtime;
    private readonly UIController _ui;
    private readonly SongController _list;

    public SongListBuilderTests()
    {
        _runtime = new Runtime();
        _runtime.Input.ScreenSize = new Vector2(540, 960);
        GameContent.Install(_runtime);
        new SceneObject("SaveData").AddComponent<SaveData>();
        new SceneObject("GameManager").AddComponent<GameManager>();
        _ui = new SceneObject("UIController").AddComponent<UIController>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var panel = new SceneObject("MenuPanel", canvas.Transform).AddComponent<RectTransform>();
        panel.FillParent();
        _list = SongListBuilder.Build(panel, _ui);
        _runtime.Tick(1 / 60f);
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// One frame with the pointer held at a place; the pointer is set first so that this tick sees
    /// it.
    /// </summary>
    private void Frame(bool down, Vector2 at)
    {
        _runtime.Input.SetPointer(down, at);
        _runtime.Tick(1 / 60f);
    }

    private static Vector2 ScreenOf(SceneObject obj) => UiDriver.Centre(obj)!.Value;

    [Fact]
    public void TheBuiltListHandsItsControllerToTheInterfaceWithTenFullyWiredRows()
    {
        Assert.Same(_list, _ui.songController);
        Assert.Equal(10, _list.songs.Count);
        foreach (var row in _list.songs)
        {
            Assert.NotNull(row.nameText);
            Assert.NotNull(row.highScoreText);
            Assert.NotNull(row.coinsText);
            Assert.NotNull(row.typeImage);
            Assert.Equal(3, row.star!.Transform.Children.Count);
            // Exactly one action and one preview button show.
            Assert.Equal(1, new[] { row.playButton, row.buyByCoin, row.buyByWatchAds }.Count(b => b!.ActiveSelf));
            Assert.NotEqual(row.playMusicButton!.ActiveSelf, row.pauseMusicButton!.ActiveSelf);
        }
        // At the top of the list, row index and song id agree, which the preview test also relies
        // on.
        Assert.Equal("Neon Lagoon", _list.songs[2].nameText!.Value);
    }

    [Fact]
    public void TappingARecordPreviewsItsSongAndDraggingOverItScrollsInstead()
    {
        var row = _list.songs[1];
        new UiDriver(_runtime).TapNow(row.playMusicButton!);
        Assert.Equal(1, _runtime.Store.GetInt("CurrentSong"));
        Assert.True(row.pauseMusicButton!.ActiveSelf);

        // The drag starts on another song's record, so if it were taken for a tap, CurrentSong
        // would become 2.
        var other = _list.songs[2];
        var from = ScreenOf(other.playMusicButton!);
        for (int i = 0; i <= 8; i++) Frame(true, from + new Vector2(0, 30 * i));
        // Released where the last step ended, 240 pixels up, so letting go adds no movement.
        Frame(false, from + new Vector2(0, 240));
        Assert.Equal(1, _runtime.Store.GetInt("CurrentSong"));
        // The position is in canvas units, not window pixels, so 400 is not to be compared with
        // the 240 dragged.
        Assert.True(_list.content!.AnchoredPosition.Y > 400, "the drag moved the list up");
    }

    [Fact]
    public void TheWheelScrollsTheListToItsEndWithTheLastSongsInPlace()
    {
        int n = Game.Level.MapData.Instance!.maps.Count;
        // The pointer rests in the middle of the window, over the list, so that the wheel turns
        // reach it.
        _runtime.Input.SetPointer(false, new Vector2(270, 480));
        for (int i = 0; i < 60; i++)
        {
            _runtime.Input.AddWheel(-1);
            _runtime.Tick(1 / 60f);
        }
        _runtime.Advance(1);
        Assert.False(_list.topPanel!.ActiveSelf);
        // The ids are sorted because reused rows need not be in song order. With 12 songs, they
        // would have to be 2 to 11.
        Assert.Equal(Enumerable.Range(n - 10, 10), _list.songs.Select(s => s.curMap!.id).Order());
        // The last row's card ends inside the list, just above its bottom edge.
        var last = _list.songs.Single(s => s.curMap!.id == n - 1).GetComponent<RectTransform>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        last.GetScreenCorners(corners);
        // Corners are in window pixels with y upwards, so this is the gap between the card's lower
        // edge and the bottom of the window.
        Assert.InRange(corners[0].Y, 0f, 20f);
    }
}
