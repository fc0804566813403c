using System.Numerics;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Game.Audio;

/// <summary>
/// The menu's song list: a tall scrolling <see cref="content"/> with a <see cref="topPanel"/> above the
/// rows and <see cref="bottomPanel"/> holding them. Only ten rows exist, whatever the size of the
/// catalogue: as the list scrolls, a row that has left the screen by more than 100 pixels moves ten
/// places on and shows the song of its new place. <see cref="OnScrollMove"/> must be called on every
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
    public List<SceneObject> songBtns = new();
    public List<Song> songs = new();
    public RectTransform? content;
    public SceneObject? topPanel;
    public SceneObject? bottomPanel;
    public float contentPosition;

    /// <summary>The anchored position of catalogue entry <paramref name="k"/> inside <see cref="bottomPanel"/>.</summary>
    public static Vector2 RowPosition(int k) => new(0, -RowPitch * k - FirstRowOffset);

    private static List<MapInfo> Maps => MapData.Instance?.maps ?? new List<MapInfo>();

    protected override void Awake() => BuildList();

    protected override void Start() => contentPosition = 0;

    private void BuildList()
    {
        if (songPrefab is null) throw new InvalidOperationException("The song list has no row template (songPrefab).");
        if (songPrefab.GetComponent<Song>() is null) throw new InvalidOperationException($"The row template '{songPrefab.Name}' has no Song component.");
        if (content is null || bottomPanel?.GetComponent<RectTransform>() is not { } bottomRect)
            throw new InvalidOperationException("The song list needs its content and bottom panel rectangles.");

        songBtns.Clear();
        songs.Clear();
        var maps = Maps;
        int n = maps.Count;
        if (n < RowCount) Runtime.Log.Warning($"The song list shows {n} songs; it is laid out for at least {RowCount}.");
        content.SizeDelta = new Vector2(0, ContentBaseHeight + RowPitch * n);
        bottomRect.SizeDelta = new Vector2(0, BottomPanelBaseHeight + RowPitch * n);

        // A shorter catalogue simply shows all its songs: with fewer rows than places nothing ever moves.
        for (int i = 0; i < Math.Min(RowCount, n); i++)
        {
            var row = Runtime.Instantiate(songPrefab, bottomPanel.Transform);
            row.Name = songPrefab.Name + " " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var song = row.GetComponent<Song>()!;
            songBtns.Add(row);
            songs.Add(song);
            Place(row, i);
            song.curMap = maps[i];
            song.Initialization();
        }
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
        var maps = Maps;
        int n = maps.Count;
        float screenHeight = Runtime.Input.ScreenSize.Y;
        float local = content.LocalPosition.Y;

        if (p < y)
        {
            // The content moved up, towards later songs.
            if (local > TopPanelLimit) topPanel?.SetActive(false);
            contentPosition = y;
            for (int i = 0; i < songs.Count; i++)
            {
                int k = songs[i].curMap?.id ?? -1;
                if (k >= 0 && k < n - RowCount && ScreenY(songBtns[i]) > screenHeight + ScreenMargin)
                    Move(i, k + RowCount, maps);
            }
        }
        else
        {
            // The content moved down, towards earlier songs.
            if (local < TopPanelLimit) topPanel?.SetActive(true);
            contentPosition = y;
            for (int i = 0; i < songs.Count; i++)
            {
                int k = songs[i].curMap?.id ?? -1;
                if (k >= RowCount && ScreenY(songBtns[i]) < -ScreenMargin)
                    Move(i, k - RowCount, maps);
            }
        }
    }

    private void Move(int row, int k, List<MapInfo> maps)
    {
        Place(songBtns[row], k);
        songs[row].curMap = maps[k];
        songs[row].Initialization();
    }

    private static void Place(SceneObject row, int k)
    {
        if (row.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = RowPosition(k);
    }

    private static float ScreenY(SceneObject row) => row.GetComponent<RectTransform>()?.Position.Y ?? 0f;
}
