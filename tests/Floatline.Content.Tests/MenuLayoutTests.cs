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
        string empty = Directory.CreateTempSubdirectory("floatline-menu-").FullName;
        try
        {
            // A library with no songs still gives the list its "MY MUSIC" slot after the catalogue.
            rt.Resources.Register(OwnMusicLibrary.Resource, new OwnMusicLibrary(rt.Store, empty, [], null, _ => { }));
            rt.Input.ScreenSize = new Vector2(width, height);
            new SceneObject("gm").AddComponent<GameManager>();
            InterfaceRoot.Ensure(rt);
            var ui = UIController.Instance!;
            ui.menuPanel!.SetActive(true);
            ui.menuPanel.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
            rt.Tick(1 / 60f);
            rt.Tick(1 / 60f);
            var songs = ui.songController!;
            Assert.Equal(MapDataCount() + 1, songs.Entries.Count);
            var header = OnScreen(songs.topPanel!.GetComponent<RectTransform>()!);
            var first = OnScreen(songs.songBtns[0].GetComponent<RectTransform>()!);
            Assert.True(first.YMax <= header.Y + 1, $"first row's top {first.YMax:0} is above the header's bottom {header.Y:0}");
            var goals = OnScreen(ui.menuPanel.GetComponentsInChildren<Text>().First(t => t.SceneObject.Name == "Achievements Caption").GetComponent<RectTransform>()!);
            Assert.True(first.YMax <= goals.Y, "the first row covers the round buttons' captions");
        }
        finally { Directory.Delete(empty, true); }
    }

    /// <summary>The element's rectangle in window pixels (y up).</summary>
    internal static UiRect OnScreen(RectTransform rect)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return UiRect.FromMinMax(min, max);
    }

    private static int MapDataCount() => Game.Level.MapData.Instance!.maps.Count;
}
