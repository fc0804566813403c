/*
 * Builds the world that the song list tests run in and offers short helpers to scroll it, advance
 * time and find rows. The constructor prepares the store, the catalogue and the controllers first,
 * then wires the scroll view and the list while their root is inactive, and finally activates it
 * and runs one frame. From then on, scrolling raises ValueChanged, which calls the list's
 * OnScrollMove and moves the rows. The rig owns its runtime and has to be disposed.
 */
using System.Numerics;
using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Audio;
using Floatline.Platform.Rendering;
using Floatline.Platform.Scenes;
using Floatline.Platform.Storage;
using Floatline.Platform.UI;

namespace Floatline.Game.Tests;

/// <summary>
/// A menu-like world for the song list: a 540 × 960 window (half the reference canvas, so screen pixels
/// and canvas units differ), the controllers a row talks to, and a list of bare rows in a scroll view.
/// The play scene only counts its loads.
/// </summary>
internal sealed class SongListRig : IDisposable
{
    /// <summary>
    /// Shared by all rigs and given names, so that tests can read a star's colour from its sprite
    /// name.
    /// </summary>
    public static readonly Sprite Yellow = new(new Texture(1, 1), "yellow");
    public static readonly Sprite Gray = new(new Texture(1, 1), "gray");

    /// <summary>
    /// A store passed in can be filled beforehand, with a coin balance for example. The catalogue
    /// callback edits the songs before any row exists, so the rows are drawn from the edited
    /// values.
    /// </summary>
    public SongListRig(int songs = 24, MemoryKeyValueStore? store = null, Action<List<MapInfo>>? catalogue = null, Func<MemoryKeyValueStore, OwnMusicLibrary>? ownMusic = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        Runtime = TestWorld.Create(Store, songs);
        // Registered before the controllers and the list are created, so that they start with it
        // in place.
        if (ownMusic is not null) Runtime.Resources.Register(OwnMusicLibrary.Resource, ownMusic(Store));
        Runtime.Input.ScreenSize = new Vector2(540, 960);
        // Loading this scene creates nothing and raises PlayLoads by one, so a test can assert
        // that a run was started once.
        Runtime.Scenes.Register(new SceneDefinition((int)SceneIndex.Play, "Play", _ => PlayLoads++));
        Maps = MapData.Instance!.maps;
        // Songs 0 and 1 start as bought and the others as locked. The callback runs afterwards and
        // can override this.
        for (int i = 0; i < Maps.Count; i++) Maps[i].isBought = i < 2;
        catalogue?.Invoke(Maps);
        new SceneObject("GameManager").AddComponent<GameManager>();
        Jobs = new SceneObject("MainThreadJobs").AddComponent<MainThreadJobs>();
        Ui = new SceneObject("UIController").AddComponent<UIController>();
        var panel = new SceneObject("NotEnoughPanel");
        NotEnough = panel.AddComponent<NotEnoughCoin>();
        NotEnough.songBtn = new SceneObject("SongOffer", panel.Transform);
        // The offer and its panel both start hidden, so finding them active later proves that
        // something opened them.
        NotEnough.songBtn.SetActive(false);
        panel.SetActive(false);
        Ui.notEnoughPanel = NotEnough;
        var audio = new SceneObject("AudioManager");
        Audio = audio.AddComponent<AudioManager>();
        Audio.song = new SceneObject("Song", audio.Transform).AddComponent<AudioSource>();
        Audio.sound = new SceneObject("Sound", audio.Transform).AddComponent<AudioSource>();
        Audio.soundEffects = new[] { new AudioClip("click", 1, 44100, 4410) };

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();

        var root = new SceneObject("SongList", canvas.Transform);
        // Inactive until the row template, the content and both panels are assigned, because the
        // list needs them when it wakes up.
        root.SetActive(false);
        var view = root.AddComponent<RectTransform>();
        view.FillParent();
        // With the pivot on the top edge, scroll positions are measured from the top of the view.
        view.Pivot = new Vector2(0.5f, 1f);
        root.AddComponent<Image>().Color = Color.Clear;
        root.AddComponent<Mask>();
        Scroll = root.AddComponent<ScrollView>();
        Content = TopEdge("Content", root);
        Scroll.Content = Content;
        TopPanel = TopEdge("TopPanel", Content.SceneObject).SceneObject;
        var bottom = new SceneObject("BottomPanel", Content.Transform).AddComponent<RectTransform>();
        // Anchored to the bottom edge of the content with its pivot there too, so this panel stays
        // at the end of the list and grows upwards when its height is set.
        bottom.AnchorMin = Vector2.Zero;
        bottom.AnchorMax = new Vector2(1, 0);
        bottom.Pivot = new Vector2(0.5f, 0);

        List = root.AddComponent<SongController>();
        List.songPrefab = RowTemplate();
        List.content = Content;
        List.topPanel = TopPanel;
        List.bottomPanel = bottom.SceneObject;
        // The link between scrolling and row recycling. A test that moves the content by hand
        // calls OnScrollMove itself.
        Scroll.ValueChanged += _ => List.OnScrollMove();
        Root = root;
        root.SetActive(true);
        // The first frame runs here, so a test receives a list that is already laid out.
        Runtime.Tick(1 / 60f);
    }

