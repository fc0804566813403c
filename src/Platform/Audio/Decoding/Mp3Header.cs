/*
 * Finds the first MP3 frame of a seekable stream and works out format, length, trims and title
 * from it without decoding any sound. Read takes the ID3 tags, then scans for a frame header
 * confirmed by the one after it, and passes it to FromFirstFrame, which looks for a Xing or Info
 * tag inside that frame. Without a usable frame count there, the length is only estimated from the
 * bit rate. IsFrameHeader must accept the bytes before FrameLength or FromFirstFrame use them,
 * since it rules out the table indexes they cannot handle.
 */
using System.Buffers.Binary;
using System.Text;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// What an MP3 file says about itself before decoding: ID3 tags (v2.2-2.4 at the start, v1 at the end), the
/// first frame's format, and from a Xing/Info frame with a LAME tag the exact frame count, encoder delay and
/// padding. Reads at most the first 256 KB and the last 128 bytes.
/// </summary>
public sealed class Mp3Header
{
    /// <summary>
    /// MPEG-1 rates; MPEG-2 halves them and MPEG-2.5 quarters them by shifting, so 44100 becomes
    /// 22050 or 11025.
    /// </summary>
    private static readonly int[] V1Rates = [44100, 48000, 32000];
    private static readonly int[,] Bitrates =
    {
        // MPEG-1 layer III, MPEG-2/2.5 layer III (kbit/s by index)
        { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0 },
        { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0 },
    };

    public int SampleRate { get; private init; }
    public int Channels { get; private init; }
    public int SamplesPerFrame { get; private init; }

    /// <summary>Frames of sound after the trims, or −1 without a frame count in the file.</summary>
    public long TotalFrames { get; private init; } = -1;

    /// <summary>Frames NLayer's output carries before the first real sample.</summary>
    public int SkipFrames { get; private init; }

    /// <summary>Seconds of sound: exact with a LAME/Xing tag, else estimated from the first frame's bit rate.</summary>
    public double Seconds { get; private init; }

    /// <summary>
    /// Also true for tags signed Lavc or Lavf, whose delay and padding are read from the same
    /// place.
    /// </summary>
    public bool HasLameTag { get; private init; }

    /// <summary>File offset of the first frame (past any ID3v2 tag).</summary>
    public int FirstFrameOffset { get; private init; }

    /// <summary>File offset of the LAME tag's three bytes of delay and padding, or −1.</summary>
    public long LameTrimOffset { get; private init; } = -1;
    public AudioTags Tags { get; private init; } = AudioTags.None;

    public static bool Matches(ReadOnlySpan<byte> head) =>
        head.Length >= 3 && (head[..3].SequenceEqual("ID3"u8) || (head.Length >= 4 && IsFrameHeader(head)));

    /// <summary>
    /// Leaves the stream at position 0 on success, and throws AudioFormatException when no frame
    /// header is found in the bytes held.
    /// </summary>
    public static Mp3Header Read(Stream stream)
    {
        long length = stream.Length;
        var head = new byte[(int)Math.Min(length, 256 * 1024)];
        stream.Position = 0;
        stream.ReadExactly(head);
        int at = 0;
        var tags = AudioTags.None;
        if (head.Length >= 10 && head.AsSpan(0, 3).SequenceEqual("ID3"u8))
        {
            int size = Syncsafe(head.AsSpan(6));
            // The stored size leaves out the 10-byte header and the optional 10-byte footer
            // flagged by 0x10. Size bytes 00 00 02 01 mean 2 * 128 + 1 = 257, so the tag ends at
            // 267, or 277 with a footer.
            int end = 10 + size + ((head[5] & 0x10) != 0 ? 10 : 0);
            tags = ReadId3v2(head.AsSpan(0, Math.Min(end, head.Length)));
            at = end;
        }
        // The old tag at the end is consulted only when the first gave no title, and then supplies
        // title and artist together.
        if (tags.Title.Length == 0 && length >= 128)
        {
            var tail = new byte[128];
            stream.Position = length - 128;
            stream.ReadExactly(tail);
            if (tail.AsSpan(0, 3).SequenceEqual("TAG"u8))
                tags = new AudioTags(Latin1(tail.AsSpan(3, 30)), Latin1(tail.AsSpan(33, 30)));
        }
        stream.Position = 0;

        // The first frame: a header whose next frame follows exactly where its length says.
        for (; at + 4 <= head.Length; at++)
        {
            if (!IsFrameHeader(head.AsSpan(at))) continue;
            int frameLength = FrameLength(head.AsSpan(at));
            if (frameLength <= 0) continue;
            int next = at + frameLength;
            // Sync bits also turn up by chance in other data, so a candidate counts only if
            // another header starts where it ends. If that place lies beyond the bytes held, the
            // candidate is accepted unconfirmed.
            if (next + 4 <= head.Length && !IsFrameHeader(head.AsSpan(next))) continue;
            return FromFirstFrame(head.AsSpan(at), at, frameLength, length - at, tags);
        }
        throw new AudioFormatException("no MP3 frames found");
    }

