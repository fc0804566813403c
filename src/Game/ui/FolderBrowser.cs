using System.Numerics;
using Floatline.Game.Audio;
using Floatline.Platform;
using Floatline.Platform.Audio.Decoding;
using Floatline.Platform.Storage;
using Floatline.Platform.UI;

namespace Floatline.Game.UI;

/// <summary>
/// The settings' folder browser: starts in the user's music folder (or the home folder), lists the
/// subfolders of the folder shown (hidden ones left out), goes up and into them, says how many music
/// files the folder holds (here, and with its subfolders as far as a scan looks), and adds it to the
/// music folders, starting a scan. Folders are read on a worker, one at a time (a later move cancels an
/// earlier read), and picked up by <see cref="Update"/>, so a huge or slow folder never holds up a frame;
/// a headless host waits for the read between frames. A folder that cannot be read shows why instead.
/// The view's parts are optional: without them the browser is its model alone.
/// </summary>
public class FolderBrowser : Component
{
    /// <summary>Levels below the folder counted, as deep as the music scan looks.</summary>
    public const int CountDepth = 8;

    /// <summary>At most this many entries are looked at when counting a folder's tree.</summary>
    public const int CountBudget = 20_000;

    /// <summary>Counts past this show as "999+".</summary>
    public const int CountShown = 999;

    public Text? titlePath, countText, statusText, noteText;
    public Button? upButton, addButton;
    public ScrollView? list;
    /// <summary>The list's content (pivot at its top); its height is set to the rows' total.</summary>
    public RectTransform? listContent;
    /// <summary>Rows reused as the list scrolls: row i of the folder list is shown by rows[i % count].</summary>
    public List<FolderBrowserRow> rows = new();
    public float rowPitch = 130;
    /// <summary>Room above the first row and under the last.</summary>
    public float listPadding = 10;

    /// <summary>Reads one folder (on a worker); tests put a disk that refuses in its place.</summary>
    public Func<string, CancellationToken, FolderListing> reader = (path, cancel) => FolderListing.Read(path, AudioFileDecoder.HasAudioExtension, cancel);

    /// <summary>Counts the music files of a folder's tree (on a worker).</summary>
    public Func<string, CancellationToken, (int Count, bool Truncated)> treeCounter = (path, cancel) =>
        FolderListing.CountTree(path, AudioFileDecoder.HasAudioExtension, CountDepth, CountBudget, cancel);

    /// <summary>Runs with the folder just added, after the browser closed.</summary>
    public event Action<string>? Added;

    public event Action? Closed;

    private Task<FolderListing>? _read;
    private Task<(int, bool)>? _count;
    private CancellationTokenSource? _cancel;
    private FolderListing? _listing;
    private (int Count, bool Truncated)? _tree;
    private string _current = "";
    private string? _notice;
    private string? _lastBrowsed;
    private int _version, _shownVersion = -1, _shownTop = -1;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The folder shown.</summary>
    public string Current => _current;

    /// <summary>True until the folder shown has been read.</summary>
    public bool IsReading => _listing is null;

    /// <summary>The subfolders of the folder shown (none while reading or when it cannot be read).</summary>
    public IReadOnlyList<FolderListing.Entry> Folders => _listing?.Folders ?? [];

    /// <summary>Why the folder shown cannot be read, or null.</summary>
    public string? Problem => _listing?.Problem;

    /// <summary>Music files in the folder shown, by their names; none while reading.</summary>
    public int MusicFilesHere => _listing?.MatchingFiles ?? 0;

    /// <summary>Music files in the folder and its subfolders, once counted.</summary>
    public (int Count, bool Truncated)? MusicFilesInTree => _tree;

    /// <summary>The last thing the player tried that did not work (a link that leads nowhere), or null.</summary>
    public string? Notice => _notice;

    /// <summary>Changes whenever something the view shows changes.</summary>
    public int Version => _version;

    public bool CanGoUp => Parent(_current) is not null;

    /// <summary>Why the folder shown cannot be added, or null when it can.</summary>
    public string? AddBlocked
    {
        get
        {
            if (_listing is null) return "Reading this folder\u2026";
            if (_listing.Problem is { } problem) return problem;
            if (Library is not { } library) return "Your own music is not available.";
            string here = Trim(_current);
            foreach (var folder in library.Folders)
            {
                string f = Trim(folder);
                if (f == here) return "The game already looks for music in this folder.";
                if (FolderPaths.IsWithin(here, f))
                    return "Its songs are listed already: it is inside " + Shown(Path.GetFileName(f) is { Length: > 0 } name ? name : f) + ".";
            }
            return null;
        }
    }

    private OwnMusicLibrary? Library => Runtime.Resources.Contains(OwnMusicLibrary.Resource) ? Runtime.Resources.Load<OwnMusicLibrary>(OwnMusicLibrary.Resource) : null;

    protected override void Awake()
    {
        foreach (var row in rows)
        {
            var r = row;
            r.button?.AddClickListener(() => Into(r.index));
        }
    }

    /// <summary>
    /// Opens the browser on <paramref name="start"/>, else where the player last looked, else the user's
    /// music folder, else the home folder.
    /// </summary>
    public void Open(string? start = null)
    {
        SceneObject.SetActive(true);
        start ??= _lastBrowsed ?? OwnMusicLibrary.UserMusicFolder() ?? Home();
        GoTo(start);
    }