    public Runtime Runtime { get; }
    public MemoryKeyValueStore Store { get; }
    public List<MapInfo> Maps { get; }
    public MainThreadJobs Jobs { get; }
    public UIController Ui { get; }
    public AudioManager Audio { get; }
    public NotEnoughCoin NotEnough { get; }
    public SceneObject Root { get; }
    public ScrollView Scroll { get; }
    public RectTransform Content { get; }
    public SceneObject TopPanel { get; }
    public SongController List { get; }
    public int PlayLoads { get; private set; }

    /// <summary>The songs shown, in row order.</summary>
    public int[] ShownIds => List.songs.Select(s => s.curMap!.id).ToArray();

    /// <summary>
    /// Finds a row by the song it shows at the moment. Rows are recycled, so this throws for a song
    /// that is scrolled out of reach, and a row kept from earlier may show another song by now.
    /// </summary>
    public Song RowOf(int id) => List.songs.Single(s => s.curMap!.id == id);

    public static Vector2 Position(Song row) => row.GetComponent<RectTransform>()!.AnchoredPosition;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Tick(1 / 60f);
    }

    /// <summary>Turns the wheel one notch per frame; negative notches scroll towards later songs.</summary>
    public void Wheel(int notches, Action? afterEach = null)
    {
        // A count of -80 becomes 80 frames with a step of -1 each, and 0 runs no frame. The
        // callback comes after the frame, so it sees the rows after each step and can catch a
        // fault that is gone by the end.
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            Runtime.Input.AddWheel(Math.Sign(notches));
            Runtime.Tick(1 / 60f);
            afterEach?.Invoke();
        }
    }

    public void Dispose() => Runtime.Dispose();

    private static RectTransform TopEdge(string name, SceneObject parent)
    {
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        // Stretches across the parent's width and hangs from its top edge, so a larger height
        // extends downwards. The 850 given here as height is part of the totals the list tests
        // expect.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 850);
        return rt;
    }

    /// <summary>A row with every part a <see cref="Song"/> drives and nothing else.</summary>
    private static SceneObject RowTemplate()
    {
        var row = SceneObject.CreateTemplate("Row");
        var rt = row.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        // The row is 60 narrower than its parent and 230 high.
        rt.SizeDelta = new Vector2(-60, 230);
        row.AddComponent<Image>();
        var song = row.AddComponent<Song>();
        song.yellowStar = Yellow;
        song.grayStar = Gray;
        // Makes a square image, with a Button when the tests have to click it.
        SceneObject Part(string name, SceneObject parent, bool button = false)
        {
            var obj = new SceneObject(name, parent.Transform);
            obj.AddComponent<RectTransform>().SizeDelta = new Vector2(80, 80);
            obj.AddComponent<Image>();
            if (button) obj.AddComponent<Button>();
            return obj;
        }
        Text Label(string name) => new SceneObject(name, row.Transform).AddComponent<Text>();
        song.typeImage = Part("TypeImage", row);
        song.playMusicButton = Part("PlayMusic", row, button: true);
        song.pauseMusicButton = Part("PauseMusic", row, button: true);
        song.playButton = Part("Play", row, button: true);
        song.buyByCoin = Part("BuyByCoin", row, button: true);
        song.buyByWatchAds = Part("BuyByWatchAds", row, button: true);
        // The star holder has no image of its own. Its three children are the stars, and their
        // order matters, because the tests read them from left to right by child index.
        song.star = new SceneObject("Star", row.Transform);
        for (int i = 0; i < 3; i++) Part("Star" + i, song.star);
        song.nameText = Label("Name");
        song.highScoreText = Label("HighScore");
        song.coinsText = Label("Price");
        return row;
    }
}
