using Floatline.Game.Audio;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Storage;

namespace Floatline.Game.Tests;

/// <summary>
/// The settings' folder browser on a small folder tree made for each test: what it lists, moving up and
/// into folders, the music counts, folders it cannot open, and adding one. Frames are ticked; between them
/// the test waits for the browser's disk reads as the headless host does, so no test depends on a disk's speed.
/// </summary>
public sealed class FolderBrowserTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("floatline-browse-").FullName;
    private readonly string _cache = Directory.CreateTempSubdirectory("floatline-browse-cache-").FullName;
    private readonly Runtime _rt = new();
    private readonly FolderBrowser _browser;

    public FolderBrowserTests()
    {
        // root: Albums (two songs, a text file, Deep with one more, a link back to root), Empty, a hidden
        // folder with music, a link loop, one song and a picture.
        Directory.CreateDirectory(Path.Combine(_root, "Albums", "Deep"));
        Directory.CreateDirectory(Path.Combine(_root, "empty"));
        Directory.CreateDirectory(Path.Combine(_root, ".hidden"));
        foreach (var file in new[] { "Albums/a.mp3", "Albums/b.FLAC", "Albums/notes.txt", "Albums/Deep/c.ogg", ".hidden/d.mp3", "song.wav", "cover.jpg", ".e.opus" })
            File.WriteAllText(Path.Combine(_root, file), "x");
        Directory.CreateSymbolicLink(Path.Combine(_root, "Albums", "back"), _root);
        File.CreateSymbolicLink(Path.Combine(_root, "loop1"), Path.Combine(_root, "loop2"));
        File.CreateSymbolicLink(Path.Combine(_root, "loop2"), Path.Combine(_root, "loop1"));
        var panel = new SceneObject("Browser");
        _browser = panel.AddComponent<FolderBrowser>();
        panel.SetActive(false);
    }

    public void Dispose()
    {
        _rt.Dispose();
        Directory.Delete(_root, true);
        Directory.Delete(_cache, true);
    }

    /// <summary>One frame, the reads it started, and the frame that picks them up (twice: a read starts a count).</summary>
    private void Settle()
    {
        for (int i = 0; i < 2; i++)
        {
            _rt.Tick(1 / 60f);
            Assert.True(_rt.Work.WaitAll(TimeSpan.FromMinutes(1)));
            _rt.Tick(1 / 60f);
        }
    }

    private string[] Names => _browser.Folders.Select(f => f.Name).ToArray();

    [Fact]
    public void ItListsSubfoldersWithoutHiddenOnesAndCountsMusicByName()
    {
        _browser.Open(_root);
        Assert.True(_browser.IsReading);
        Settle();
        Assert.Equal(new[] { "Albums", "empty", "loop1", "loop2" }, Names);
        Assert.Equal(1, _browser.MusicFilesHere); // song.wav; the hidden .e.opus and the picture are not counted
        // The tree: song.wav, a.mp3, b.FLAC, Deep/c.ogg; the hidden folder and the link back up are left out.
        Assert.Equal((4, false), _browser.MusicFilesInTree);
        Assert.Null(_browser.Problem);
    }

    [Fact]
    public void ItGoesIntoAFolderAndBackUp()
    {
        _browser.Open(_root);
        Settle();
        Assert.True(_browser.Into(Array.IndexOf(Names, "Albums")));
        Settle();
        Assert.Equal(Path.Combine(_root, "Albums"), _browser.Current);
        Assert.Equal(new[] { "back", "Deep" }, Names);
        Assert.Equal(2, _browser.MusicFilesHere);
        Assert.Equal((3, false), _browser.MusicFilesInTree);
        Assert.True(_browser.Up());
        Settle();
        Assert.Equal(_root, _browser.Current);
        Assert.Contains("Albums", Names);
    }

    /// <summary>A link back to a folder above would lead round in circles, and a link loop leads nowhere:
    /// both are listed with their reason, and trying them says why instead of opening anything.</summary>
    [Theory]
    [InlineData("Albums/back", "a link back to a folder above")]
    [InlineData("loop1", "a link that cannot be followed")]
    public void ALinkThatLeadsNowhereSaysWhy(string link, string reason)
    {
        string folder = Path.GetDirectoryName(Path.Combine(_root, link))!;
        _browser.Open(folder);
        Settle();
        int at = Array.IndexOf(Names, Path.GetFileName(link));
        Assert.Equal(reason, _browser.Folders[at].Problem);
        Assert.False(_browser.Into(at));
        Settle();
        Assert.Equal(folder, _browser.Current);
        Assert.Contains(reason, _browser.Notice);
    }

    /// <summary>Folders that cannot be read show one line saying why, offer no adding, and still let the player go up.
    /// Permission is refused through the reader, since root (which runs these tests) reads every folder.</summary>
    [Theory]
    [InlineData("locked", "permission denied")]
    [InlineData("gone", "is gone")]
    [InlineData("song.wav", "not a folder")]
    [InlineData("loop1", "loops back")]
    public void AFolderThatCannotBeReadSaysWhy(string name, string reason)
    {
        var read = _browser.reader;
        _browser.reader = (path, cancel) => path.EndsWith("locked", StringComparison.Ordinal)
            ? FolderListing.Failed(path, new UnauthorizedAccessException("Access to the path is denied."))
            : read(path, cancel);
        _browser.Open(Path.Combine(_root, name));
        Settle();
        Assert.Contains(reason, _browser.Problem);
        Assert.Empty(_browser.Folders);
        Assert.Equal(_browser.Problem, _browser.AddBlocked);
        Assert.False(_browser.Add());
        Assert.True(_browser.Up());
        Settle();
        Assert.Equal(_root, _browser.Current);
        Assert.Null(_browser.Problem);
    }

    [Fact]
    public void ANameTooLongToOpenSaysSo()
    {
        _browser.Open(Path.Combine(_root, new string('n', 300)));
        Settle();
        Assert.Contains("too long", _browser.Problem);
    }

    /// <summary>A read that never ends (a dead network mount) holds up no frame; closing leaves it behind,
    /// and a folder opened after it shows its own listing, not the late one.</summary>
    [Fact]
    public void ASlowReadHoldsUpNoFrameAndALateAnswerIsDropped()
    {
        using var gate = new ManualResetEventSlim();
        var read = _browser.reader;
        string slow = Path.Combine(_root, "Albums");
        _browser.reader = (path, cancel) =>
        {
            if (path == slow) gate.Wait(TimeSpan.FromMinutes(1));
            return read(path, cancel);
        };
        _browser.Open(slow);
        for (int i = 0; i < 30; i++) _rt.Tick(1 / 60f);
        Assert.True(_browser.IsReading);
        _browser.Open(_root);
        gate.Set();
        Settle();
        Assert.Equal(_root, _browser.Current);
        Assert.Contains("empty", Names);
        _browser.Close();
        Assert.False(_browser.IsOpen);
    }

    [Fact]
    public void AddingAFolderSavesItScansItAndCloses()
    {
        string tunes = Path.Combine(_root, "Tunes");
        OwnMusicLibraryTests.WriteTune(Path.Combine(tunes, "tune.wav"), 21, seed: 3);
        Directory.CreateDirectory(Path.Combine(tunes, "Live"));
        var library = new OwnMusicLibrary(_rt.Store, _cache, [], null, _ => { });
        _rt.Resources.Register(OwnMusicLibrary.Resource, library);
        string? added = null;
        _browser.Added += f => added = f;
        _browser.Open(tunes);
        Assert.False(_browser.Add()); // not read yet
        Settle();
        Assert.Null(_browser.AddBlocked);
        Assert.True(_browser.Add());
        Assert.False(_browser.IsOpen);
        Assert.Equal(tunes, added);
        Assert.Equal(new[] { tunes }, library.SettingsFolders);
        library.WaitForScan();
        Assert.Equal("tune", Assert.Single(library.Songs).DisplayName);

        // The same folder, or one inside it, is not added twice.
        _browser.Open();
        Settle();
        Assert.Equal(tunes, _browser.Current); // where the player last looked
        Assert.Contains("already", _browser.AddBlocked);
        Assert.True(_browser.Into(Array.IndexOf(Names, "Live")));
        Settle();
        Assert.Contains("inside Tunes", _browser.AddBlocked);
        Assert.False(_browser.Add());
        Assert.Single(library.SettingsFolders);
    }

    /// <summary>A folder added while a scan runs (the scan at start of a large music folder) is scanned after it, not skipped.</summary>
    [Fact]
    public void AFolderAddedDuringAScanIsScannedToo()
    {
        string first = Path.Combine(_root, "first"), second = Path.Combine(_root, "second");
        OwnMusicLibraryTests.WriteTune(Path.Combine(first, "one.wav"), 21, seed: 1);
        OwnMusicLibraryTests.WriteTune(Path.Combine(second, "two.wav"), 21, seed: 2);
        var library = new OwnMusicLibrary(_rt.Store, _cache, [first], null, _ => { });
        library.StartScan();
        library.AddFolder(second);
        library.StartScan();
        library.WaitForScan();
        Assert.Equal(new[] { "one", "two" }, library.Songs.Select(s => s.DisplayName));
    }

    /// <summary>
    /// A folder added with links in it: one back up to the folder (which a scan 8 levels deep went round
    /// eight times, listing each song again every time), one into the folder itself, and two to one folder
    /// outside, whose songs are found once.
    /// </summary>
    [Fact]
    public void LinksInAnAddedFolderNeverListASongTwice()
    {
        string tunes = Path.Combine(_root, "Tunes"), outside = Path.Combine(_root, "Elsewhere");
        OwnMusicLibraryTests.WriteTune(Path.Combine(tunes, "Live", "tune.wav"), 21, seed: 3);
        OwnMusicLibraryTests.WriteTune(Path.Combine(outside, "far.wav"), 21, seed: 4);
        Directory.CreateSymbolicLink(Path.Combine(tunes, "Live", "up"), tunes);
        Directory.CreateSymbolicLink(Path.Combine(tunes, "again"), Path.Combine(tunes, "Live"));
        Directory.CreateSymbolicLink(Path.Combine(tunes, "far"), outside);
        Directory.CreateSymbolicLink(Path.Combine(tunes, "far too"), outside);
        var library = new OwnMusicLibrary(_rt.Store, _cache, [], null, _ => { });
        library.AddFolder(tunes);
        library.ScanNow();
        Assert.Equal(new[] { "far", "tune" }, library.Songs.Select(s => s.DisplayName));
    }
}