    /// <summary>
    /// The frame span starts at the header but runs on to the end of the bytes held, so anything
    /// read from it has to be limited by frameLength.
    /// </summary>
    private static Mp3Header FromFirstFrame(ReadOnlySpan<byte> frame, int frameOffset, int frameLength, long audioBytes, AudioTags tags)
    {
        int version = (frame[1] >> 3) & 3; // 3 MPEG-1, 2 MPEG-2, 0 MPEG-2.5
        bool mpeg1 = version == 3;
        int rateIndex = (frame[2] >> 2) & 3;
        int rate = V1Rates[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
        bool mono = (frame[3] >> 6) == 3;
        int channels = mono ? 1 : 2;
        int spf = mpeg1 ? 1152 : 576;
        int bitrate = Bitrates[mpeg1 ? 0 : 1, frame[2] >> 4] * 1000;
        // The tag sits after the 4-byte header and the side information, whose size depends on
        // version and channels: in MPEG-1 stereo at 4 + 32 = 36.
        int xing = 4 + (mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17));
        // The answer when no usable tag follows: only the decoder's own delay to skip, no frame
        // count, and an estimated length. 4,000,000 bytes at 128 kbit/s give 250 seconds.
        var result = new Mp3Header
        {
            SampleRate = rate,
            Channels = channels,
            SamplesPerFrame = spf,
            Tags = tags,
            SkipFrames = Mp3Decoder.DecoderDelay,
            FirstFrameOffset = frameOffset,
            Seconds = bitrate > 0 ? audioBytes * 8.0 / bitrate : 0,
        };
        if (frame.Length < xing + 8 || frameLength < xing + 8) return result;
        var tag = frame[xing..Math.Min(frame.Length, frameLength)];
        if (!tag[..4].SequenceEqual("Xing"u8) && !tag[..4].SequenceEqual("Info"u8)) return result;
        uint flags = BinaryPrimitives.ReadUInt32BigEndian(tag[4..]);
        // Optional fields follow the name and flags, each present only if its flag is set, so p
        // must step over them in this order. With all four present it ends at 8 + 4 + 4 + 100 + 4
        // = 120.
        int p = 8;
        long frames = -1;
        if ((flags & 1) != 0 && tag.Length >= p + 4) { frames = BinaryPrimitives.ReadUInt32BigEndian(tag[p..]); p += 4; }
        if ((flags & 2) != 0) p += 4;
        if ((flags & 4) != 0) p += 100;
        if ((flags & 8) != 0) p += 4;
        if (frames <= 0) return result;
        int delay = 0, padding = 0;
        // 24 bytes are needed because the last trim byte is at p + 23.
        bool lame = tag.Length >= p + 24 && (tag.Slice(p, 4).SequenceEqual("LAME"u8) || tag.Slice(p, 4).SequenceEqual("Lavc"u8) || tag.Slice(p, 4).SequenceEqual("Lavf"u8));
        if (lame)
        {
            int d = p + 21;
            // Two 12-bit numbers share three bytes: 24 03 E8 is a delay of 0x240 = 576 and a
            // padding of 0x3E8 = 1000.
            delay = tag[d] << 4 | tag[d + 1] >> 4;
            padding = (tag[d + 1] & 0x0F) << 8 | tag[d + 2];
        }
        // 10000 MPEG-1 frames with those trims leave 11,520,000 - 576 - 1000 = 11,518,424 samples
        // per channel. Trims that leave nothing fall back to the estimate.
        long total = frames * spf - delay - padding;
        if (total <= 0) return result;
        // LameTrimOffset is absolute in the file, because Mp3Decoder zeroes those three bytes
        // before NLayer sees them. SkipFrames adds the tag's delay to the decoder's: 529 + 576 =
        // 1105.
        return new Mp3Header
        {
            SampleRate = rate,
            Channels = channels,
            SamplesPerFrame = spf,
            Tags = tags,
            HasLameTag = lame,
            TotalFrames = total,
            SkipFrames = Mp3Decoder.DecoderDelay + delay,
            FirstFrameOffset = frameOffset,
            LameTrimOffset = lame ? frameOffset + xing + p + 21 : -1,
            Seconds = (double)total / rate,
        };
    }

    /// <summary>
    /// Needs at least three bytes. FF FB 90 passes as MPEG-1 layer III with bit rate index 9, 128
    /// kbit/s, at 44100 Hz.
    /// </summary>
    internal static bool IsFrameHeader(ReadOnlySpan<byte> b) =>
        b[0] == 0xFF && (b[1] & 0xE0) == 0xE0
        && ((b[1] >> 3) & 3) != 1       // version not reserved
        && ((b[1] >> 1) & 3) == 1       // layer III
        && (b[2] >> 4) is not (0 or 15) // a real bit rate (free format is not supported)
        && ((b[2] >> 2) & 3) != 3;      // rate not reserved

