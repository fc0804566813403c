using System.Globalization;
using Floatline.Platform;
using Floatline.Platform.Storage;

namespace Floatline.Game.Core;

/// <summary>
/// The names saved progress is stored under, and the first-run defaults: the one place a key is
/// spelt. The names are the ones saves have always used (misspellings included), so old saves load.
/// </summary>
public static class ProgressKeys
{
    public const string Coins = "Coins";
    public const string Keys = "Key";
    public const string CurrentSkin = "CurrentSkin";
    public const string CurrentBuoy = "CurrentBuoy";
    public const string CurrentSong = "CurrentSong";
    public const string Music = "Music";
    public const string Sound = "Sound";
    public const string Vibration = "Vibration";
    public const string MusicVolume = "MusicVolumePercent";
    public const string SoundVolume = "SoundVolumePercent";
    public const string IsStart = "IsStart";
    public const string TypeAds = "TypeAds";
    public const string ReviveCount = "A_Revive";
    public const string ReplayCount = "A_Replay";
    public const string DailyRewardTotal = "MY_REWARD_KEY";
    public const string LastDayPlay = "LastDayPlay";
    public const string VideosInDay = "countInDay";
    public const string FirstCheckDay = "firstCheckDay";
    public const string SteerHelpRuns = "SteerHelpRuns";
    public const string LightGraphics = "LightGraphics";
    public const string ReducedMotion = "ReducedMotion";
    public const string CurrentOwnSong = "CurrentOwnSong";
    public const string AudioOffsetMs = "AudioOffsetMs";
    public const string SongCacheMegabytes = "SongCacheMegabytes";
    public const string MusicFolders = "MusicFolders";
    public const string MusicFiles = "MusicFiles";

    public static string Song(int id) => "Song" + Id(id);
    public static string SongStars(int id) => "SongStar" + Id(id);
    public static string SongBestScore(int id) => "SongHighSore" + Id(id);
    public static string Skin(int id) => "Skin" + Id(id);
    public static string Buoy(int id) => "Buoy" + Id(id);
    public static string Achievement(int id) => "A_Achievement" + Id(id);

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>What a first start writes: a few coins' worth of nothing, the free outfits and songs, sound on.</summary>
    public static readonly IReadOnlyList<(string Key, int Value)> FirstRun =
    [
        (Coins, 0), (CurrentSkin, 0), (CurrentBuoy, 0), (CurrentSong, 0),
        (Skin(0), 1), (Buoy(0), 1), (Song(0), 1), (Song(1), 1),
        (Music, 1), (Sound, 1), (Vibration, 1),
        (IsStart, 1),
    ];

    /// <summary>Every key of a game with these catalogue sizes.</summary>
    public static IEnumerable<string> All(int songs, int skins, int buoys)
    {
        string[] fixedKeys = [Coins, Keys, CurrentSkin, CurrentBuoy, CurrentSong, Music, Sound, Vibration, MusicVolume, SoundVolume,
            IsStart, TypeAds, ReviveCount, ReplayCount, DailyRewardTotal, LastDayPlay, VideosInDay, FirstCheckDay,
            SteerHelpRuns, LightGraphics, ReducedMotion, CurrentOwnSong, AudioOffsetMs, SongCacheMegabytes, MusicFolders, MusicFiles];
        foreach (var key in fixedKeys) yield return key;
        for (int i = 0; i < songs; i++)
        {
            yield return Song(i);
            yield return SongStars(i);
            yield return SongBestScore(i);
        }
        for (int i = 0; i < skins; i++) yield return Skin(i);
        for (int i = 0; i < buoys; i++) yield return Buoy(i);
    }

    /// <summary>Keys holding texts; every other key of the game holds a number.</summary>
    public static bool IsText(string key) => key is LastDayPlay or CurrentOwnSong or MusicFolders or MusicFiles;
}

/// <summary>
/// The player's saved progress, typed: every read and change of it goes through here. It writes
/// through to the store at once and keeps nothing of its own, so the store stays the one truth.
/// Changes that belong together (coins and what they buy, a claim and its payment) are one
/// transaction: stored together or not at all.
/// </summary>
public sealed class Progress(IKeyValueStore store)
{
    private readonly IKeyValueStore _store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>The progress kept in <paramref name="runtime"/>'s store (one per store, kept with the runtime: a key taken mid-ride asks for it).</summary>
    public static Progress Of(Runtime runtime)
    {
        var store = runtime.Store;
        if (runtime.Statics.Get<Progress>(typeof(Progress)) is { } kept && ReferenceEquals(kept._store, store)) return kept;
        var made = new Progress(store);
        runtime.Statics.Set(typeof(Progress), made);
        return made;
    }

