using System.Buffers.Binary;
using Floatline.Platform.Audio;

namespace Floatline.Content.Music;

/// <summary>
/// Finished song renders on disk, one file per song and score fingerprint: a small header (magic,
/// frames, channels, rate, a checksum of the samples) and 16-bit little-endian samples. Files are
/// written under a temporary name and moved into place when complete, so a reader never sees half a
/// song; a file whose header, size or checksum does not match is ignored (and replaced by the next
/// render). Temporary files of a process that is gone are removed when the cache opens, and ones still
/// being written when the game shuts down are removed then. The folder is kept under
/// <see cref="MaxBytes"/> by removing the renders used least recently.
/// </summary>
internal sealed class SongCache
{
    private static ReadOnlySpan<byte> Magic => "FLSONG03"u8;
    private const int HeaderSize = 8 + 4 + 4 + 4 + 8;

    /// <summary>The default size cap: about four hours of music.</summary>
    public const long DefaultMaxBytes = 1L << 30;

    private readonly string _folder;
    private readonly HashSet<string> _writing = new();

    public SongCache(string folder, long maxBytes = DefaultMaxBytes)
    {
        _folder = folder;
        _maxBytes = maxBytes;
        RemoveStaleTemporaries();
    }

    private long _maxBytes;

    /// <summary>Most the finished renders may take together; past it the least recently used go (a lower cap trims at once).</summary>
    public long MaxBytes
    {
        get => Interlocked.Read(ref _maxBytes);
        set
        {
            Interlocked.Exchange(ref _maxBytes, Math.Max(0, value));
            Trim(keep: "");
        }
    }

    /// <summary>
    /// The renders' file ending. Renders of the earlier format (".pcm", a byte-by-byte checksum) are another
    /// ending, so a build of either format never takes the other's files for damage and renders again and
    /// again; an earlier render of a song goes when the song is rendered in this format, and until then it
    /// counts against the cap like any other.
    /// </summary>
    private const string Ending = ".pcm3", EarlierEnding = ".pcm";

    public string PathFor(int id, string fingerprint) => System.IO.Path.Combine(_folder, $"song{id}-{fingerprint}{Ending}");

    private IEnumerable<string> Renders(string pattern) =>
        Directory.EnumerateFiles(_folder, pattern + Ending).Concat(Directory.EnumerateFiles(_folder, pattern + EarlierEnding));

