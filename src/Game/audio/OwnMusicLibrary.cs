using System.Buffers.Binary;
using System.IO.Enumeration;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Floatline.Platform.Audio;
using Floatline.Platform.Audio.Analysis;
using Floatline.Platform.Audio.Decoding;
using Floatline.Platform.Storage;

namespace Floatline.Game.Audio;

/// <summary>
/// The player's own music: the folders to look in (the ones added in the settings, the command line's,
/// the user's music folder), files dropped on the window, a background scan that lists them from their
/// headers, and the decode of a chosen song into the song cache (16-bit PCM at the mixer's rate, named
/// by the hash of its samples). The listing is kept in the cache with each file's size and modification
/// time, so a second scan reads no unchanged file. Safe to use from the main thread while a scan runs;
/// results are published whole (<see cref="Songs"/>, <see cref="Problems"/>, <see cref="ScanCount"/>).
/// </summary>
public sealed class OwnMusicLibrary
{
    /// <summary>The resource name the host registers the library under.</summary>
    public const string Resource = "OwnMusicLibrary";

    public const string FoldersKey = Core.ProgressKeys.MusicFolders;
    public const string FilesKey = Core.ProgressKeys.MusicFiles;
    public const string CurrentKey = Core.ProgressKeys.CurrentOwnSong;

    /// <summary>Shortest and longest songs the game offers: shorter makes no track worth riding, longer no sane one.</summary>
    public const double MinSeconds = 20, MaxSeconds = 20 * 60;

    /// <summary>At most this many files are looked at in one scan, so a folder of the whole disk cannot run away.</summary>
    public const int MaxFiles = 20000;

    // A decode of an earlier format (told by the magic) is decoded again.
    private static ReadOnlySpan<byte> Magic => "FLOWN003"u8;
    private const int HeaderSize = 8 + 4 + 4 + 4 + 8; // magic, frames, channels, rate, checksum of the samples

    private readonly Core.Progress _progress;
    private readonly string _cacheFolder;
    private readonly IReadOnlyList<string> _extraFolders;
    private readonly string? _defaultFolder;
    private readonly Action<string> _diagnostics;
    private readonly object _gate = new();
    private Dictionary<string, ListingEntry> _listing = new(StringComparer.Ordinal);
    private bool _listingLoaded;
    private volatile Snapshot _snapshot = new([], []);
    private Task? _scan;
    private int _scanCount;

    /// <param name="store">Where the settings' folders and dropped files are kept.</param>
    /// <param name="cacheFolder">The song cache; decoded songs and the listing go in its "own-music" folder.</param>
    /// <param name="extraFolders">Folders from the command line.</param>
    /// <param name="defaultFolder">The user's music folder, when it exists and the host wants it.</param>
    public OwnMusicLibrary(IKeyValueStore store, string? cacheFolder, IReadOnlyList<string> extraFolders, string? defaultFolder, Action<string> diagnostics)
    {
        _progress = new Core.Progress(store);
        _cacheFolder = Path.Combine(cacheFolder ?? Path.Combine(Path.GetTempPath(), "floatline-cache"), "own-music");
        _extraFolders = extraFolders;
        _defaultFolder = defaultFolder;
        _diagnostics = diagnostics;
    }

    /// <summary>
    /// Most bytes the decoded songs may take in the cache; past it the songs used longest ago are removed
    /// (and decoded again if chosen again). The song just decoded always stays.
    /// </summary>
    public long MaxCacheBytes { get; set; } = 2L << 30;

    /// <summary>Playable songs of the last finished scan, sorted by name.</summary>
    public IReadOnlyList<OwnSong> Songs => _snapshot.Songs;

    /// <summary>Files the last scan could not offer, each with its reason.</summary>
    public IReadOnlyList<OwnSong> Problems => _snapshot.Problems;

    /// <summary>Scans finished so far: the song list rebuilds its rows when this changes.</summary>
    public int ScanCount => Volatile.Read(ref _scanCount);

