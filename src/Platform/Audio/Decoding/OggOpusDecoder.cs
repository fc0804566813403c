/*
 * Decodes an Ogg Opus stream to interleaved float samples, one packet at a time. Open finds the
 * last granule position, then takes the header and tags packets from the page reader, which leaves
 * it at the first audio packet. Read decodes each packet into one reused buffer and copies from
 * it, so a packet may span several calls. Two countdowns, frames still to skip and frames still to
 * deliver, carry the trimming from call to call.
 */
using System.Buffers.Binary;
using Concentus;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// Ogg Opus (RFC 7845): packets from <see cref="OggPageReader"/>, decoded by Concentus's managed decoder at
/// 48 kHz. The header's pre-skip is dropped from the start and the last page's granule position trims the
/// end, so the output has exactly the encoded length; the header's output gain is applied.
/// </summary>
public sealed class OggOpusDecoder : AudioDecoder
{
    private const int MaxFrame = 5760; // 120 ms at 48 kHz

    private readonly Stream _stream;
    private readonly OggPageReader _pages;
    private readonly IOpusDecoder _decoder;
    private readonly float _gain;
    private readonly float[] _frame;
    private int _skipLeft;
    private long _framesLeft;
    /// <summary>
    /// Both count frames per channel, not samples; the buffer is used up when _frameRead reaches
    /// _frameLength.
    /// </summary>
    private int _frameLength, _frameRead;


    private OggOpusDecoder(Stream stream, OggPageReader pages, int channels, int preSkip, float gain, long total, AudioTags tags)
    {
        _stream = stream;
        _pages = pages;
        Channels = channels;
        SampleRate = 48000;
        _skipLeft = preSkip;
        _gain = gain;
        DeclaredFrames = total;
        _framesLeft = total;
        Tags = tags;
        _frame = new float[MaxFrame * channels];
        OpusCodecFactory.AttemptToUseNativeLibrary = false; // the managed decoder gives the same samples on every machine
        _decoder = OpusCodecFactory.CreateDecoder(48000, channels);
    }

    /// <summary>
    /// A page header of 27 bytes plus one lacing byte puts the first packet at offset 28, so its
    /// 8-byte signature needs 36 bytes.
    /// </summary>
    public static bool Matches(ReadOnlySpan<byte> head) =>
        head.Length >= 36 && head[..4].SequenceEqual("OggS"u8) && head.Slice(28, 8).SequenceEqual("OpusHead"u8);

    public static OggOpusDecoder Open(Stream stream)
    {
        // Done before the page reader starts, as it seeks to the tail and then restores the
        // position. A stream that cannot seek reports no end and is refused.
        long last = OggPageReader.LastGranule(stream, out bool ended);
        if (!ended) throw new AudioFormatException("the file ends before its sound does");
        var pages = new OggPageReader(stream);
        var head = pages.NextPacket() ?? throw new AudioFormatException("it has no Opus header");
        if (head.Length < 19 || !head.AsSpan(0, 8).SequenceEqual("OpusHead"u8)) throw new AudioFormatException("its Opus header is damaged");
        // Only the upper four bits must be zero, so versions 0 to 15 pass.
        if (head[8] >> 4 != 0) throw new AudioFormatException("its Opus version is unknown");
        int channels = head[9];
        int preSkip = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(10));
        short gainQ8 = BinaryPrimitives.ReadInt16LittleEndian(head.AsSpan(16));
        int family = head[18];
        if (family != 0 || channels is < 1 or > 2) throw new AudioFormatException("surround Opus is not supported");
        var tagsPacket = pages.NextPacket() ?? throw new AudioFormatException("it has no Opus tags");
        var tags = tagsPacket.Length >= 8 && tagsPacket.AsSpan(0, 8).SequenceEqual("OpusTags"u8)
            ? VorbisComments.Parse(tagsPacket.AsSpan(8))
            : throw new AudioFormatException("its Opus tags are damaged");
        // With a last granule of 48312 and a pre-skip of 312, 48000 frames remain, one second.
        long total = last - preSkip;
        if (total <= 0) throw new AudioFormatException("it holds no sound");
        // The gain is in 1/256 dB: -1536 is -6 dB, giving 10^-0.3, about 0.5.
        float gain = MathF.Pow(10f, gainQ8 / (20f * 256f));
        return new OggOpusDecoder(stream, pages, channels, preSkip, gain, total, tags);
    }

    public override int Read(Span<float> destination)
    {
        int written = 0;
        int channels = Channels;
        // Only whole frames are written, so a destination shorter than one frame gets 0.
        while (written + channels <= destination.Length && _framesLeft > 0)
        {
            if (_frameRead >= _frameLength)
            {
                var packet = _pages.NextPacket();
                if (packet is null) break;
                int frames;
                try { frames = _decoder.Decode(packet, _frame, MaxFrame, false); }
                catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException or OverflowException)
                {
                    throw new AudioFormatException("an Opus packet is damaged", e);
                }
                if (frames < 0) throw new AudioFormatException("an Opus packet is damaged");
                _frameLength = frames;
                // A pre-skip can outlast a packet: 1000 against 960-frame packets drops the first
                // whole and 40 frames of the second. The continue then fetches another packet if
                // nothing is left.
                _frameRead = Math.Min(frames, _skipLeft);
                _skipLeft -= _frameRead;
                continue;
            }
            // The last limit, _framesLeft, cuts the final packet's padding.
            int take = (int)Math.Min(Math.Min(_frameLength - _frameRead, (destination.Length - written) / channels), _framesLeft);
            var source = _frame.AsSpan(_frameRead * channels, take * channels);
            for (int i = 0; i < source.Length; i++) destination[written + i] = Math.Clamp(source[i] * _gain, -1f, 1f);
            written += source.Length;
            _frameRead += take;
            _framesLeft -= take;
        }
        return written;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _decoder.Dispose();
            // The decoder owns the stream given to Open and closes it here.
            _stream.Dispose();
        }
        base.Dispose(disposing);
    }
}
