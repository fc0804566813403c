using System.Buffers.Binary;
using System.Text;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>Reads a Vorbis comment block (vendor, then "KEY=value" texts with little-endian lengths), as Opus and FLAC carry it.</summary>
internal static class VorbisComments
{
    /// <summary>The tags in <paramref name="block"/>; whatever does not fit the block's own lengths is ignored.</summary>
    public static AudioTags Parse(ReadOnlySpan<byte> block)
    {
        var comments = new List<string>();
        if (block.Length < 8) return AudioTags.None;
        uint vendor = BinaryPrimitives.ReadUInt32LittleEndian(block);
        if (vendor > block.Length - 8) return AudioTags.None;
        int at = 4 + (int)vendor;
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(block[at..]);
        at += 4;
        for (uint i = 0; i < count && at + 4 <= block.Length; i++)
        {
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(block[at..]);
            at += 4;
            if (length > block.Length - at) break;
            comments.Add(Encoding.UTF8.GetString(block.Slice(at, (int)length)));
            at += (int)length;
        }
        return AudioTags.FromComments(comments);
    }
}
