using Floatline.Game.Core;
using System.Numerics;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Game.Audio;

/// <summary>
/// The menu's song list: a tall scrolling <see cref="content"/> with a <see cref="topPanel"/> above the
/// rows and <see cref="bottomPanel"/> holding them. Only ten rows exist, whatever the size of the
/// catalogue (more only in a window too tall for ten to reach its bottom, see <see cref="RowsFor"/>): as
/// the list scrolls, a row that has left the screen by more than 100 pixels moves as many places on as
/// there are rows and shows the song of its new place. <see cref="OnScrollMove"/> must be called on every
/// change of the scroll position (bind it to the scroll view's value change); a fling that skips more
/// than ten places is caught up over the calls that follow, one place per row per call.
/// </summary>
public class SongController : Component
{
    public const int RowCount = 10;
    public const float RowPitch = 250f;
    public const float FirstRowOffset = 120f;
    public const float ContentBaseHeight = 870f;
    public const float BottomPanelBaseHeight = 20f;

    /// <summary>Scrolled further than this (content units), the top panel is out of sight and hidden.</summary>
    public const float TopPanelLimit = 900f;

    /// <summary>How far (window pixels) past the screen's edge a row must be before it is moved.</summary>
    public const float ScreenMargin = 100f;

    public SceneObject? songPrefab;
    /// <summary>The "MY MUSIC" header, placed in the slot after the last catalogue song; own songs follow it.</summary>
    public SceneObject? myMusicHeader;
    /// <summary>The header's line about the player's songs (how many, problems, how to add some).</summary>
    public Text? myMusicInfo;
    /// <summary>The panel that lists files that cannot be played, with their reasons.</summary>
    public SceneObject? problemsPanel;
    public Text? problemsText;
    public List<SceneObject> songBtns = new();
    public List<Song> songs = new();
    public RectTransform? content;
    public SceneObject? topPanel;
    public SceneObject? bottomPanel;
    public float contentPosition;

    /// <summary>The anchored position of catalogue entry <paramref name="k"/> inside <see cref="bottomPanel"/>.</summary>
    public static Vector2 RowPosition(int k) => new(0, -RowPitch * k - FirstRowOffset);

    private static List<MapInfo> Catalogue => MapData.Instance?.maps ?? new List<MapInfo>();

    [NotCopied] private List<MapInfo?> _entries = new();
    [NotCopied] private readonly List<int> _places = new();
    [NotCopied] private int _shownScan = -1;

    /// <summary>Catalogue songs at their ids, then a free slot for the "MY MUSIC" header, then the player's songs; null marks the header's slot.</summary>
    public IReadOnlyList<MapInfo?> Entries => _entries;

    private OwnMusicLibrary? Library => Runtime.Resources.Contains(OwnMusicLibrary.Resource) ? Runtime.Resources.Load<OwnMusicLibrary>(OwnMusicLibrary.Resource) : null;

    protected override void Awake() => BuildList();

    protected override void Start() => contentPosition = 0;

    // A finished scan (or a song that failed to decode) rebuilds the list's own part; rows stay where they are.
    protected override void Update()
    {
        if (Library is { } library && library.ScanCount != _shownScan) Refill();
        AddRowsForWindow();
    }

    /// <summary>
    /// Rows a window <paramref name="screenHeight"/> pixels tall needs, with rows <paramref name="pitchPixels"/>
    /// apart on screen: a row moves on only once it is <see cref="ScreenMargin"/> past the top, so the rows
    /// must span the window, that margin and one more row; never fewer than <see cref="RowCount"/>.
    /// </summary>
    public static int RowsFor(float screenHeight, float pitchPixels) =>
        pitchPixels <= 0 ? RowCount : Math.Max(RowCount, (int)MathF.Ceiling((screenHeight + ScreenMargin) / pitchPixels) + 1);