    /// <summary>The progress of the runtime in charge (for the few static helpers without a component).</summary>
    public static Progress Current => Of(Runtime.Current);

    public IKeyValueStore Store => _store;

    /// <summary>Runs <paramref name="changes"/> as one transaction (inside another, as part of it).</summary>
    public void Together(Action changes) => _store.InTransaction(changes);

    // Coins

    public int Coins => _store.GetInt(ProgressKeys.Coins);

    public void AddCoins(int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        _store.SetInt(ProgressKeys.Coins, (int)Math.Min(int.MaxValue, (long)Coins + amount));
    }

    /// <summary>Takes <paramref name="price"/> coins; refuses (false, nothing taken) when the player has fewer.</summary>
    public bool TrySpendCoins(int price)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        int coins = Coins;
        if (coins < price) return false;
        _store.SetInt(ProgressKeys.Coins, coins - price);
        return true;
    }

    // Songs

    public bool IsSongUnlocked(int id) => _store.GetInt(ProgressKeys.Song(id)) == 1;
    public void UnlockSong(int id) => _store.SetInt(ProgressKeys.Song(id), 1);

    /// <summary>Pays for and unlocks song <paramref name="id"/> in one transaction; false (nothing changed) when short.</summary>
    public bool TryBuySong(int id, int price) => TryBuy(price, () => UnlockSong(id));

    /// <summary>The own song last chosen, by its samples' hash; empty when none.</summary>
    public string CurrentOwnSong
    {
        get => _store.GetString(ProgressKeys.CurrentOwnSong);
        set => _store.SetString(ProgressKeys.CurrentOwnSong, value);
    }

    public int CurrentSong
    {
        get => _store.GetInt(ProgressKeys.CurrentSong);
        set => _store.SetInt(ProgressKeys.CurrentSong, value);
    }

    /// <summary>A stored best (stars or score) under <paramref name="key"/>: a catalogue song's, or an own song's key of its own; 0 without a key.</summary>
    public int Record(string? key) => key is null ? 0 : _store.GetInt(key);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> when it beats the stored best; true when it did (never without a key).</summary>
    public bool RaiseRecord(string? key, int value)
    {
        if (key is null || value <= Record(key)) return false;
        _store.SetInt(key, value);
        return true;
    }

    public int Stars(int song) => _store.GetInt(ProgressKeys.SongStars(song));

    /// <summary>Keeps the better of the stored stars and <paramref name="stars"/>; true when it is a new best.</summary>
    public bool RecordStars(int song, int stars) => RaiseRecord(ProgressKeys.SongStars(song), stars);

    public int BestScore(int song) => _store.GetInt(ProgressKeys.SongBestScore(song));

    /// <summary>Keeps the better of the stored best score and <paramref name="score"/>; true when it is a new best.</summary>
    public bool RecordScore(int song, int score) => RaiseRecord(ProgressKeys.SongBestScore(song), score);

    // Outfits

    public bool HasSkin(int id) => _store.GetInt(ProgressKeys.Skin(id)) == 1;
    public bool HasBuoy(int id) => _store.GetInt(ProgressKeys.Buoy(id)) == 1;

    public int CurrentSkin
    {
        get => _store.GetInt(ProgressKeys.CurrentSkin);
        set => _store.SetInt(ProgressKeys.CurrentSkin, value);
    }

    public int CurrentBuoy
    {
        get => _store.GetInt(ProgressKeys.CurrentBuoy);
        set => _store.SetInt(ProgressKeys.CurrentBuoy, value);
    }

    /// <summary>Gives skin <paramref name="id"/> and puts it on, together.</summary>
    public void GrantSkin(int id)
    {
        Together(() =>
        {
            _store.SetInt(ProgressKeys.Skin(id), 1);
            CurrentSkin = id;
        });
    }

    /// <summary>Gives buoy <paramref name="id"/> and puts it on, together.</summary>
    public void GrantBuoy(int id)
    {
        Together(() =>
        {
            _store.SetInt(ProgressKeys.Buoy(id), 1);
            CurrentBuoy = id;
        });
    }

    /// <summary>Pays for skin <paramref name="id"/> and puts it on in one transaction; false (nothing changed) when short.</summary>
    public bool TryBuySkin(int id, int price) => TryBuy(price, () => GrantSkin(id));

    /// <summary>Pays for buoy <paramref name="id"/> and puts it on in one transaction; false (nothing changed) when short.</summary>
    public bool TryBuyBuoy(int id, int price) => TryBuy(price, () => GrantBuoy(id));

    private bool TryBuy(int price, Action grant)
    {
        bool bought = false;
        Together(() =>
        {
            if (!TrySpendCoins(price)) return;
            grant();
            bought = true;
        });
        return bought;
    }

    // Keys of the bonus boxes

    public const int MaxKeys = 3;

    public int Keys
    {
        get => _store.GetInt(ProgressKeys.Keys);
        set => _store.SetInt(ProgressKeys.Keys, Math.Clamp(value, 0, MaxKeys));
    }

    /// <summary>Adds a key unless the player holds <see cref="MaxKeys"/>; true when one was added.</summary>
    public bool AddKey()
    {
        int held = Keys;
        if (held >= MaxKeys) return false;
        Keys = held + 1;
        return true;
    }

    // Achievements and rewards

    public bool IsAchievementClaimed(int id) => _store.GetInt(ProgressKeys.Achievement(id)) == 1;

    /// <summary>Marks achievement <paramref name="id"/> claimed and pays its reward, together; false when it was claimed already.</summary>
    public bool ClaimAchievement(int id, int reward)
    {
        bool claimed = false;
        Together(() =>
        {
            if (IsAchievementClaimed(id)) return;
            _store.SetInt(ProgressKeys.Achievement(id), 1);
            AddCoins(reward);
            claimed = true;
        });
        return claimed;
    }

    /// <summary>Pays a daily prize: the coins and the running total of prizes, together.</summary>
    public void PayDailyPrize(int coins)
    {
        Together(() =>
        {
            AddCoins(coins);
            _store.SetInt(ProgressKeys.DailyRewardTotal, _store.GetInt(ProgressKeys.DailyRewardTotal) + coins);
        });
    }

    public int ReviveCount
    {
        get => _store.GetInt(ProgressKeys.ReviveCount);
        set => _store.SetInt(ProgressKeys.ReviveCount, value);
    }

    public int ReplayCount
    {
        get => _store.GetInt(ProgressKeys.ReplayCount);
        set => _store.SetInt(ProgressKeys.ReplayCount, value);
    }

    /// <summary>Counts one more rewarded-video request and returns how many came before it.</summary>
    public int NextVideoRequest()
    {
        int count = _store.GetInt(ProgressKeys.TypeAds);
        _store.SetInt(ProgressKeys.TypeAds, count + 1);
        return count;
    }

    // The day's video count

    public string LastDayPlay
    {
        get => _store.GetString(ProgressKeys.LastDayPlay);
        set => _store.SetString(ProgressKeys.LastDayPlay, value);
    }

    public int VideosInDay
    {
        get => _store.GetInt(ProgressKeys.VideosInDay);
        set => _store.SetInt(ProgressKeys.VideosInDay, value);
    }

    public bool DayCheckStarted
    {
        get => _store.GetInt(ProgressKeys.FirstCheckDay) != 0;
        set => _store.SetInt(ProgressKeys.FirstCheckDay, value ? 1 : 0);
    }

    // Settings

    public bool Music
    {
        get => _store.GetInt(ProgressKeys.Music) != 0;
        set => _store.SetInt(ProgressKeys.Music, value ? 1 : 0);
    }

    public bool Sound
    {
        get => _store.GetInt(ProgressKeys.Sound) != 0;
        set => _store.SetInt(ProgressKeys.Sound, value ? 1 : 0);
    }

    public bool Vibration
    {
        get => _store.GetInt(ProgressKeys.Vibration) != 0;
        set => _store.SetInt(ProgressKeys.Vibration, value ? 1 : 0);
    }

    /// <summary>Drawing without multisampling and with a cheaper shadow, for slow graphics.</summary>
    public bool LightGraphics
    {
        get => _store.GetInt(ProgressKeys.LightGraphics) == 1;
        set => _store.SetInt(ProgressKeys.LightGraphics, value ? 1 : 0);
    }

    /// <summary>Less motion on the beat.</summary>
    public bool ReducedMotion
    {
        get => _store.GetInt(ProgressKeys.ReducedMotion) == 1;
        set => _store.SetInt(ProgressKeys.ReducedMotion, value ? 1 : 0);
    }

    /// <summary>The player's audio offset in milliseconds as stored (0 until set).</summary>
    public int AudioOffsetMs
    {
        get => _store.GetInt(ProgressKeys.AudioOffsetMs);
        set => _store.SetInt(ProgressKeys.AudioOffsetMs, value);
    }

    /// <summary>The player's cap on the song cache in megabytes as stored (0 until set).</summary>
    public int SongCacheMegabytes
    {
        get => _store.GetInt(ProgressKeys.SongCacheMegabytes);
        set => _store.SetInt(ProgressKeys.SongCacheMegabytes, value);
    }

    /// <summary>Folders of the player's own music added in the settings.</summary>
    public IReadOnlyList<string> MusicFolders
    {
        get => PathList(ProgressKeys.MusicFolders);
        set => _store.SetString(ProgressKeys.MusicFolders, string.Join('\n', value));
    }

    /// <summary>Sound files dropped on the window.</summary>
    public IReadOnlyList<string> MusicFiles
    {
        get => PathList(ProgressKeys.MusicFiles);
        set => _store.SetString(ProgressKeys.MusicFiles, string.Join('\n', value));
    }

    private IReadOnlyList<string> PathList(string key) =>
        _store.GetString(key).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A choice the player made for one own song (ride intensity, beat correction), under the song's own key; none until made.</summary>
    public int? OwnSongChoice(string key) => _store.HasKey(key) ? _store.GetInt(key) : null;

    public void SetOwnSongChoice(string key, int value) => _store.SetInt(key, value);

    /// <summary>Runs that showed the steering help line.</summary>
    public int SteerHelpRuns
    {
        get => _store.GetInt(ProgressKeys.SteerHelpRuns);
        set => _store.SetInt(ProgressKeys.SteerHelpRuns, value);
    }

    /// <summary>A volume in percent under <paramref name="key"/> (<see cref="ProgressKeys.MusicVolume"/> or <see cref="ProgressKeys.SoundVolume"/>); 100 until set.</summary>
    public int VolumePercent(string key) => _store.HasKey(key) ? Math.Clamp(_store.GetInt(key), 0, 100) : 100;

    public void SetVolumePercent(string key, int percent) => _store.SetInt(key, Math.Clamp(percent, 0, 100));

    // First run and reset

    public bool IsStarted => _store.GetInt(ProgressKeys.IsStart) == 1;

    /// <summary>Writes the first-run defaults in one transaction unless they were written before.</summary>
    public void WriteFirstRunDefaults()
    {
        if (IsStarted) return;
        Together(() =>
        {
            foreach (var (key, value) in ProgressKeys.FirstRun) _store.SetInt(key, value);
        });
    }

    /// <summary>Forgets all progress.</summary>
    public void Reset() => _store.DeleteAll();

    /// <summary>
    /// Looks for values of the wrong type: a number key holding a text, or a text key holding a
    /// number. Each is damage, not a zero: the store keeps a copy aside (the player is told where)
    /// and the value is dropped, so the game goes on with the rest. Returns the keys found.
    /// </summary>
    public IReadOnlyList<string> CheckTypes(IEnumerable<string> keys)
    {
        var wrong = new List<string>();
        foreach (var key in keys)
        {
            var kind = _store.KindOf(key);
            if (kind == StoredKind.None) continue;
            bool text = ProgressKeys.IsText(key);
            if (text ? kind != StoredKind.Text : kind != StoredKind.Int) wrong.Add(key);
        }
        if (wrong.Count == 0) return wrong;
        var what = string.Join(", ", wrong.Select(k => k + (ProgressKeys.IsText(k) ? " holds a number where a text belongs" : $" holds the text \"{Clip(_store.GetString(k))}\" where a number belongs")));
        _store.KeepDamagedCopy(what);
        Together(() =>
        {
            foreach (var key in wrong) _store.DeleteKey(key);
        });
        return wrong;
    }

    private static string Clip(string text) => text.Length <= 20 ? text : text[..20] + "…";
}