    public bool IsScanning => _scan is { IsCompleted: false };

    /// <summary>Files whose headers were read by the scans (not found unchanged in the listing cache).</summary>
    public int HeadersRead { get; private set; }

    /// <summary>The folders added in the settings.</summary>
    public IReadOnlyList<string> SettingsFolders => _progress.MusicFolders;

    /// <summary>Every folder a scan looks in: settings, command line, the user's music folder.</summary>
    public IReadOnlyList<string> Folders
    {
        get
        {
            var all = new List<string>();
            foreach (var f in SettingsFolders.Concat(_extraFolders))
                if (!all.Contains(f, StringComparer.Ordinal)) all.Add(f);
            if (_defaultFolder is not null && !all.Contains(_defaultFolder, StringComparer.Ordinal)) all.Add(_defaultFolder);
            return all;
        }
    }

    public IReadOnlyList<string> DroppedFiles => _progress.MusicFiles;

    public void AddFolder(string folder) => _progress.MusicFolders = With(_progress.MusicFolders, Path.GetFullPath(folder));

    public void RemoveFolder(string folder)
    {
        var kept = SettingsFolders.Where(f => !string.Equals(f, folder, StringComparison.Ordinal));
        _progress.MusicFolders = kept.ToList();
    }

    /// <summary>Paths dropped on the window: folders join the settings' folders, sound files the dropped list. Then a scan starts.</summary>
    public void AddDropped(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            if (Directory.Exists(path)) AddFolder(path);
            else if (File.Exists(path) && AudioFileDecoder.HasAudioExtension(path)) _progress.MusicFiles = With(_progress.MusicFiles, Path.GetFullPath(path));
        }
        StartScan();
    }

    /// <summary>
    /// Starts a scan on a worker thread; the lists change when it finishes. Asked while one runs, one more
    /// scan follows it with the folders as they are now (a folder added during a scan is not missed).
    /// </summary>
    public void StartScan()
    {
        lock (_gate)
        {
            var folders = Folders;
            var files = DroppedFiles;
            if (_scan is { IsCompleted: false } running)
            {
                _next = (folders, files);
                if (!_followed) _scan = running.ContinueWith(_ => ScanNext(), CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
                _followed = true;
                return;
            }
            _scan = Task.Factory.StartNew(() => Scan(folders, files), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    private (IReadOnlyList<string> Folders, IReadOnlyList<string> Files) _next;
    private bool _followed;

    private void ScanNext()
    {
        (IReadOnlyList<string>, IReadOnlyList<string>) next;
        lock (_gate)
        {
            next = _next;
            _followed = false;
        }
        Scan(next.Item1, next.Item2);
    }

    /// <summary>Scans now, on the calling thread (tests, and headless runs, whose frames must not depend on a worker's speed).</summary>
    public void ScanNow()
    {
        _scan?.Wait();
        Scan(Folders, DroppedFiles);
    }

    /// <summary>Waits for a running scan (tests and headless runs).</summary>
    public void WaitForScan() => _scan?.Wait();

    private void Scan(IReadOnlyList<string> folders, IReadOnlyList<string> dropped)
    {
        try
        {
            lock (_gate) LoadListing();
            var paths = new List<string>();
            var options = new EnumerationOptions
            {
                RecurseSubdirectories = true,
                IgnoreInaccessible = true,
                MaxRecursionDepth = 8,
                AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
            };
            var roots = folders.Select(Path.TrimEndingDirectorySeparator).ToList();
            var followed = new HashSet<string>(StringComparer.Ordinal);
            foreach (var folder in folders)
            {
                if (!Directory.Exists(folder)) continue;
                try
                {
                    var found = new FileSystemEnumerable<string>(folder, (ref FileSystemEntry e) => e.ToFullPath(), options)
                    {
                        ShouldIncludePredicate = (ref FileSystemEntry e) => !e.IsDirectory,
                        ShouldRecursePredicate = (ref FileSystemEntry e) => (e.Attributes & FileAttributes.ReparsePoint) == 0 || Follows(e.ToFullPath(), roots, followed),
                    };
                    foreach (var file in found)
                    {
                        if (paths.Count >= MaxFiles) break;
                        if (AudioFileDecoder.HasAudioExtension(file)) paths.Add(file);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
                {
                    _diagnostics($"Music folder {folder} could not be read: {e.Message}");
                }
            }
            foreach (var file in dropped)
                if (File.Exists(file) && !paths.Contains(file, StringComparer.Ordinal)) paths.Add(file);

            var songs = new List<OwnSong>();
            var problems = new List<OwnSong>();
            var listing = new Dictionary<string, ListingEntry>(StringComparer.Ordinal);
            int read = 0;
            foreach (var path in paths.Distinct(StringComparer.Ordinal))
            {
                var entry = Listed(path, ref read);
                if (entry is null) continue;
                listing[path] = entry;
                var song = new OwnSong(path, entry.Title, entry.Artist, entry.Seconds, entry.Problem) { SampleHash = entry.Hash };
                (song.IsPlayable ? songs : problems).Add(song);
            }
            songs.Sort((a, b) => string.Compare(a.DisplayName, b.DisplayName, StringComparison.OrdinalIgnoreCase) is var c and not 0 ? c : string.CompareOrdinal(a.Path, b.Path));
            problems.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
            lock (_gate)
            {
                // Decodes finished during the scan keep their hashes.
                foreach (var (path, entry) in listing)
                    if (entry.Hash is null && _listing.TryGetValue(path, out var known) && known.Size == entry.Size && known.Ticks == entry.Ticks)
                        entry.Hash = known.Hash;
                _listing = listing;
                HeadersRead += read;
                SaveListing();
            }
            foreach (var song in songs) song.SampleHash = listing[song.Path].Hash;
            _snapshot = new Snapshot(songs, problems);
        }
        catch (Exception e)
        {
            // A scan never takes the game down; the last good list stays.
            _diagnostics($"The music scan stopped: {e.Message}");
        }
        Interlocked.Increment(ref _scanCount);
    }

    /// <summary>
    /// Whether the scan goes into a linked folder: not when it leads into a folder scanned anyway, up to one
    /// above it or to a folder already followed, so a link loop or a shortcut never lists the same songs twice.
    /// </summary>
    private static bool Follows(string link, List<string> roots, HashSet<string> followed)
    {
        try
        {
            if (Directory.ResolveLinkTarget(link, returnFinalTarget: true) is not { } target) return true;
            string to = Path.TrimEndingDirectorySeparator(target.FullName);
            if (FolderPaths.IsWithin(link, to)) return false;
            foreach (var root in roots)
                if (FolderPaths.IsWithin(to, root) || FolderPaths.IsWithin(root, to)) return false;
            return followed.Add(to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return false;
        }
    }

    private ListingEntry? Listed(string path, ref int read)
    {
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return null;
        }
        long ticks = info.LastWriteTimeUtc.Ticks;
        lock (_gate)
            if (_listing.TryGetValue(path, out var known) && known.Size == info.Length && known.Ticks == ticks) return known;
        read++;
        var probe = AudioFileDecoder.Probe(path);
        string title = probe.Tags.Title.Length > 0 ? probe.Tags.Title : AudioTags.Clean(Path.GetFileNameWithoutExtension(path));
        string? problem = probe.Error ?? LengthProblem(probe.Seconds);
        return new ListingEntry { Path = path, Size = info.Length, Ticks = ticks, Title = title, Artist = probe.Tags.Artist, Seconds = probe.Seconds, Problem = problem };
    }

    /// <summary>
    /// The user's music folder: XDG_MUSIC_DIR from user-dirs.dirs, else ~/Music; null when it does not exist.
    /// </summary>
    public static string? UserMusicFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) return null;
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        string? folder = null;
        try
        {
            string dirs = Path.Combine(config, "user-dirs.dirs");
            if (File.Exists(dirs))
                foreach (var line in File.ReadLines(dirs).Take(200))
                {
                    var t = line.Trim();
                    if (!t.StartsWith("XDG_MUSIC_DIR=", StringComparison.Ordinal)) continue;
                    var value = t["XDG_MUSIC_DIR=".Length..].Trim('"');
                    folder = value.Replace("$HOME", home, StringComparison.Ordinal);
                    // A folder set to the home itself means "none" in user-dirs.
                    if (Path.TrimEndingDirectorySeparator(folder) == Path.TrimEndingDirectorySeparator(home)) folder = null;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folder = null;
        }
        folder ??= Path.Combine(home, "Music");
        return Directory.Exists(folder) ? folder : null;
    }

    /// <summary>The ride intensity the player chose for <paramref name="song"/> (normal until chosen, or before its first decode).</summary>
    public static Level.RideIntensity IntensityOf(IKeyValueStore store, OwnSong song) =>
        song.RecordKey("Intensity") is { } key && new Core.Progress(store).OwnSongChoice(key) is { } chosen ? (Level.RideIntensity)Math.Clamp(chosen, 0, 2) : Level.RideIntensity.Normal;

    /// <summary>Moves <paramref name="song"/>'s intensity on to the next (calm, normal, intense, calm...) and returns it.</summary>
    public static Level.RideIntensity NextIntensity(IKeyValueStore store, OwnSong song)
    {
        var next = (Level.RideIntensity)(((int)IntensityOf(store, song) + 1) % 3);
        if (song.RecordKey("Intensity") is { } key) new Core.Progress(store).SetOwnSongChoice(key, (int)next);
        return next;
    }

    /// <summary>The player's correction of <paramref name="song"/>'s beat grid.</summary>
    public static BeatCorrection CorrectionOf(IKeyValueStore store, OwnSong song) =>
        song.RecordKey("Beat") is { } key ? (BeatCorrection)Math.Clamp(new Core.Progress(store).OwnSongChoice(key) ?? 0, 0, 3) : BeatCorrection.None;

    public static BeatCorrection NextCorrection(IKeyValueStore store, OwnSong song)
    {
        var next = (BeatCorrection)(((int)CorrectionOf(store, song) + 1) % 4);
        if (song.RecordKey("Beat") is { } key) new Core.Progress(store).SetOwnSongChoice(key, (int)next);
        return next;
    }

    /// <summary>The song's analysis with the player's beat correction applied; none before it is analysed.</summary>
    public static MusicAnalysis? CorrectedAnalysis(IKeyValueStore store, OwnSong song) =>
        song.Analysis is { } a ? a with { Grid = a.Grid.With(CorrectionOf(store, song)) } : null;

    /// <summary>Why a song of this length is not offered, or null.</summary>
    public static string? LengthProblem(double seconds)
    {
        if (seconds < MinSeconds) return $"too short ({seconds:0} s; songs need at least {MinSeconds:0} s)";
        if (seconds > MaxSeconds) return $"too long ({seconds / 60:0} min; songs can last at most {MaxSeconds / 60:0} min)";
        return null;
    }

    /// <summary>
    /// The song's music, decoded once and kept in the cache: read back from there when its samples are known,
    /// else decoded (on the calling thread: call it from a worker). Sets the song's hash; a file that fails
    /// gets its <see cref="OwnSong.Problem"/> and gives none.
    /// </summary>
    public AudioClip? Prepare(OwnSong song, CancellationToken cancellation = default)
    {
        var times = new PrepareTimes { Started = Stopwatch.GetTimestamp() };
        try
        {
            if (song.SampleHash is { } known && OpenCached(known) is { } cached)
            {
                song.Analysis = Analyse(known, cancellation);
                times.Total = Stopwatch.GetElapsedTime(times.Started).TotalMilliseconds;
                times.Cached = true;
                LastPrepare = times;
                return cached;
            }
            Directory.CreateDirectory(_cacheFolder);
            string temp = Path.Combine(_cacheFolder, $"decode-{Environment.ProcessId}-{Guid.NewGuid():N}.tmp");
            DecodedAudio result;
            MusicAnalysis? fresh;
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                output.Write(new byte[HeaderSize]);
                var writer = new PcmSampleWriter(output);
                // The analysis hears the samples as they are decoded, on a worker of its own: one pass over the song, not two.
                using var analysis = new AnalysisWorker();
                result = AudioFileDecoder.Decode(song.Path, AudioSystem.SampleRate, samples =>
                {
                    analysis.Push(samples);
                    writer.Write(samples);
                }, analysis.Start, cancellation, MaxSeconds);
                times.Decoded = Stopwatch.GetElapsedTime(times.Started).TotalMilliseconds;
                fresh = result.Succeeded ? analysis.Finish((double)result.Frames / AudioSystem.SampleRate) : null;
                times.Analysed = Stopwatch.GetElapsedTime(times.Started).TotalMilliseconds;
                if (result.Succeeded)
                {
                    Span<byte> header = stackalloc byte[HeaderSize];
                    Magic.CopyTo(header);
                    BinaryPrimitives.WriteInt32LittleEndian(header[8..], checked((int)result.Frames));
                    BinaryPrimitives.WriteInt32LittleEndian(header[12..], result.Channels);
                    BinaryPrimitives.WriteInt32LittleEndian(header[16..], AudioSystem.SampleRate);
                    BinaryPrimitives.WriteUInt64LittleEndian(header[20..], writer.Checksum);
                    output.Position = 0;
                    output.Write(header);
                }
            }
            times.Written = Stopwatch.GetElapsedTime(times.Started).TotalMilliseconds;
            string? problem = result.Error ?? LengthProblem(result.Seconds);
            if (problem is not null)
            {
                File.Delete(temp);
                Fail(song, problem);
                return null;
            }
            File.Move(temp, CachePath(result.SampleHash), overwrite: true);
            TrimCache(result.SampleHash);
            song.SampleHash = result.SampleHash;
            lock (_gate)
            {
                if (_listing.TryGetValue(song.Path, out var entry)) entry.Hash = result.SampleHash;
                SaveListing();
            }
            // Just written and checked as it was written: the samples are not read back for their checksum.
            var clip = OpenCached(result.SampleHash, verify: false);
            if (fresh is not null) Store(result.SampleHash, fresh);
            song.Analysis = fresh ?? Analyse(result.SampleHash, cancellation);
            times.Total = Stopwatch.GetElapsedTime(times.Started).TotalMilliseconds;
            times.Frames = result.Frames;
            times.Format = result.Format.ToString();
            LastPrepare = times;
            return clip;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OverflowException or ArgumentException)
        {
            Fail(song, "it could not be decoded into the song cache (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>Analyses run so far (not found in the analysis cache).</summary>
    public int AnalysesRun { get; private set; }

    private string AnalysisPath(string hash) => Path.Combine(_cacheFolder, $"{hash}.d{AudioFileDecoder.Version}-a{MusicAnalyzer.Version}.analysis.json");

    /// <summary>The beats, energy and sections of a decoded song: from the analysis cache, else analysed from the decoded samples and cached.</summary>
    private MusicAnalysis? Analyse(string hash, CancellationToken cancellation)
    {
        string path = AnalysisPath(hash);
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length <= MaxAnalysisBytes
                && JsonSerializer.Deserialize(File.ReadAllText(path), OwnMusicJson.Default.MusicAnalysis) is { Grid.Period: > 0 and < 10, Energy.Length: > 0 and < 1 << 20, EnergyStep: > 0, Sections: not null } cached
                && cached.Energy.All(float.IsFinite))
                return cached;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            // A damaged cache entry is analysed again.
        }
        try
        {
            if (OpenChecked(CachePath(hash), verify: true, out int frames, out int channels) is not { } stream) return null;
            using var _ = stream;
            var analyzer = new MusicAnalyzer(AudioSystem.SampleRate);
            PcmFileReader.ReadFrames(stream, channels, samples => analyzer.Push(samples, channels), cancellation);
            var analysis = analyzer.Finish((double)frames / AudioSystem.SampleRate);
            Store(hash, analysis);
            return analysis;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _diagnostics($"The music of {hash[..12]} could not be analysed: {e.Message}");
            return null;
        }
    }

    /// <summary>Puts a fresh analysis in the cache (counted in <see cref="AnalysesRun"/>).</summary>
    private void Store(string hash, MusicAnalysis analysis)
    {
        AnalysesRun++;
        string path = AnalysisPath(hash);
        try
        {
            string temp = path + $".{Environment.ProcessId}.tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(analysis, OwnMusicJson.Default.MusicAnalysis));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _diagnostics($"The analysis of {hash[..12]} could not be cached: {e.Message}");
        }
    }

    private void Fail(OwnSong song, string problem)
    {
        song.Problem = problem;
        _diagnostics($"{song.Path}: {problem}");
        var snapshot = _snapshot;
        _snapshot = new Snapshot(snapshot.Songs.Where(s => s != song).ToList(), snapshot.Problems.Append(song).ToList());
        lock (_gate)
            if (_listing.TryGetValue(song.Path, out var entry)) entry.Problem = problem;
        Interlocked.Increment(ref _scanCount);
    }

    private string CachePath(string hash) => Path.Combine(_cacheFolder, hash + ".pcm");

    /// <summary>Removes the decoded songs used longest ago until the rest fit <see cref="MaxCacheBytes"/>; never <paramref name="keep"/>.</summary>
    private void TrimCache(string keep)
    {
        try
        {
            var files = new DirectoryInfo(_cacheFolder).GetFiles("*.pcm").OrderByDescending(f => f.LastWriteTimeUtc).ToList();
            long total = files.Sum(f => f.Length);
            for (int i = files.Count - 1; i >= 0 && total > MaxCacheBytes; i--)
            {
                if (Path.GetFileNameWithoutExtension(files[i].Name) == keep) continue;
                total -= files[i].Length;
                files[i].Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _diagnostics($"The song cache could not be trimmed: {e.Message}");
        }
    }

    /// <summary>A clip that plays the cached decode, or none when the file is missing or malformed.</summary>
    /// <param name="verify">Whether the samples are read through for their checksum (not for a file this process just wrote).</param>
    private AudioClip? OpenCached(string hash, bool verify = true)
    {
        string path = CachePath(hash);
        try
        {
            if (OpenChecked(path, verify, out int frames, out int channels) is not { } stream) return null;
            stream.Dispose();
            // Used now: the cache trims the songs used longest ago first.
            try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            // Played straight from the cache file, mapped, so a long song costs no memory of its own.
            if (BitConverter.IsLittleEndian) return AudioClip.FromPcmFile("own-" + hash[..12], path, HeaderSize, channels, AudioSystem.SampleRate, frames);
            return new AudioClip("own-" + hash[..12], channels, AudioSystem.SampleRate, frames, writer => Fill(path, writer));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The cached decode at <paramref name="path"/>, positioned at its first sample, when its header, its size
    /// and (with <paramref name="verify"/>) the checksum of its samples are as written; else none. Damage under
    /// a correct header is caught before a note plays or is analysed: the song is decoded again.
    /// </summary>
    private static FileStream? OpenChecked(string path, bool verify, out int frames, out int channels)
    {
        frames = channels = 0;
        if (!File.Exists(path)) return null;
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        try
        {
            Span<byte> header = stackalloc byte[HeaderSize];
            if (stream.Read(header) != HeaderSize || !header[..8].SequenceEqual(Magic)) return Reject(stream);
            frames = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            channels = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            int rate = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
            if (channels is < 1 or > 2 || rate != AudioSystem.SampleRate || frames <= 0 || stream.Length != HeaderSize + 2L * frames * channels) return Reject(stream);
            if (verify && !PcmChecksum.RestMatches(stream, BinaryPrimitives.ReadUInt64LittleEndian(header[20..]))) return Reject(stream);
            stream.Position = HeaderSize;
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static FileStream? Reject(FileStream stream)
    {
        stream.Dispose();
        return null;
    }

    /// <summary>Largest analysis or listing file read back: ours are far smaller, a bigger one is damage.</summary>
    private const long MaxAnalysisBytes = 16 << 20, MaxListingBytes = 64 << 20;

    private static void Fill(string path, AudioClipWriter writer)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        stream.Position = HeaderSize;
        PcmFileReader.ReadFrames(stream, writer.Channels, samples => writer.Write(samples), writer.Cancellation, writer.FrameCount);
    }

    private static IReadOnlyList<string> With(IReadOnlyList<string> list, string value) =>
        list.Contains(value, StringComparer.Ordinal) ? list : [.. list, value];


    private string ListingPath => Path.Combine(_cacheFolder, "listing.json");

    private void LoadListing()
    {
        if (_listingLoaded) return;
        _listingLoaded = true;
        try
        {
            if (!File.Exists(ListingPath) || new FileInfo(ListingPath).Length > MaxListingBytes) return;
            using var stream = File.OpenRead(ListingPath);
            var entries = JsonSerializer.Deserialize(stream, OwnMusicJson.Default.ListListingEntry);
            if (entries is null) return;
            // The listing is a cache: an entry that is not as a scan writes it is dropped, and its file read again.
            foreach (var e in entries)
                if (e is { Path.Length: > 0, Title: not null, Artist: not null, Seconds: >= 0 and < 1e7 }
                    && (e.Hash is null || IsSampleHash(e.Hash))
                    && (e.Problem is not null || LengthProblem(e.Seconds) is null))
                {
                    e.Title = AudioTags.Clean(e.Title);
                    e.Artist = AudioTags.Clean(e.Artist);
                    _listing[e.Path] = e;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            _diagnostics($"The music listing cache could not be read ({e.Message}); the folders will be read again.");
        }
    }

    /// <summary>A sample hash as the decoder makes it: 64 lowercase hex digits (it names files in the cache).</summary>
    private static bool IsSampleHash(string hash) => hash.Length == 64 && hash.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private void SaveListing()
    {
        try
        {
            Directory.CreateDirectory(_cacheFolder);
            string temp = ListingPath + $".{Environment.ProcessId}.tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(_listing.Values.ToList(), OwnMusicJson.Default.ListListingEntry));
            File.Move(temp, ListingPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _diagnostics($"The music listing cache could not be written: {e.Message}");
        }
    }

    /// <summary>When the last <see cref="Prepare"/> started (a <see cref="Stopwatch"/> timestamp) and how long its stages took, in ms from its start.</summary>
    public sealed class PrepareTimes
    {
        public long Started { get; init; }
        public bool Cached { get; set; }
        public string Format { get; set; } = "";
        public long Frames { get; set; }
        /// <summary>Decoded, resampled, hashed (and written and analysed as it went, alongside).</summary>
        public double Decoded { get; set; }
        /// <summary>The analysis finished.</summary>
        public double Analysed { get; set; }
        /// <summary>The cache file complete.</summary>
        public double Written { get; set; }
        public double Total { get; set; }

        public override string ToString() => Cached
            ? FormattableString.Invariant($"own song from the cache in {Total:F0} ms")
            : FormattableString.Invariant($"own song ({Format}, {Frames / (double)AudioSystem.SampleRate:F0} s) decoded {Decoded:F0} ms, analysed {Analysed:F0} ms, cached {Written:F0} ms, ready {Total:F0} ms");
    }

    /// <summary>The stages of the last <see cref="Prepare"/> that gave a clip (for --benchmark).</summary>
    public PrepareTimes? LastPrepare { get; private set; }

    /// <summary>
    /// Runs the analysis of a song being decoded on a worker: the decoding thread hands over copies of its
    /// samples and goes on, so the analysis costs it only the copy. A few blocks in flight at most.
    /// </summary>
    private sealed class AnalysisWorker : IDisposable
    {
        private const int BlockSamples = 1 << 15, Blocks = 16;
        private readonly BlockingCollection<short[]> _free = new();
        private readonly BlockingCollection<(short[] Block, int Count)> _full = new();
        private MusicAnalyzer? _analyzer;
        private Task? _worker;
        private int _channels = 2;
        private short[]? _filling;
        private int _filled;
        private volatile bool _failed;

        /// <summary>Called with the output's channel count before the first samples.</summary>
        public void Start(int channels)
        {
            _channels = channels;
            _analyzer = new MusicAnalyzer(AudioSystem.SampleRate);
            for (int i = 0; i < Blocks; i++) _free.Add(new short[BlockSamples]);
            var analyzer = _analyzer;
            _worker = Task.Factory.StartNew(() =>
            {
                foreach (var (block, count) in _full.GetConsumingEnumerable())
                {
                    // A failed analysis still hands its blocks back, so the decode never waits for ever; the song is analysed again from the cache.
                    if (!_failed)
                    {
                        try { analyzer.Push(block.AsSpan(0, count), channels); }
                        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or OutOfMemoryException) { _failed = true; }
                    }
                    _free.Add(block);
                }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        public void Push(ReadOnlySpan<short> samples)
        {
            if (_worker is null) return;
            // Whole frames per block, so the analysis never sees a frame split.
            int room = BlockSamples - BlockSamples % _channels;
            while (samples.Length > 0)
            {
                _filling ??= _free.Take();
                int n = Math.Min(samples.Length, room - _filled);
                samples[..n].CopyTo(_filling.AsSpan(_filled));
                _filled += n;
                samples = samples[n..];
                if (_filled == room) Send();
            }
        }

        private void Send()
        {
            _full.Add((_filling!, _filled));
            _filling = null;
            _filled = 0;
        }

        /// <summary>The analysis of everything pushed; none when it failed.</summary>
        public MusicAnalysis? Finish(double lengthSeconds)
        {
            if (_worker is null || _analyzer is null) return null;
            if (_filled > 0) Send();
            _full.CompleteAdding();
            _worker.Wait();
            if (_failed) return null;
            try { return _analyzer.Finish(lengthSeconds); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or OutOfMemoryException) { return null; }
        }

        public void Dispose()
        {
            if (!_full.IsAddingCompleted) _full.CompleteAdding();
            try { _worker?.Wait(); }
            catch (AggregateException) { }
            _full.Dispose();
            _free.Dispose();
        }
    }

    private sealed record Snapshot(IReadOnlyList<OwnSong> Songs, IReadOnlyList<OwnSong> Problems);

    /// <summary>One file as the listing cache keeps it.</summary>
    public sealed class ListingEntry
    {
        public string Path { get; set; } = "";
        public long Size { get; set; }
        public long Ticks { get; set; }
        public string Title { get; set; } = "";
        public string Artist { get; set; } = "";
        public double Seconds { get; set; }
        public string? Problem { get; set; }
        public string? Hash { get; set; }
    }
}

/// <summary>The listing and analysis caches' shapes: reading and writing code made when the game is built, not by reflection at start-up.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(List<OwnMusicLibrary.ListingEntry?>))]
[System.Text.Json.Serialization.JsonSerializable(typeof(MusicAnalysis))]
internal sealed partial class OwnMusicJson : System.Text.Json.Serialization.JsonSerializerContext;