    internal static int FrameLength(ReadOnlySpan<byte> b)
    {
        int version = (b[1] >> 3) & 3;
        bool mpeg1 = version == 3;
        int rate = V1Rates[(b[2] >> 2) & 3] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
        int bitrate = Bitrates[mpeg1 ? 0 : 1, b[2] >> 4] * 1000;
        int padding = (b[2] >> 1) & 1;
        // Length in bytes, header included: samples per frame / 8 * bit rate / sample rate,
        // rounded down. 128 kbit/s at 44100 Hz gives 417, or 418 with the padding byte.
        return (mpeg1 ? 144 : 72) * bitrate / rate + padding;
    }

    /// <summary>
    /// Seven bits per byte, highest first; the top bit of each is ignored.
    /// </summary>
    private static int Syncsafe(ReadOnlySpan<byte> b) => (b[0] & 0x7F) << 21 | (b[1] & 0x7F) << 14 | (b[2] & 0x7F) << 7 | (b[3] & 0x7F);

    /// <summary>
    /// Walks the tag's frames and keeps the first non-empty title and artist. The span must hold at
    /// least the 10-byte tag header.
    /// </summary>
    private static AudioTags ReadId3v2(ReadOnlySpan<byte> tag)
    {
        int major = tag[3];
        string title = "", artist = "";
        int at = 10;
        int idLength = major == 2 ? 3 : 4;
        int headerLength = major == 2 ? 6 : 10;
        while (at + headerLength <= tag.Length)
        {
            var id = tag.Slice(at, idLength);
            // A zero where a name should start means the rest of the tag is padding.
            if (id[0] == 0) break;
            // Version 2.2 has three-byte sizes, 2.4 seven bits per byte and the others plain 32
            // bits, capped so the cast cannot turn negative.
            int size = major switch
            {
                2 => tag[at + 3] << 16 | tag[at + 4] << 8 | tag[at + 5],
                4 => Syncsafe(tag[(at + 4)..]),
                _ => (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(tag[(at + 4)..]), int.MaxValue),
            };
            // An empty frame or one reaching past the tag ends the walk, keeping what was found so
            // far. Subtracting on the right avoids overflow for huge sizes.
            if (size <= 0 || size > tag.Length - at - headerLength) break;
            var body = tag.Slice(at + headerLength, size);
            bool isTitle = id.SequenceEqual("TIT2"u8) || id.SequenceEqual("TT2"u8);
            bool isArtist = id.SequenceEqual("TPE1"u8) || id.SequenceEqual("TP1"u8);
            if (isTitle && title.Length == 0) title = TextFrame(body);
            else if (isArtist && artist.Length == 0) artist = TextFrame(body);
            at += headerLength + size;
        }
        return new AudioTags(title, artist);
    }

    private static string TextFrame(ReadOnlySpan<byte> body)
    {
        if (body.Length < 2) return "";
        var text = body[1..];
        // The first byte names the encoding. For 1 the byte order mark decides: text is decoded as
        // little-endian, then again as big-endian if the mark says so. Without a mark,
        // little-endian stands.
        string value = body[0] switch
        {
            1 => Encoding.Unicode.GetString(StripBom(text, out bool bigEndian)) is var s && bigEndian ? Encoding.BigEndianUnicode.GetString(StripBom(text, out _)) : s,
            2 => Encoding.BigEndianUnicode.GetString(text),
            3 => Encoding.UTF8.GetString(text),
            _ => Encoding.Latin1.GetString(text),
        };
        // Text may be zero-terminated or hold several values split by zeros; only the part before
        // the first is kept.
        int nul = value.IndexOf('\0', StringComparison.Ordinal);
        return AudioTags.Clean(nul >= 0 ? value[..nul] : value);
    }

    private static ReadOnlySpan<byte> StripBom(ReadOnlySpan<byte> text, out bool bigEndian)
    {
        bigEndian = text.Length >= 2 && text[0] == 0xFE && text[1] == 0xFF;
        bool bom = text.Length >= 2 && ((text[0] == 0xFF && text[1] == 0xFE) || bigEndian);
        var rest = bom ? text[2..] : text;
        // Drops an odd last byte, so only whole 16-bit units are decoded: FF FE 41 00 00 leaves 41
        // 00.
        return rest[..(rest.Length & ~1)];
    }

    private static string Latin1(ReadOnlySpan<byte> field)
    {
        // Fields have a fixed 30 bytes, so a shorter text ends at its first zero and a full one
        // has none.
        int nul = field.IndexOf((byte)0);
        return AudioTags.Clean(Encoding.Latin1.GetString(nul >= 0 ? field[..nul] : field));
    }
}