    /// <summary>Opens a complete cached render, or none.</summary>
    public FileStream? OpenRead(int id, string fingerprint, int frameCount)
    {
        var path = PathFor(id, fingerprint);
        try
        {
            if (!File.Exists(path)) return null;
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (stream.Length != HeaderSize + frameCount * 4L || stream.Read(header) != HeaderSize || !header[..8].SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != frameCount
                || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != 2
                || BinaryPrimitives.ReadInt32LittleEndian(header[16..]) != Dsp.Rate
                || !PcmChecksum.RestMatches(stream, BinaryPrimitives.ReadUInt64LittleEndian(header[20..])))
            {
                stream.Dispose();
                return null;
            }
            stream.Position = HeaderSize;
            // Used now: the size cap removes the renders used least recently first.
            try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return stream;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Has the clip being written play the opened render's samples from the file, mapped; false when it cannot.</summary>
    public static bool PlayFrom(FileStream stream, AudioClipWriter writer) => writer.PlayFrom(stream, HeaderSize);

    /// <summary>Reads a cached render's samples chunk by chunk into <paramref name="sink"/>.</summary>
    public static void ReadSamples(FileStream stream, Action<ReadOnlySpan<short>> sink, CancellationToken cancellation) =>
        PcmFileReader.ReadFrames(stream, 2, sink, cancellation);

    /// <summary>Starts writing a render; <see cref="Writer.Commit"/> puts it in place, disposing without it throws it away.</summary>
    public Writer? BeginWrite(int id, string fingerprint, int frameCount)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            var target = PathFor(id, fingerprint);
            var temp = target + $".{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1 << 16);
            lock (_writing) _writing.Add(temp);
            Span<byte> header = stackalloc byte[HeaderSize];
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], frameCount);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], 2);
            BinaryPrimitives.WriteInt32LittleEndian(header[16..], Dsp.Rate);
            stream.Write(header); // the checksum is filled in when the render is complete
            return new Writer(this, id, stream, temp, target);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Removes every file still being written (the game is shutting down and its renders will not finish),
    /// so no temporary file outlives the process.
    /// </summary>
    public void AbandonWrites()
    {
        string[] temps;
        lock (_writing) temps = _writing.ToArray();
        foreach (var temp in temps) TryDelete(temp);
    }

    private void Finished(string temp)
    {
        lock (_writing) _writing.Remove(temp);
    }

    /// <summary>Temporary files whose writer (named by process id) is no longer running: left by a crash or a kill.</summary>
    private void RemoveStaleTemporaries()
    {
        try
        {
            if (!Directory.Exists(_folder)) return;
            foreach (var file in Directory.EnumerateFiles(_folder, "song*.tmp"))
            {
                var parts = System.IO.Path.GetFileName(file).Split('.');
                if (parts.Length >= 4 && int.TryParse(parts[^3], out int pid) && pid != Environment.ProcessId && IsRunning(pid)) continue;
                TryDelete(file);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Removes the renders used least recently until the finished ones fit in <see cref="MaxBytes"/>; <paramref name="keep"/> stays.</summary>
    private void Trim(string keep)
    {
        try
        {
            var files = Renders("song*").Select(f => new FileInfo(f)).OrderBy(f => f.LastWriteTimeUtc).ToList();
            long total = files.Sum(f => f.Length);
            foreach (var file in files)
            {
                if (total <= MaxBytes) break;
                if (keep.Length > 0 && string.Equals(file.FullName, System.IO.Path.GetFullPath(keep), StringComparison.Ordinal)) continue;
                total -= file.Length;
                TryDelete(file.FullName);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Removes renders of the song made from other versions of its score, or in the earlier format.</summary>
    private void DeleteOthers(int id, string keep)
    {
        try
        {
            foreach (var file in Renders($"song{id}-*").ToList())
                if (!string.Equals(file, keep, StringComparison.Ordinal)) File.Delete(file);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    internal sealed class Writer : IDisposable
    {
        private readonly SongCache _cache;
        private readonly int _id;
        private readonly FileStream _stream;
        private readonly string _temp, _target;
        private readonly PcmSampleWriter _samples;
        private bool _failed, _done;

        public Writer(SongCache cache, int id, FileStream stream, string temp, string target)
        {
            _cache = cache;
            _id = id;
            _stream = stream;
            _temp = temp;
            _target = target;
            _samples = new PcmSampleWriter(stream);
        }

        public void Write(ReadOnlySpan<short> samples)
        {
            if (_failed) return;
            try { _samples.Write(samples); }
            catch (IOException) { _failed = true; }
            catch (ObjectDisposedException) { _failed = true; }
        }

        /// <summary>Puts the finished file in place. False when it could not be written (a full disk): the song just is not cached.</summary>
        public bool Commit()
        {
            if (_failed) return false;
            try
            {
                Span<byte> sum = stackalloc byte[8];
                BinaryPrimitives.WriteUInt64LittleEndian(sum, _samples.Checksum);
                _stream.Position = HeaderSize - 8;
                _stream.Write(sum);
                _stream.Flush();
                _stream.Dispose();
                // Abandoned while it finished (shutdown): the file is gone and the move fails.
                File.Move(_temp, _target, overwrite: true);
                _done = true;
                _cache.Finished(_temp);
                _cache.DeleteOthers(_id, _target);
                _cache.Trim(_target);
                return true;
            }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
            catch (ObjectDisposedException) { return false; }
        }

        public void Dispose()
        {
            _stream.Dispose();
            if (_done) return;
            TryDelete(_temp);
            _cache.Finished(_temp);
        }
    }
}
