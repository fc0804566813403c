/*
 * Turns a rendered clip into a WAV stream: a 44-byte header, then the samples in chunks. Sizes are
 * worked out from the frame count before anything is written, so the output need not be seekable.
 * The stream is left open for the caller.
 */
using System.Buffers.Binary;
using Floatline.Platform.Audio;

namespace Floatline.Content.Music;

/// <summary>Writes a clip as a 16-bit PCM WAV file.</summary>
public static class WaveFile
{
    /// <summary>Writes the clip's samples (they must be rendered) to <paramref name="output"/>.</summary>
    public static void Write(Stream output, AudioClip clip)
    {
        // Both checks come before the first write, so a refused clip leaves the output untouched.
        if (!clip.IsRendered) throw new InvalidOperationException($"Clip '{clip.Name}' is not fully rendered.");
        int channels = clip.Channels;
        long dataBytes = (long)clip.FrameCount * channels * 2;
        // The header stores sizes in 32 bits, and the RIFF size adds 36 to the data; a larger clip
        // would wrap round.
        if (dataBytes > uint.MaxValue - 44) throw new InvalidOperationException($"Clip '{clip.Name}' is too long for a WAV file.");
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);                         // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], clip.SampleRate * channels * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));       // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
        output.Write(header);

        const int framesPerChunk = 8192;
        var floats = new float[framesPerChunk * channels];
        var bytes = new byte[floats.Length * 2];
        for (int frame = 0; frame < clip.FrameCount; frame += framesPerChunk)
        {
            // The last chunk may be short: 20000 frames go out as 8192, 8192 and 3616.
            int frames = Math.Min(framesPerChunk, clip.FrameCount - frame);
            var chunk = floats.AsSpan(0, frames * channels);
            clip.CopyTo(frame, chunk);
            // Clamping stops loud samples from overflowing the 16-bit range; 1 becomes 32767 and
            // −1 becomes −32767.
            for (int i = 0; i < chunk.Length; i++)
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), (short)MathF.Round(Math.Clamp(chunk[i], -1f, 1f) * 32767f));
            output.Write(bytes, 0, chunk.Length * 2);
        }
    }
}
