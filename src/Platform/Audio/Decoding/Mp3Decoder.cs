using NLayer;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// MP3 through NLayer. The encoder's delay and padding come from the LAME tag (<see cref="Mp3Header"/>).
/// NLayer trims by that tag itself but forgets its own synthesis delay of 529 samples, so it starts 529
/// samples late and cuts the song's last 529 samples off as padding. So NLayer is shown the file with the
/// tag's delay and padding read as zero, and this decoder drops encoder delay + 529 from the start and
/// stops at the tag's length: the song starts on its first real sample and ends on its last. Without a LAME
/// tag only the decoder's delay is dropped.
/// </summary>
public sealed class Mp3Decoder : AudioDecoder
{
    /// <summary>Samples the layer III synthesis filter bank lags behind its input.</summary>
    public const int DecoderDelay = 529;

    private readonly MpegFile _file;
    private int _skipLeft;
    private long _framesLeft;
    private readonly float[] _scratch = new float[4096];


    /// <summary>Largest file read whole into memory so its frames can be decoded in pieces (a 20-minute song at 320 kbit/s is 48 MB).</summary>
    private const long MaxHeldBytes = 64L << 20;

    private readonly Mp3PieceDecoder? _pieces;

    private Mp3Decoder(MpegFile file, Mp3Header header, Mp3PieceDecoder? pieces)
    {
        _file = file;
        _pieces = pieces;
        SampleRate = header.SampleRate;
        Channels = header.Channels;
        Tags = header.Tags;
        _skipLeft = header.SkipFrames;
        DeclaredFrames = header.TotalFrames;
        _framesLeft = header.TotalFrames > 0 ? header.TotalFrames : long.MaxValue;
    }

    /// <summary>Whether the file was decoded in pieces to the end, without falling back to one stream (tests).</summary>
    internal bool DecodedInPieces => _pieces is { FellBack: false };

    public static Mp3Decoder Open(Stream stream) => Open(stream, Mp3PieceDecoder.DefaultPieceFrames, PieceDecoder.DefaultWorkers);

    /// <param name="pieceFrames">Frames per piece decoded on a worker; 0 decodes in one stream.</param>
    internal static Mp3Decoder Open(Stream stream, int pieceFrames, int workers)
    {
        var header = Mp3Header.Read(stream);
        stream.Position = 0;
        // A file small enough to hold is read once, its LAME tag's trims masked in the copy, and its frames may be decoded in pieces.
        byte[]? bytes = null;
        if (pieceFrames > 0 && workers > 1 && stream.Length <= MaxHeldBytes)
        {
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            if (header.LameTrimOffset >= 0 && header.LameTrimOffset + 3 <= bytes.Length) Array.Clear(bytes, (int)header.LameTrimOffset, 3);
            stream.Dispose();
        }
        Stream source = bytes is not null ? new ReadBudgetStream(new MemoryStream(bytes, writable: false))
            : header.LameTrimOffset >= 0 ? new MaskedStream(stream, header.LameTrimOffset, 3) : stream;
        MpegFile file;
        try { file = new MpegFile(source); }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or IndexOutOfRangeException or InvalidOperationException or NullReferenceException)
        {
            throw new AudioFormatException("its MP3 frames are damaged", e);
        }
        if (file.SampleRate != header.SampleRate || file.Channels != header.Channels)
        {
            file.Dispose();
            throw new AudioFormatException("its MP3 frames disagree with each other");
        }
        var pieces = bytes is null ? null : Mp3PieceDecoder.TryCreate(bytes, header.FirstFrameOffset, header.Channels, file, pieceFrames, workers);
        return new Mp3Decoder(file, header, pieces);
    }

    public override int Read(Span<float> destination)
    {
        int channels = Channels;
        int written = 0;
        while (written + channels <= destination.Length && _framesLeft > 0)
        {
            int want = Math.Min(destination.Length - written, _scratch.Length);
            if (_skipLeft > 0) want = Math.Min(want, _skipLeft * channels);
            want -= want % channels;
            int read;
            try { read = _pieces?.ReadSamples(_scratch, 0, want) ?? _file.ReadSamples(_scratch, 0, want); }
            catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or IndexOutOfRangeException or InvalidOperationException or NullReferenceException)
            {
                throw new AudioFormatException("an MP3 frame is damaged", e);
            }
            read -= read % channels;
            if (read <= 0) break;
            int frames = read / channels;
            if (_skipLeft > 0)
            {
                _skipLeft -= frames;
                continue;
            }
            frames = (int)Math.Min(frames, _framesLeft);
            for (int i = 0; i < frames * channels; i++)
            {
                float s = _scratch[i];
                destination[written + i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
            }
            written += frames * channels;
            _framesLeft -= frames;
        }
        if (written == 0 && DeclaredFrames > 0 && _framesLeft > DecoderDelay + 1152)
            throw new AudioFormatException("the file ends before its sound does");
        return written;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _pieces?.Dispose();
            _file.Dispose();
        }
        base.Dispose(disposing);
    }

    /// <summary>A read-only view of a stream with a few bytes read as zero.</summary>
    private sealed class MaskedStream : Stream
    {
        private readonly Stream _inner;
        private readonly long _from, _to;

        public MaskedStream(Stream inner, long offset, int count)
        {
            _inner = inner;
            _from = offset;
            _to = offset + count;
        }

        public override bool CanRead => true;
        public override bool CanSeek => _inner.CanSeek;
        public override bool CanWrite => false;
        public override long Length => _inner.Length;
        public override long Position { get => _inner.Position; set => _inner.Position = value; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            long start = _inner.Position;
            int n = _inner.Read(buffer, offset, count);
            for (long p = Math.Max(start, _from); p < Math.Min(start + n, _to); p++) buffer[offset + (p - start)] = 0;
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin) => _inner.Seek(offset, origin);
        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) _inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