    // A window made taller than ten rows can fill gets the rows it lacks, placed after the last one shown.
    private void AddRowsForWindow()
    {
        if (content is null || songs.Count == 0) return;
        int n = _entries.Count;
        float pitch = Vector2.TransformNormal(new Vector2(0, RowPitch), content.LocalToScreen).Length();
        int wanted = Math.Min(n, RowsFor(Runtime.Input.ScreenSize.Y, pitch));
        while (songs.Count < wanted)
        {
            int last = _places.Max(), first = _places.Min();
            AddRow(last + 1 < n ? last + 1 : first - 1);
        }
    }

    /// <summary>The header's rescan button.</summary>
    public void Rescan()
    {
        Library?.StartScan();
        if (myMusicInfo is not null) myMusicInfo.Value = "Looking for music...";
    }

    /// <summary>The header's problems button: shows or hides the list of files that cannot be played.</summary>
    public void ToggleProblems()
    {
        if (problemsPanel is null) return;
        bool show = !problemsPanel.ActiveSelf;
        if (show && problemsText is not null) problemsText.Value = ProblemsText(Library);
        problemsPanel.SetActive(show);
    }

    private static string ProblemsText(OwnMusicLibrary? library)
    {
        var problems = library?.Problems ?? [];
        if (problems.Count == 0) return "Every file found plays.";
        // As many as the panel shows at a readable size; the rest are counted.
        const int shown = 10;
        var lines = problems.Take(shown).Select(p => $"{Path.GetFileName(p.Path)}: {p.Problem}").ToList();
        if (problems.Count > shown) lines.Add($"... and {problems.Count - shown} more");
        return string.Join("\n", lines);
    }

    /// <summary>The list's entries from the catalogue and the library's last scan; own songs get the places after the header.</summary>
    private List<MapInfo?> MakeEntries()
    {
        var entries = new List<MapInfo?>(Catalogue);
        var library = Library;
        if (library is null) return entries;
        _shownScan = library.ScanCount;
        entries.Add(null);
        foreach (var own in library.Songs)
        {
            var entry = new MapInfo { id = entries.Count, songName = own.DisplayName, ownSong = own, isBought = true };
            entry.ReadRecords(Progress.Of(Runtime));
            entries.Add(entry);
        }
        if (myMusicInfo is not null)
        {
            int songs = library.Songs.Count, problems = library.Problems.Count;
            myMusicInfo.Value = library.IsScanning && songs == 0 ? "Looking for music..."
                : songs == 0 && problems == 0 ? "Drop music files or folders on the window"
                : $"{songs} song{(songs == 1 ? "" : "s")}" + (problems > 0 ? $", {problems} not playable" : "");
        }
        if (problemsPanel is { ActiveSelf: true } && problemsText is not null) problemsText.Value = ProblemsText(library);
        return entries;
    }

    private void Refill()
    {
        _entries = MakeEntries();
        int n = _entries.Count;
        if (content is not null) content.SizeDelta = new Vector2(0, ContentBaseHeight + RowPitch * n);
        if (bottomPanel?.GetComponent<RectTransform>() is { } bottomRect) bottomRect.SizeDelta = new Vector2(0, BottomPanelBaseHeight + RowPitch * n);
        PlaceHeader();
        // More entries than rows now: rows made for a short list are added up to the row count.
        while (songs.Count < Math.Min(RowCount, n)) AddRow(songs.Count);
        // The rows keep their order and stay one window of consecutive places, moved back inside a shorter list.
        var order = Enumerable.Range(0, songs.Count).OrderBy(i => _places[i]).ToList();
        int first = Math.Clamp(order.Count > 0 ? _places[order[0]] : 0, 0, Math.Max(0, n - songs.Count));
        for (int k = 0; k < order.Count; k++) Move(order[k], first + k);
    }

    private void PlaceHeader()
    {
        if (myMusicHeader?.GetComponent<RectTransform>() is not { } rt) return;
        bool shown = Catalogue.Count < _entries.Count;
        myMusicHeader.SetActive(shown);
        rt.AnchoredPosition = RowPosition(Catalogue.Count);
    }

