/*
 * Runs the own-music library over real folders of synthesized WAV files, alone and behind the song
 * list. WriteTune makes the songs, FillFolder lays out two playable files, three problem files and
 * one to ignore, and Library builds a library on the shared store and cache, so a second library
 * in the same test sees what the first one left on disk. Calls follow a fixed order: scan, pick a
 * song, then Prepare it, which decodes it and fills in its hash and analysis. The last three tests
 * reach the library through SongListRig and tick frames to let the list and the UI react.
 */
using System.Buffers.Binary;
using Floatline.Game.Audio;
using Floatline.Game.Level;
using Floatline.Platform.Storage;

namespace Floatline.Game.Tests;

/// <summary>
/// The player's own music, on folders of small WAV files this test synthesizes (8 kHz mono tunes, so a
/// 21-second song is a third of a megabyte): listing, problems, the listing cache, decoding into the song
/// cache and the sample hash that keys a song's records and track.
/// </summary>
public sealed class OwnMusicLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own folder, store and
    /// diagnostics, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "floatline-own-" + Guid.NewGuid().ToString("N"));
    private readonly string _music, _cache;
    private readonly MemoryKeyValueStore _store = new();
    private readonly List<string> _diagnostics = new();

    public OwnMusicLibraryTests()
    {
        _music = Directory.CreateDirectory(Path.Combine(_root, "music")).FullName;
        _cache = Directory.CreateDirectory(Path.Combine(_root, "cache")).FullName;
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>A tune of <paramref name="seconds"/> seconds: a note every half second, pitches from <paramref name="seed"/>.</summary>
    internal static void WriteTune(string path, double seconds, int seed, int rate = 8000)
    {
        // At 8 kHz, 21 seconds are 168,000 frames of two bytes, which with the 44-byte header make
        // a file of 336,044 bytes.
        int frames = (int)(seconds * rate);
        var data = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(data);
        // The RIFF size leaves out the first eight bytes, that is, the tag and the size field
        // itself.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        // The format chunk is 16 bytes long: PCM, one channel, the rate, bytes per second, two
        // bytes per frame and 16 bits per sample. The byte rate and the frame size must agree with
        // the mono 16-bit samples written below.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), frames * 2);
        // The same seed, length and rate give the same bytes, so songs that must count as
        // different need different seeds or lengths.
        var random = new Random(seed);
        double phase = 0, freq = 220;
        for (int i = 0; i < frames; i++)
        {
            // Picks one of twelve semitones from 220 Hz up to about 415 Hz at the start of each
            // half second.
            if (i % (rate / 2) == 0) freq = 220 * Math.Pow(2, random.Next(12) / 12.0);
            // The phase is summed up instead of computed from i, so the wave continues without a
            // jump when the pitch changes.
            phase += 2 * Math.PI * freq / rate;
            // Each note fades from full level to about 0.3. The peak of 12000 stays well inside
            // the range of a short.
            double envelope = 1 - (i % (rate / 2)) / (rate / 2.0) * 0.7;
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + 2 * i), (short)(Math.Sin(phase) * envelope * 12000));
        }
        // Creates missing parent folders, so callers can write straight into a subfolder such as
        // albums.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    /// <summary>
    /// With no arguments the library covers the music folder. The store and cache are the same on
    /// each call, which is what lets a test check what a later library reuses.
    /// </summary>
    private OwnMusicLibrary Library(params string[] folders) =>
        new(_store, _cache, folders.Length == 0 ? [_music] : folders, defaultFolder: null, _diagnostics.Add);

    /// <summary>The music folder's library on the song list's own store, scanned once.</summary>
    private OwnMusicLibrary ScannedLibrary(MemoryKeyValueStore store)
    {
        // The store comes from the caller because the rig's song list and this library must read
        // and write the same records.
        var library = new OwnMusicLibrary(store, _cache, [_music], null, _diagnostics.Add);
        library.ScanNow();
        return library;
    }

    private void FillFolder()
    {
        WriteTune(Path.Combine(_music, "Morning Swim.wav"), 21, 1);
        WriteTune(Path.Combine(_music, "albums", "Harbour Lights.wav"), 22, 2);
        // Five seconds is under the library's minimum length, so this valid WAV ends up among the
        // problems.
        WriteTune(Path.Combine(_music, "Jingle.wav"), 5, 3);
        File.WriteAllText(Path.Combine(_music, "notes.mp3"), "these are notes, not music, under a sound file's name");
        // A FLAC file cut off inside its stream info.
        File.WriteAllBytes(Path.Combine(_music, "cut.flac"), [.. "fLaC"u8, 0x80, 0, 0, 34, 0x10, 0, 0x10, 0, 0, 0, 0, 0]);
        File.WriteAllText(Path.Combine(_music, "readme.txt"), "ignored: not a sound file name");
    }

    [Fact]
    public void A_scan_lists_songs_by_name_and_files_it_cannot_play_with_their_reason()
    {
        FillFolder();
        var library = Library();
        library.ScanNow();

        Assert.Equal(["Harbour Lights", "Morning Swim"], library.Songs.Select(s => s.Title));
        Assert.All(library.Songs, s => Assert.Null(s.SampleHash));
        var problems = library.Problems.ToDictionary(p => Path.GetFileName(p.Path), p => p.Problem);
        Assert.Equal(3, problems.Count);
        Assert.StartsWith("too short (5 s", problems["Jingle.wav"]);
        Assert.Equal("not a sound file the game can read", problems["notes.mp3"]);
        Assert.Equal("the file ends inside its header", problems["cut.flac"]);
        // Two songs and three problem files make five headers. The text file is left out by its
        // name alone and is not counted.
        Assert.Equal(5, library.HeadersRead);
        Assert.Equal(1, library.ScanCount);
    }

    [Fact]
    public void A_second_scan_reads_only_files_whose_size_or_time_changed()
    {
        FillFolder();
        Library().ScanNow();

        var again = Library();
        again.ScanNow();
        // The problem files are remembered too: if only songs were cached, this would be 3.
        Assert.Equal(0, again.HeadersRead);
        Assert.Equal(2, again.Songs.Count);

        var changed = Path.Combine(_music, "Morning Swim.wav");
        // Only the time stamp moves, not the content or the size, and that alone must cause one
        // header to be read again.
        File.SetLastWriteTimeUtc(changed, File.GetLastWriteTimeUtc(changed).AddMinutes(1));
        again.ScanNow();
        Assert.Equal(1, again.HeadersRead);
    }

    [Fact]
    public async Task A_chosen_song_decodes_once_into_the_cache_and_a_renamed_copy_is_the_same_song()
    {
        FillFolder();
        var library = Library();
        library.ScanNow();
        var song = library.Songs.Single(s => s.Title == "Morning Swim");

        var clip = library.Prepare(song);
        Assert.NotNull(clip);
        // The 8 kHz source comes out at 44.1 kHz, so 21 seconds are 926,100 frames.
        Assert.Equal(21 * 44100, clip!.FrameCount);
        Assert.Equal(1, clip.Channels);
        Assert.NotNull(song.SampleHash);
        Assert.Single(Directory.GetFiles(Path.Combine(_cache, "own-music"), "*.pcm"));
        // The clip is rendered in the background, so its completion has to be awaited before its
        // state and samples are read.
        clip.Prepare();
        await clip.Completion;
        Assert.True(clip.IsRendered);
        Assert.True(clip.IsMapped);
        // The mapped samples are the decode's: the tune starts from silence and is not all zeros.
        var head = new float[2000];
        // Position 20000 is about 0.45 s in, still inside the first note, where the fade leaves a
        // peak near 0.13. The 2000 samples span several waves, so some must exceed 0.05.
        clip.CopyTo(20000, head);
        Assert.Contains(head, s => Math.Abs(s) > 0.05f);

        // Renamed, moved, found by another scan: the same samples, so the same records and track.
        var elsewhere = Directory.CreateDirectory(Path.Combine(_root, "elsewhere")).FullName;
        File.Copy(song.Path, Path.Combine(elsewhere, "renamed.wav"));
        // This library scans only the other folder, so the copy is found as a new file with its
        // title taken from the new name. Only the samples tie it to the first song.
        var other = Library(elsewhere);
        other.ScanNow();
        var copy = other.Songs.Single();
        Assert.Equal("renamed", copy.Title);
        Assert.NotNull(other.Prepare(copy));
        Assert.Equal(song.SampleHash, copy.SampleHash);
        Assert.Equal(song.RecordKey("Best"), copy.RecordKey("Best"));
        Assert.Equal(song.TrackSeed(MapManager.TrackGeneratorVersion), copy.TrackSeed(MapManager.TrackGeneratorVersion));

        var different = library.Songs.Single(s => s.Title == "Harbour Lights");
        Assert.NotNull(library.Prepare(different));
        Assert.NotEqual(song.TrackSeed(MapManager.TrackGeneratorVersion), different.TrackSeed(MapManager.TrackGeneratorVersion));

        Assert.NotNull(song.Analysis);
        Assert.Equal(2, library.AnalysesRun); // this song and the different one

        // A later scan knows the hash from the listing without decoding, and the analysis comes from its cache.
        var later = Library();
        later.ScanNow();
        var again = later.Songs.Single(s => s.Title == "Morning Swim");
        Assert.Equal(song.SampleHash, again.SampleHash);
        Assert.NotNull(later.Prepare(again));
        Assert.Equal(0, later.AnalysesRun);
        Assert.Equal(song.Analysis!.Grid, again.Analysis!.Grid);
        Assert.Equal(song.Analysis.Sections, again.Analysis.Sections);
    }

    [Fact]
    public void The_cache_keeps_within_its_cap_by_removing_the_song_used_longest_ago()
    {
        FillFolder();
        var library = Library();
        // The cap is 3,145,728 bytes. The two decodes take about 1.94 and 1.85 MB, so either fits
        // alone but not both together.
        library.MaxCacheBytes = 3L << 20; // one 21-22 s mono song takes 1.9 MB at 44.1 kHz
        library.ScanNow();
        // Songs are sorted by title, so the first is Harbour Lights and the second Morning Swim.
        // Preparing them in this order makes the first the one used longest ago.
        var first = library.Songs[0];
        var second = library.Songs[1];
        Assert.NotNull(library.Prepare(first));
        Assert.NotNull(library.Prepare(second));
        var kept = Directory.GetFiles(Path.Combine(_cache, "own-music"), "*.pcm").Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.Equal([second.SampleHash], kept);

        // The evicted song decodes again when chosen again, with the same identity.
        string? hash = first.SampleHash;
        Assert.NotNull(library.Prepare(first));
        Assert.Equal(hash, first.SampleHash);
    }

    [Fact]
    public void A_file_that_breaks_while_decoding_moves_to_the_problems()
    {
        WriteTune(Path.Combine(_music, "Good.wav"), 21, 4);
        var library = Library();
        library.ScanNow();
        var song = library.Songs.Single();
        // Cut off after the scan read its header: the data chunk now promises more than the file has.
        var bytes = File.ReadAllBytes(song.Path);
        // The header still promises 336,000 bytes of sound while about half of them are left, and
        // the library still holds the song from its earlier scan.
        File.WriteAllBytes(song.Path, bytes[..(bytes.Length / 2)]);

        Assert.Null(library.Prepare(song));
        Assert.Equal("the file ends before its sound does", song.Problem);
        Assert.Empty(library.Songs);
        // The same object moves from one list to the other, so a caller that holds the song can
        // read its problem. The check after it makes sure that the failed decode leaves no
        // temporary file.
        Assert.Same(song, library.Problems.Single());
        Assert.Empty(Directory.GetFiles(Path.Combine(_cache, "own-music"), "*.tmp"));
    }

    [Fact]
    public void Folders_come_from_the_settings_and_drops_and_a_removed_folder_drops_its_songs()
    {
        var added = Directory.CreateDirectory(Path.Combine(_root, "added")).FullName;
        WriteTune(Path.Combine(added, "Added.wav"), 21, 5);
        var loose = Path.Combine(_root, "loose", "Dropped.wav");
        WriteTune(loose, 21, 6);
        // The configured folder doesn't exist, so the songs can come only from the drop. The empty
        // diagnostics at the end show that a missing folder is not reported there.
        var library = Library(Path.Combine(_root, "no-such-folder"));

        // The drop is sorted by kind: a folder joins the settings folders, a sound file the
        // dropped files, and the text file neither.
        library.AddDropped([added, loose, Path.Combine(_root, "readme.txt")]);
        // The drop starts a scan of its own, which must finish before the songs are read.
        library.WaitForScan();
        Assert.Equal([added], library.SettingsFolders);
        Assert.Equal([loose], library.DroppedFiles);
        Assert.Equal(["Added", "Dropped"], library.Songs.Select(s => s.Title));

        library.RemoveFolder(added);
        library.ScanNow();
        Assert.Equal(["Dropped"], library.Songs.Select(s => s.Title));
        Assert.Empty(_diagnostics);
    }

    [Fact]
    public void The_song_list_shows_my_music_after_the_catalogue_and_an_own_song_keeps_its_own_current_song()
    {
        FillFolder();
        using var rig = new SongListRig(songs: 12, ownMusic: ScannedLibrary);
        var entries = rig.List.Entries;
        // Twelve catalogue songs, one null entry that separates the two parts, and two own songs.
        // Own songs therefore start at index 13.
        Assert.Equal(12 + 1 + 2, entries.Count);
        Assert.Null(entries[12]);
        Assert.Equal("Harbour Lights", entries[13]!.songName);
        Assert.True(entries[13]!.isBought);

        // Sets a catalogue choice first, so the check after playing can show that an own song is
        // remembered under its own key and leaves this one alone.
        rig.Store.SetInt("CurrentSong", 3);
        var own = entries[14]!;
        rig.Ui.PlayOwn(own);
        for (int i = 0; i < 5; i++) rig.Runtime.Tick(1 / 60f);
        Assert.Equal(1, rig.PlayLoads);
        Assert.NotNull(own.audioClip);
        Assert.Equal(21 * 44100, own.audioClip!.FrameCount);
        Assert.NotNull(own.analysis);
        Assert.Equal(3, rig.Store.GetInt("CurrentSong"));
        Assert.Equal(own.ownSong!.SampleHash, rig.Store.GetString(OwnMusicLibrary.CurrentKey));
    }

    /// <summary>
    /// Scrolled to the bottom of a long MY MUSIC part, a rescan that finds fewer songs must pull the rows
    /// back inside the list as one window, each on its own place, none on an entry that no longer exists.
    /// </summary>
    [Fact]
    public void A_rescan_that_shrinks_the_list_keeps_the_rows_on_distinct_places_inside_it()
    {
        // Two-digit numbers make the order by name match the order by number, so Tune 13 is the
        // last entry, and a seed per file keeps the songs distinct.
        for (int i = 0; i < 14; i++) WriteTune(Path.Combine(_music, $"Tune {i:00}.wav"), 21, 10 + i);
        OwnMusicLibrary? library = null;
        // The rig supplies the store, so the library is created inside its callback and kept in a
        // variable for the rescan below.
        using var rig = new SongListRig(songs: 12, ownMusic: store => library = ScannedLibrary(store));
        Assert.Equal(12 + 1 + 14, rig.List.Entries.Count);
        rig.Wheel(-120);
        Assert.Contains(rig.List.songs, s => s.curMap!.songName == "Tune 13");

        // Deletes 11 of the 14 files. Which three remain depends on the order the file system
        // returns, so the checks below use only counts and places.
        foreach (var file in Directory.GetFiles(_music).Skip(3)) File.Delete(file);
        library!.ScanNow();
        rig.Frames(2);

        int count = rig.List.Entries.Count;
        Assert.Equal(12 + 1 + 3, count);
        // Rows and their songs are parallel lists matched by index. Hidden rows are left out
        // because they may still hold an old entry.
        var shown = rig.List.songBtns.Select((row, i) => (row, i)).Where(r => r.row.ActiveSelf).Select(r => rig.List.songs[r.i].curMap!.id).ToList();
        Assert.Equal(shown.Distinct().Count(), shown.Count);
        Assert.All(shown, id => Assert.InRange(id, 0, count - 1));
        // The list now has 16 entries, so 15 is the last place. Showing it means that the rows
        // were pulled back to the new end and not to the top.
        Assert.Contains(15, shown);
    }

    [Fact]
    public void Choosing_a_song_whose_file_has_gone_keeps_the_menu_and_lists_the_problem()
    {
        FillFolder();
        using var rig = new SongListRig(songs: 12, ownMusic: ScannedLibrary);
        var own = rig.List.Entries[13]!;
        // The file goes after the scan, so the list still offers the song and the loss shows only
        // when it is chosen.
        File.Delete(own.ownSong!.Path);
        rig.Ui.PlayOwn(own);
        for (int i = 0; i < 5; i++) rig.Runtime.Tick(1 / 60f);
        Assert.Equal(0, rig.PlayLoads);
        Assert.Equal("the file is gone", own.ownSong.Problem);
        // The list drops it on its next frame.
        Assert.Equal(12 + 1 + 1, rig.List.Entries.Count);
    }
}
