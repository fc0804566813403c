using NVorbis;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// Ogg Vorbis through NVorbis. NVorbis trims the start and end by the granule positions itself; before it
/// runs, every page's CRC is checked with <see cref="OggPageReader"/>, since NVorbis passes over a damaged
/// page quietly and would play a gap.
/// </summary>
public sealed class OggVorbisDecoder : AudioDecoder
{
    private readonly VorbisReader _reader;
    private long _framesLeft;

    public AudioTags Tags { get; }

    private OggVorbisDecoder(VorbisReader reader, long total)
    {
        _reader = reader;
        Channels = reader.Channels;
        SampleRate = reader.SampleRate;
        DeclaredFrames = total;
        _framesLeft = total;
        Tags = new AudioTags(AudioTags.Clean(reader.Tags.Title ?? ""), AudioTags.Clean(reader.Tags.Artist ?? ""));
    }

    public static bool Matches(ReadOnlySpan<byte> head) =>
        head.Length >= 35 && head[..4].SequenceEqual("OggS"u8) && head[28] == 1 && head.Slice(29, 6).SequenceEqual("vorbis"u8);

    public static OggVorbisDecoder Open(Stream stream)
    {
        var pages = new OggPageReader(stream);
        while (pages.NextPacket() is not null)
        {
            // Reads the whole stream once: CRCs and the end-of-stream mark.
        }
        long total = pages.Granule;
        stream.Position = 0;
        VorbisReader reader;
        try { reader = new VorbisReader(stream, closeOnDispose: true); }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or IndexOutOfRangeException or InvalidOperationException)
        {
            throw new AudioFormatException("its Vorbis headers are damaged", e);
        }
        if (reader.Channels is < 1 or > 8 || reader.SampleRate is < 4000 or > 384000 || total <= 0)
        {
            reader.Dispose();
            throw new AudioFormatException("its Vorbis headers are damaged");
        }
        return new OggVorbisDecoder(reader, total);
    }

    public override int Read(Span<float> destination)
    {
        int channels = Channels;
        int frames = (int)Math.Min(destination.Length / channels, _framesLeft);
        if (frames <= 0) return 0;
        int read;
        try { read = _reader.ReadSamples(destination[..(frames * channels)]); }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or IndexOutOfRangeException or InvalidOperationException)
        {
            throw new AudioFormatException("a Vorbis packet is damaged", e);
        }
        read -= read % channels;
        _framesLeft -= read / channels;
        for (int i = 0; i < read; i++)
        {
            float s = destination[i];
            destination[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return read;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) _reader.Dispose();
        base.Dispose(disposing);
    }
}