    private void BuildList()
    {
        if (songPrefab is null) throw new InvalidOperationException("The song list has no row template (songPrefab).");
        if (songPrefab.GetComponent<Song>() is null) throw new InvalidOperationException($"The row template '{songPrefab.Name}' has no Song component.");
        if (content is null || bottomPanel?.GetComponent<RectTransform>() is not { } bottomRect)
            throw new InvalidOperationException("The song list needs its content and bottom panel rectangles.");

        songBtns.Clear();
        songs.Clear();
        _places.Clear();
        _entries = MakeEntries();
        int n = _entries.Count;
        if (Catalogue.Count < RowCount) Runtime.Log.Warning($"The song list shows {Catalogue.Count} songs; it is laid out for at least {RowCount}.");
        content.SizeDelta = new Vector2(0, ContentBaseHeight + RowPitch * n);
        bottomRect.SizeDelta = new Vector2(0, BottomPanelBaseHeight + RowPitch * n);
        PlaceHeader();

        // A shorter list simply shows all its songs: with fewer rows than places nothing ever moves.
        for (int i = 0; i < Math.Min(RowCount, n); i++) AddRow(i);
    }

    private void AddRow(int place)
    {
        var row = Runtime.Instantiate(songPrefab!, bottomPanel!.Transform);
        row.Name = songPrefab!.Name + " " + songs.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var song = row.GetComponent<Song>()!;
        songBtns.Add(row);
        songs.Add(song);
        _places.Add(place);
        Move(songs.Count - 1, place);
    }

    /// <summary>Calls <see cref="Song.Register"/> of every row on the current scene's bus.</summary>
    public void RegisterListenerForSong()
    {
        foreach (var song in songs) song.Register();
    }

    /// <summary>Recycles rows that scrolled out of sight and shows or hides the top panel.</summary>
    public void OnScrollMove()
    {
        if (content is null) return;
        float y = content.Position.Y;
        float p = contentPosition;
        if (p == y) return;
        int n = _entries.Count;
        float screenHeight = Runtime.Input.ScreenSize.Y;
        float local = content.LocalPosition.Y;
        // A header made taller for a tall window is out of sight only once scrolled past its own height.
        float limit = MathF.Max(TopPanelLimit, topPanel?.GetComponent<RectTransform>()?.Size.Y ?? 0f);

        if (p < y)
        {
            // The content moved up, towards later songs.
            if (local > limit) topPanel?.SetActive(false);
            contentPosition = y;
            for (int i = 0; i < songs.Count; i++)
            {
                int k = _places[i];
                if (k >= 0 && k < n - songs.Count && ScreenY(songBtns[i]) > screenHeight + ScreenMargin)
                    Move(i, k + songs.Count);
            }
        }
        else
        {
            // The content moved down, towards earlier songs.
            if (local < limit) topPanel?.SetActive(true);
            contentPosition = y;
            for (int i = 0; i < songs.Count; i++)
            {
                int k = _places[i];
                if (k >= songs.Count && ScreenY(songBtns[i]) < -ScreenMargin)
                    Move(i, k - songs.Count);
            }
        }
    }

    /// <summary>Shows entry <paramref name="k"/> on row <paramref name="row"/>; the header's slot leaves the row hidden.</summary>
    private void Move(int row, int k)
    {
        _places[row] = k;
        Place(songBtns[row], k);
        var entry = k >= 0 && k < _entries.Count ? _entries[k] : null;
        songBtns[row].SetActive(entry is not null);
        if (entry is null) return;
        songs[row].curMap = entry;
        songs[row].Initialization();
    }

    private static void Place(SceneObject row, int k)
    {
        if (row.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = RowPosition(k);
    }

    private static float ScreenY(SceneObject row) => row.GetComponent<RectTransform>()?.Position.Y ?? 0f;
}
