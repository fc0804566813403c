/*
 * Walks the folder browser from the settings panel to an added music folder, once by tap and wheel
 * and once by keys. The constructor builds a real folder tree, a music library with its own cache
 * and the whole interface, and leaves the settings open. Folder reads run as background work, so
 * Settle has to follow each step that opens a folder before the rows can be checked.
 */
using System.Numerics;
using Floatline.Content.UI;
using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Input;
using Floatline.Platform.UI;

namespace Floatline.Content.Tests;

/// <summary>A player adds a music folder from the settings by finger and by keys, on a folder tree made for the test.</summary>
public sealed class FolderBrowserPanelTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("floatline-panel-").FullName;
    private readonly string _cache = Directory.CreateTempSubdirectory("floatline-panel-cache-").FullName;
    private readonly Runtime _rt = new();
    private readonly UiDriver _driver;
    private readonly OwnMusicLibrary _library;
    private readonly UIController _ui;

    /// <summary>
    /// The library is registered before the interface is built, and the GameManager object exists
    /// by then too. The screen size is set first because taps and layout depend on it.
    /// </summary>
    public FolderBrowserPanelTests()
    {
        for (int i = 0; i < 30; i++) Directory.CreateDirectory(Path.Combine(_root, $"Artist {i:00}"));
        // The only nested folder, so seeing its row proves that Artist 02 was really entered.
        Directory.CreateDirectory(Path.Combine(_root, "Artist 02", "Live"));
        _rt.Input.ScreenSize = new Vector2(540, 960);
        GameContent.Install(_rt);
        _library = new OwnMusicLibrary(_rt.Store, _cache, [], null, _ => { });
        _rt.Resources.Register(OwnMusicLibrary.Resource, _library);
        new SceneObject("gm").AddComponent<GameManager>();
        InterfaceRoot.Ensure(_rt);
        _driver = new UiDriver(_rt);
        _rt.Tick(1 / 60f);
        _ui = UIController.Instance!;
        _ui.PressSetting();
        _rt.Advance(1f);
    }

    /// <summary>
    /// The runtime goes first, so that it is finished with the folders before they are deleted.
    /// </summary>
    public void Dispose()
    {
        _rt.Dispose();
        Directory.Delete(_root, true);
        Directory.Delete(_cache, true);
    }

    private FolderBrowser Browser => _ui.folderBrowser!;

    // Frames, with the browser's disk reads finished between them as a headless host does.
    private void Settle(int frames = 6)
    {
        // Work is awaited before each frame, not just once, because a frame may start another
        // read. WaitAll gives false on a timeout, which fails the test instead of hanging it.
        for (int i = 0; i < frames; i++)
        {
            Assert.True(_rt.Work.WaitAll(TimeSpan.FromMinutes(1)));
            _rt.Tick(1 / 60f);
        }
    }

    // Wheel notches over the list (negative: towards the list's end), and time for it to come to rest.
    private void Wheel(int notches)
    {
        // The wheel goes to the handler under the pointer, so the pointer is placed over the list,
        // unpressed. One notch is sent per frame: -40 becomes forty frames of -1.
        _rt.Input.SetPointer(false, UiDriver.Centre(Browser.list!.SceneObject)!.Value);
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            _rt.Input.AddWheel(Math.Sign(notches));
            _rt.Tick(1 / 60f);
        }
        _rt.Advance(0.5f);
    }

    /// <summary>
    /// Rows are reused, so an inactive one may still hold an old name; only active rows are
    /// searched. First throws when no row matches.
    /// </summary>
    private SceneObject Row(string name) =>
        Browser.rows.First(r => r.SceneObject.ActiveInHierarchy && r.nameText!.Value == name).SceneObject;

    [Fact]
    public void AFolderIsAddedByFingerAndShowsInTheSettings()
    {
        var add = _driver.Find("MusicFoldersAdd", _ui.settingPanel)!;
        // Scrolls the settings to their end so that the add button can be reached; the frame after
        // it applies the new position before the tap.
        _ui.settingPanel!.GetComponentInChildren<ScrollView>()!.VerticalNormalizedPosition = 0;
        _rt.Tick(1 / 60f);
        _driver.TapNow(add);
        Assert.True(Browser.IsOpen);
        Browser.Open(_root); // the test's tree instead of the machine's music folder
        Settle();

        // Thirty folders scroll: the wheel brings the later ones onto reused rows.
        Assert.DoesNotContain(Browser.rows, r => r.nameText!.Value == "Artist 29" && _driver.Answers(r.SceneObject));
        // More notches than there are folders, so the list runs to its end whatever part of a row
        // one notch covers.
        Wheel(-40);
        Assert.True(_driver.Answers(Row("Artist 29")), "the last folder never scrolled into reach");
        Wheel(40);
        Assert.True(_driver.Answers(Row("Artist 02")), "the list did not scroll back to its top");
        _driver.TapNow(Row("Artist 02"));
        Settle();
        Assert.Equal(Path.Combine(_root, "Artist 02"), Browser.Current);
        Assert.True(_driver.Answers(Row("Live")));
        _driver.TapNow("FolderBrowserAdd");
        Assert.False(Browser.IsOpen);
        Assert.Equal(new[] { Path.Combine(_root, "Artist 02") }, _library.SettingsFolders);
        _rt.Tick(1 / 60f);
        // Destroyed and hidden entries are left out, since Single below demands exactly one
        // visible path.
        var shown = _ui.settingPanel!.GetComponentsInChildren<Text>().Where(t => t.SceneObject.Name == "Path" && t.SceneObject.ActiveInHierarchy && !t.SceneObject.IsDestroyed);
        Assert.Equal(Path.Combine(_root, "Artist 02"), Assert.Single(shown).Value);
        // The scan of the added folder must end before Dispose deletes the tree under it.
        _library.WaitForScan();
    }

    [Fact]
    public void KeysOpenAFolderAndEscapeLeavesTheBrowserForTheSettings()
    {
        Browser.Open(_root);
        Settle();
        void Press(Key key)
        {
            _rt.Input.PressKey(key);
            _rt.Tick(1 / 60f);
            Settle(2);
        }
        // Down from nothing focused starts at the top; on down to the first folder row.
        for (int i = 0; i < 8 && _rt.Ui.Focus.Focused?.GetComponent<FolderBrowserRow>() is null; i++) Press(Key.Down);
        var focused = _rt.Ui.Focus.Focused!.GetComponent<FolderBrowserRow>()!;
        // Read before Enter, because opening the folder may put another name on this row.
        string name = focused.nameText!.Value;
        Press(Key.Enter);
        Assert.Equal(Path.Combine(_root, name), Browser.Current);
        Press(Key.Escape);
        Assert.False(Browser.IsOpen);
        Assert.True(_ui.settingPanel!.ActiveSelf, "Escape closed the settings too");
    }
}