    public void Close()
    {
        if (!IsOpen) return;
        Cancel();
        SceneObject.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>Shows the folder above the one shown; false at the top.</summary>
    public bool Up()
    {
        if (Parent(_current) is not { } parent) return false;
        GoTo(parent);
        return true;
    }

    /// <summary>Shows subfolder <paramref name="index"/> of the list; one that cannot be entered leaves a <see cref="Notice"/> instead.</summary>
    public bool Into(int index)
    {
        if (index < 0 || index >= Folders.Count) return false;
        var entry = Folders[index];
        if (entry.Problem is { } problem)
        {
            _notice = Shown(entry.Name) + ": " + problem + ".";
            _version++;
            return false;
        }
        GoTo(entry.Path);
        return true;
    }

    /// <summary>Adds the folder shown to the music folders, starts a scan and closes; false (nothing done) when <see cref="AddBlocked"/> says why not.</summary>
    public bool Add()
    {
        if (AddBlocked is not null || Library is not { } library) return false;
        string folder = _current;
        library.AddFolder(folder);
        library.StartScan();
        Close();
        Added?.Invoke(folder);
        return true;
    }

    protected override void Update()
    {
        if (_read is { IsCompleted: true } read)
        {
            _read = null;
            _listing = read.IsCompletedSuccessfully ? read.Result
                : FolderListing.Failed(_current, read.Exception?.GetBaseException() ?? new IOException("the read was stopped"));
            _version++;
            if (_listing.Problem is null) StartCount();
        }
        if (_count is { IsCompleted: true } count)
        {
            _count = null;
            if (count.IsCompletedSuccessfully) _tree = count.Result;
            _version++;
        }
        Show();
    }

    protected override void OnDestroy() => Cancel();

    private void GoTo(string path)
    {
        Cancel();
        _current = Path.TrimEndingDirectorySeparator(path) is { Length: > 0 } p ? p : path;
        _lastBrowsed = _current;
        _listing = null;
        _tree = null;
        _notice = null;
        _version++;
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        string folder = _current;
        var read = reader;
        _read = Task.Run(() => read(folder, token), CancellationToken.None);
        Runtime.Work.Track(_read);
        if (listContent is not null) listContent.AnchoredPosition = Vector2.Zero;
        list?.StopMovement();
    }

    private void StartCount()
    {
        var token = _cancel?.Token ?? CancellationToken.None;
        string folder = _current;
        var counter = treeCounter;
        _count = Task.Run(() => counter(folder, token), CancellationToken.None);
        Runtime.Work.Track(_count);
    }

    private void Cancel()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _read = null;
        _count = null;
    }

    // The view: texts and buttons when something changed, the rows as the list scrolls.
    private void Show()
    {
        int top = listContent is null ? 0 : Math.Max(0, (int)((listContent.AnchoredPosition.Y - listPadding) / rowPitch));
        if (_version == _shownVersion && top == _shownTop) return;
        bool changed = _version != _shownVersion;
        _shownVersion = _version;
        _shownTop = top;
        if (changed) ShowTexts();
        var folders = Folders;
        if (listContent is not null && changed) listContent.SizeDelta = new Vector2(listContent.SizeDelta.X, folders.Count * rowPitch + 2 * listPadding);
        int n = rows.Count;
        for (int i = top; i < top + n; i++)
        {
            var row = rows[i % n];
            bool on = i < folders.Count;
            if (row.SceneObject.ActiveSelf != on) row.SceneObject.SetActive(on);
            if (!on || (row.index == i && !changed)) continue;
            row.index = i;
            row.Show(Shown(folders[i].Name), folders[i].Problem, -listPadding - i * rowPitch);
        }
    }

    private void ShowTexts()
    {
        if (titlePath is not null) titlePath.Value = Shown(_current);
        if (countText is not null) countText.Value = CountLine();
        if (statusText is not null)
            statusText.Value = _listing is null ? "Reading this folder\u2026"
                : _listing.Problem ?? (Folders.Count == 0 ? "No folders inside." : "");
        var blocked = AddBlocked;
        if (noteText is not null)
            noteText.Value = _notice ?? (_listing is { Problem: null } ? blocked : null)
                ?? (_listing is { Truncated: true } ? $"A very large folder: the first {Folders.Count:N0} folders are listed." : "");
        if (upButton is not null) upButton.Interactable = CanGoUp;
        if (addButton is not null) addButton.Interactable = blocked is null;
    }

    private string CountLine()
    {
        if (_listing is null) return "";
        if (_listing.Problem is not null) return "";
        string here = Files(_listing.MatchingFiles, _listing.Truncated) + " here";
        if (_tree is not { } tree) return here + ", counting subfolders\u2026";
        if (tree.Count == _listing.MatchingFiles && !tree.Truncated) return here;
        return here + ", " + Files(tree.Count, tree.Truncated) + " with subfolders";
    }

    private static string Files(int count, bool more)
    {
        if (count == 0 && !more) return "No music files";
        string n = count > CountShown ? CountShown + "+" : count + (more ? "+" : "");
        return n + (count == 1 && !more ? " music file" : " music files");
    }

    /// <summary>A name or path as it can be drawn: control characters (a newline in a name) become "?".</summary>
    public static string Shown(string name)
    {
        foreach (char c in name)
            if (char.IsControl(c)) return string.Create(name.Length, name, (span, s) => { for (int i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i]; });
        return name;
    }

    private static string? Parent(string path)
    {
        try
        {
            return Path.GetDirectoryName(path) is { Length: > 0 } parent ? parent : null;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static string Trim(string path) => Path.TrimEndingDirectorySeparator(path);

    private static string Home() =>
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } home ? home : Path.GetPathRoot(Path.GetTempPath()) ?? "/";
}
