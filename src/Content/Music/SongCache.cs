using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Floatline.Content.Music;

/// <summary>
/// Finished song renders on disk, one file per song and score fingerprint: a small header (magic,
/// frames, channels, rate) and 16-bit little-endian samples. Files are written under a temporary name
/// and moved into place when complete, so a reader never sees half a song; a file whose header or size
/// does not match is ignored (and replaced by the next render).
/// </summary>
internal sealed class SongCache
{
    private static ReadOnlySpan<byte> Magic => "FLSONG01"u8;
    private const int HeaderSize = 8 + 4 + 4 + 4;

    private readonly string _folder;

    public SongCache(string folder) => _folder = folder;

    public string PathFor(int id, string fingerprint) => System.IO.Path.Combine(_folder, $"song{id}-{fingerprint}.pcm");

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
                || BinaryPrimitives.ReadInt32LittleEndian(header[16..]) != Dsp.Rate)
            {
                stream.Dispose();
                return null;
            }
            return stream;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Reads a cached render's samples chunk by chunk into <paramref name="sink"/>.</summary>
    public static void ReadSamples(FileStream stream, Action<ReadOnlySpan<short>> sink, CancellationToken cancellation)
    {
        var bytes = new byte[1 << 16];
        var samples = new short[bytes.Length / 2];
        int carry = 0;
        while (true)
        {
            cancellation.ThrowIfCancellationRequested();
            int read = stream.Read(bytes, carry, bytes.Length - carry);
            if (read == 0) break;
            int total = carry + read;
            int whole = total / 4 * 4; // whole stereo frames
            var span = MemoryMarshal.Cast<byte, short>(bytes.AsSpan(0, whole));
            if (!BitConverter.IsLittleEndian)
                for (int i = 0; i < span.Length; i++) samples[i] = BinaryPrimitives.ReverseEndianness(span[i]);
            else span.CopyTo(samples);
            sink(samples.AsSpan(0, span.Length));
            carry = total - whole;
            if (carry > 0) Array.Copy(bytes, whole, bytes, 0, carry);
        }
    }

    /// <summary>Starts writing a render; <see cref="Writer.Commit"/> puts it in place, disposing without it throws it away.</summary>
    public Writer? BeginWrite(int id, string fingerprint, int frameCount)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            var target = PathFor(id, fingerprint);
            var temp = target + $".{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
            Span<byte> header = stackalloc byte[HeaderSize];
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], frameCount);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], 2);
            BinaryPrimitives.WriteInt32LittleEndian(header[16..], Dsp.Rate);
            stream.Write(header);
            return new Writer(this, id, stream, temp, target);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Removes renders of the song made from other versions of its score.</summary>
    private void DeleteOthers(int id, string keep)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(_folder, $"song{id}-*.pcm"))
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
        private readonly byte[] _bytes = new byte[1 << 16];
        private bool _failed, _done;

        public Writer(SongCache cache, int id, FileStream stream, string temp, string target)
        {
            _cache = cache;
            _id = id;
            _stream = stream;
            _temp = temp;
            _target = target;
        }

        public void Write(ReadOnlySpan<short> samples)
        {
            if (_failed) return;
            try
            {
                while (samples.Length > 0)
                {
                    int n = Math.Min(samples.Length, _bytes.Length / 2);
                    for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(2 * i), samples[i]);
                    _stream.Write(_bytes, 0, 2 * n);
                    samples = samples[n..];
                }
            }
            catch (IOException) { _failed = true; }
        }

        /// <summary>Puts the finished file in place. False when it could not be written (a full disk): the song just is not cached.</summary>
        public bool Commit()
        {
            if (_failed) return false;
            try
            {
                _stream.Flush();
                _stream.Dispose();
                File.Move(_temp, _target, overwrite: true);
                _done = true;
                _cache.DeleteOthers(_id, _target);
                return true;
            }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
        }

        public void Dispose()
        {
            _stream.Dispose();
            if (_done) return;
            try { File.Delete(_temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
