using Floatline.Platform.Audio;

namespace Floatline.Content.Music;

/// <summary>
/// Makes the music of catalogue songs. A clip is made at once with the song's exact length and renders
/// when first played (or prepared), on a worker thread, from the start, so it can play while the rest
/// is being made. A finished render is kept in the cache folder under the score's fingerprint and read
/// back from there next time; a changed score or length makes a new entry and the old one is removed.
/// </summary>
public sealed class SongLibrary
{
    /// <summary>The resource name the game's content registers the library under.</summary>
    public const string Resource = "SongLibrary";

    private readonly SongCache? _cache;
    private readonly CancellationToken _shutdown;
    private readonly Action<string>? _diagnostics;
    private readonly Dictionary<int, AudioClip> _clips = new();
    private readonly object _gate = new();

    /// <param name="cacheFolder">Where finished renders are kept; none renders every time.</param>
    /// <param name="shutdown">Stops renders still running (the runtime's end).</param>
    /// <param name="diagnostics">Told when a render fails or the cache cannot be written.</param>
    /// <param name="maxCacheBytes">Most the cache folder's renders may take; the least recently used go past it.</param>
    public SongLibrary(string? cacheFolder, CancellationToken shutdown = default, Action<string>? diagnostics = null, long maxCacheBytes = SongCache.DefaultMaxBytes)
    {
        _cache = string.IsNullOrEmpty(cacheFolder) ? null : new SongCache(cacheFolder, maxCacheBytes);
        _shutdown = shutdown;
        // A render cut short by the end of the game never leaves its temporary file behind.
        if (_cache is not null) shutdown.Register(_cache.AbandonWrites);
        _diagnostics = diagnostics;
    }

    /// <summary>Most the cache folder's renders may take (the player's setting); lowering it removes the renders used least recently at once.</summary>
    public long MaxCacheBytes
    {
        get => _cache?.MaxBytes ?? 0;
        set
        {
            if (_cache is not null) _cache.MaxBytes = value;
        }
    }

    /// <summary>Renders read back from the cache so far.</summary>
    public int CacheHits { get; private set; }

    /// <summary>Songs synthesized so far (not found in the cache).</summary>
    public int Renders { get; private set; }

    /// <summary>The music of song <paramref name="id"/>, <paramref name="seconds"/> long (the catalogue's length); one clip per id.</summary>
    public AudioClip ClipFor(int id, float seconds)
    {
        if (seconds <= 0 || float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A song must last some seconds.");
        int frames = (int)Math.Round(seconds * AudioSystem.SampleRate);
        lock (_gate)
        {
            if (_clips.TryGetValue(id, out var known) && known.FrameCount == frames) return known;
            var score = SongScores.For(id);
            var clip = new AudioClip($"song{id}", 2, AudioSystem.SampleRate, frames, writer => Fill(id, score, writer));
            _clips[id] = clip;
            return clip;
        }
    }

    /// <summary>A clip made earlier for <paramref name="id"/>, or none.</summary>
    public AudioClip? Find(int id)
    {
        lock (_gate) return _clips.GetValueOrDefault(id);
    }

    private void Fill(int id, SongScore score, AudioClipWriter writer)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(writer.Cancellation, _shutdown);
        var cancellation = linked.Token;
        int frames = writer.FrameCount;
        // Worked out on the render's worker, for the songs that are played: not for every song at start-up.
        string fingerprint = score.Fingerprint(frames);
        using (var cached = _cache?.OpenRead(id, fingerprint, frames))
        {
            if (cached is not null)
            {
                // Played from the checked file itself, mapped: nothing is copied, and the song's samples take
                // no memory of the game's own (the system keeps or drops the file's pages).
                if (!SongCache.PlayFrom(cached, writer)) SongCache.ReadSamples(cached, samples => writer.Write(samples), cancellation);
                lock (_gate) CacheHits++;
                return;
            }
        }

        lock (_gate) Renders++;
        using var cacheWriter = _cache?.BeginWrite(id, fingerprint, frames);
        if (_cache is not null && cacheWriter is null) _diagnostics?.Invoke($"Song {id}: the cache folder cannot be written; the song will be synthesized again next time.");
        var shorts = new short[8192];
        try
        {
            var renderer = new SongRenderer(score, frames);
            renderer.Render(0, frames, Dsp.DbToGain(score.Gain), limit: true, block =>
            {
                if (shorts.Length < block.Length) shorts = new short[block.Length];
                var pcm = shorts.AsSpan(0, block.Length);
                for (int i = 0; i < block.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(block[i], -1f, 1f) * 32767f);
                writer.Write(pcm);
                cacheWriter?.Write(pcm);
            }, cancellation);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _diagnostics?.Invoke($"Song {id} could not be synthesized: {e.Message}");
            throw;
        }
        if (cacheWriter is not null && !cacheWriter.Commit())
            _diagnostics?.Invoke($"Song {id}: the finished render could not be stored in the cache.");
    }
}
