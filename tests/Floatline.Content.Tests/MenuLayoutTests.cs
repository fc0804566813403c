/*
 * Measures the laid-out interface at several window shapes: where the song list starts, whether
 * scrolling leaves gaps, and how cards use the space. OpenMenu sets the window size, builds the
 * interface and puts the menu in place; OnScreen then turns elements into window rectangles that
 * can be compared with each other. In those rectangles y grows upwards, so YMax is an element's
 * top and Y its bottom. The card test builds its own runtime for each size and compares layout
 * sizes instead.
 */
using System.Numerics;
using Floatline.Content.UI;
using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Storage;
using Floatline.Platform.UI;

namespace Floatline.Content.Tests;

public class MenuLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1200)]
    [InlineData(1280, 720)]
    public void WithTheMyMusicSlotTheFirstRowStillStartsUnderTheHeader(int width, int height)
    {
        using var rt = new Runtime();
        GameContent.Install(rt);
        // A real but empty folder for the library to look in, deleted in the finally block even
        // when an assertion fails.
        string empty = Directory.CreateTempSubdirectory("floatline-menu-").FullName;
        try
        {
            // A library with no songs still gives the list its "MY MUSIC" slot after the catalogue.
            rt.Resources.Register(OwnMusicLibrary.Resource, new OwnMusicLibrary(rt.Store, empty, [], null, _ => { }));
            var ui = OpenMenu(rt, width, height);
            rt.Tick(1 / 60f);
            var songs = ui.songController!;
            // One entry for each map plus the "MY MUSIC" slot.
            Assert.Equal(MapDataCount() + 1, songs.Entries.Count);
            var header = OnScreen(songs.topPanel!.GetComponent<RectTransform>()!);
            var first = OnScreen(songs.songBtns[0].GetComponent<RectTransform>()!);
            // The row's top may pass the header's bottom by one pixel, which absorbs rounding.
            Assert.True(first.YMax <= header.Y + 1, $"first row's top {first.YMax:0} is above the header's bottom {header.Y:0}");
            var goals = OnScreen(ui.menuPanel!.GetComponentsInChildren<Text>().First(t => t.SceneObject.Name == "Achievements Caption").GetComponent<RectTransform>()!);
            Assert.True(first.YMax <= goals.Y, "the first row covers the round buttons' captions");
        }
        finally { Directory.Delete(empty, true); }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1200)]
    [InlineData(500, 1300)]
    [InlineData(400, 1400)]
    [InlineData(1280, 720)]
    public void ScrollingTheSongListNeverOpensABlankBandAtAnyWindowShape(int width, int height)
    {
        using var rt = new Runtime();
        GameContent.Install(rt);
        var ui = OpenMenu(rt, width, height);
        var songs = ui.songController!;
        // The content moves as the list scrolls, while its parent is the fixed window it is seen
        // through, so the parent is measured once before the loop.
        var clip = OnScreen(songs.content!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!);
        var problems = new List<string>();
        rt.Input.SetPointer(false, new Vector2(width / 2f, height / 2f));
        // The first 200 frames turn the wheel by -0.25 each, 50 in all, and the next 200 turn it
        // back by the same amount. Each frame is inspected, so a gap that shows for just one frame
        // is caught.
        for (int frame = 0; frame < 400; frame++)
        {
            // Down the list with the wheel, then back up.
            rt.Input.AddWheel(frame < 200 ? -0.25f : 0.25f);
            rt.Tick(1 / 60f);
            // Window pixels per layout unit, from the first row's height on screen over its height
            // in the template.
            float scale = OnScreen(songs.songBtns[0].GetComponent<RectTransform>()!).Height / Floatline.Content.UI.SongList.SongRowTemplate.Height;
            // The normal gap between two rows, in window pixels, plus one for rounding. Without
            // this allowance the spacing between rows would count as a blank band.
            float slack = (SongController.RowPitch - Floatline.Content.UI.SongList.SongRowTemplate.Height) * scale + 1;
            // What must be covered: the list's clip below the header, down to the end of the last entry.
            var bottomPanel = OnScreen(songs.bottomPanel!.GetComponent<RectTransform>()!);
            // The overlap of the clip and the bottom panel: the lower of the two tops and the
            // higher of the two bottoms. Outside it nothing has to be covered.
            float top = MathF.Min(clip.YMax, bottomPanel.YMax), bottom = MathF.Max(clip.Y, bottomPanel.Y);
            // Only active rows cover anything, and the "MY MUSIC" header joins them below when it
            // is shown.
            var slots = songs.songBtns.Where(r => r.ActiveSelf).Select(r => OnScreen(r.GetComponent<RectTransform>()!)).ToList();
            if (songs.myMusicHeader is { ActiveSelf: true } mine) slots.Add(OnScreen(mine.GetComponent<RectTransform>()!));
            var header = OnScreen(songs.topPanel!.GetComponent<RectTransform>()!);
            // The header may be switched off only once its bottom edge has reached the clip's top,
            // give or take a pixel.
            if (!songs.topPanel.ActiveSelf && header.Y < clip.YMax - 1)
                problems.Add($"frame {frame}: the header is hidden while {clip.YMax - header.Y:0} px of it are in view");
            // Samples a height every 4 pixels and asks whether some row, widened by the slack,
            // contains it. The break keeps it to one blank-band entry per frame, however large the
            // band is.
            for (float y = bottom + slack; y < top - slack; y += 4)
                if (!slots.Any(s => y >= s.Y - slack && y <= s.YMax + slack))
                {
                    problems.Add($"frame {frame}: nothing at y {y:0} (list {bottom:0}..{top:0})");
                    break;
                }
        }
        // Ten rows, as designed, wherever ten reach the bottom; more only for taller windows.
        if (height <= 2 * width) Assert.Equal(SongController.RowCount, songs.songs.Count);
        // Problems are gathered over the whole scroll and reported together, with the first three
        // spelled out.
        Assert.True(problems.Count == 0, $"{width}x{height}, {songs.songs.Count} rows: {problems.Count} frames with a blank band, first {string.Join("; ", problems.Take(3))}");
    }

    [Fact]
    public void CardsTakeTheRoomAWindowGivesThem()
    {
        (float Settings, float ShopWidth, float Sheet, float Canvas) Measure(int width, int height)
        {
            // Each measurement has a runtime of its own, disposed before the next one starts, so
            // only plain numbers leave this function.
            using var rt = new Runtime();
            GameContent.Install(rt);
            rt.Input.ScreenSize = new Vector2(width, height);
            new SceneObject("gm").AddComponent<GameManager>();
            InterfaceRoot.Ensure(rt);
            var ui = UIController.Instance!;
            foreach (var panel in new[] { ui.settingPanel!, ui.shopPanel!, ui.achievementPanel! }) panel.SetActive(true);
            rt.Tick(1 / 60f);
            rt.Tick(1 / 60f);
            RectTransform Named(SceneObject root, string name) => root.GetComponentsInChildren<RectTransform>().First(r => r.SceneObject.Name == name);
            // The settings panel's own width serves as the canvas width.
            var canvas = ui.settingPanel!.GetComponent<RectTransform>()!.Size.X;
            return (Named(ui.settingPanel, "SettingCard").Size.Y, Named(ui.shopPanel!, "ShopCard").Size.X, Named(ui.achievementPanel!, "Sheet").Size.X, canvas);
        }
        var phone = Measure(540, 960);
        var tall = Measure(540, 1200);
        var wide = Measure(1280, 720);
        Assert.Equal(Floatline.Content.UI.SettingsPanel.CardHeight, phone.Settings);
        // These are layout sizes and not window pixels: the window is 240 pixels taller, yet the
        // card must gain more than 300.
        Assert.True(tall.Settings > phone.Settings + 300, "a tall window shows more settings rows");
        Assert.True(wide.ShopWidth > phone.ShopWidth * 1.5f, "a wide window shows more shop tiles");
        // The second condition shows that the canvas has room for more than two columns, so the
        // sheet's width comes from its limit and not from a lack of space.
        Assert.True(wide.Sheet <= MenuColumn.MaxWidth + 1 && wide.Canvas > 2 * MenuColumn.MaxWidth, "the achievements list is a centred column on a wide window");
    }

    /// <summary>The interface at a window of this size with the menu open in place, one frame ticked.</summary>
    private static UIController OpenMenu(Runtime rt, int width, int height)
    {
        // Set before the interface is built, so that it is laid out for this window from its first
        // frame.
        rt.Input.ScreenSize = new Vector2(width, height);
        new SceneObject("gm").AddComponent<GameManager>();
        InterfaceRoot.Ensure(rt);
        var ui = UIController.Instance!;
        ui.menuPanel!.SetActive(true);
        // Puts the menu at its resting place directly, so measurements don't depend on an opening
        // movement.
        ui.menuPanel.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        rt.Tick(1 / 60f);
        return ui;
    }

    /// <summary>The element's rectangle in window pixels (y up).</summary>
    internal static UiRect OnScreen(RectTransform rect)
    {
        // Taking the smallest and largest of all four corners works whatever order they come in.
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>
    /// Needs the content installed first, since it reads the shared MapData instance.
    /// </summary>
    private static int MapDataCount() => Game.Level.MapData.Instance!.maps.Count;
}
