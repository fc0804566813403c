using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Floatline.Platform.Audio.Decoding;

/// <summary>
/// The one way in for audio files: picks the decoder by the file's first bytes (not its name), reads headers
/// for a quick listing (<see cref="Probe"/>), or decodes a whole file once (<see cref="Decode"/>). Nothing
/// here throws for a bad file: every failure, from a missing file to damaged data, comes back as a reason.
/// </summary>
public static class AudioFileDecoder
{
    /// <summary>Changes whenever a decoder's output changes; cached decodes and analyses carry it.</summary>
    public const int Version = 1;

    /// <summary>Sample rates a file may declare; outside them a header is damaged (and a resampler would multiply it).</summary>
    public const int MinRate = 4000, MaxRate = 384000;

    /// <summary>File name endings that are offered as music.</summary>
    public static readonly string[] Extensions = [".ogg", ".oga", ".mp3", ".opus", ".flac", ".wav"];

    public static bool HasAudioExtension(string path)
    {
        var ext = Path.GetExtension(path);
        foreach (var e in Extensions)
            if (ext.Equals(e, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The format of <paramref name="head"/>, the first bytes of a file (64 are enough).</summary>
    public static AudioFileFormat Detect(ReadOnlySpan<byte> head)
    {
        if (WavDecoder.Matches(head)) return AudioFileFormat.Wav;
        if (FlacDecoder.Matches(head)) return AudioFileFormat.Flac;
        if (OggVorbisDecoder.Matches(head)) return AudioFileFormat.OggVorbis;
        if (OggOpusDecoder.Matches(head)) return AudioFileFormat.OggOpus;
        if (head.Length >= 10 && head[..3].SequenceEqual("ID3"u8))
        {
            // FLAC files sometimes carry an ID3 tag in front; look past it.
            int size = (head[6] & 0x7F) << 21 | (head[7] & 0x7F) << 14 | (head[8] & 0x7F) << 7 | (head[9] & 0x7F);
            return size + 10 + 4 <= head.Length && FlacDecoder.Matches(head[(size + 10)..]) ? AudioFileFormat.Flac : AudioFileFormat.Mp3;
        }
        if (Mp3Header.Matches(head)) return AudioFileFormat.Mp3;
        return AudioFileFormat.Unknown;
    }

    /// <summary>Opens a decoder for <paramref name="path"/>, or gives the reason it cannot.</summary>
    public static AudioDecoder? Open(string path, out AudioFileFormat format, out AudioTags tags, out string? error)
    {
        format = AudioFileFormat.Unknown;
        tags = AudioTags.None;
        FileStream file;
        try
        {
            error = NotARegularFile(path);
            if (error is not null) return null;
#pragma warning disable CA2000 // the decoder owns the file, and disposes it on every failure
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
#pragma warning restore CA2000
        }
        catch (Exception e) when (Recoverable.Is(e))
        {
            error = Reason(e);
            return null;
        }
        return Open(file, out format, out tags, out error);
    }

    /// <summary>Opens a decoder over <paramref name="file"/> (seekable; the decoder owns it), or gives the reason it cannot.</summary>
    internal static AudioDecoder? Open(Stream file, out AudioFileFormat format, out AudioTags tags, out string? error)
    {
        format = AudioFileFormat.Unknown;
        tags = AudioTags.None;
        Stream? stream = null;
        try
        {
            stream = new ReadBudgetStream(file);
            format = DetectStream(stream);
            AudioDecoder decoder;
            switch (format)
            {
                case AudioFileFormat.Wav: decoder = WavDecoder.Open(stream); break;
                case AudioFileFormat.Flac:
                    SkipId3(stream);
                    decoder = FlacDecoder.Open(stream);
                    break;
                case AudioFileFormat.OggVorbis: decoder = OggVorbisDecoder.Open(stream); break;
                case AudioFileFormat.OggOpus: decoder = OggOpusDecoder.Open(stream); break;
                case AudioFileFormat.Mp3: decoder = Mp3Decoder.Open(stream); break;
                default:
                    stream.Dispose();
                    error = "not a sound file the game can read";
                    return null;
            }
            tags = decoder.Tags;
            error = null;
            return decoder;
        }
        catch (Exception e) when (Recoverable.Is(e)) // a damaged file may make any decoder throw anything
        {
            (stream ?? file).Dispose();
            error = Reason(e);
            return null;
        }
    }

    /// <summary>Format, length and tags from the headers only: quick enough to list a thousand files.</summary>
    public static AudioFileInfo Probe(string path)
    {
        try
        {
            if (NotARegularFile(path) is { } why) return AudioFileInfo.Broken(AudioFileFormat.Unknown, why);
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            return Probe(file);
        }
        catch (Exception e) when (Recoverable.Is(e))
        {
            return AudioFileInfo.Broken(AudioFileFormat.Unknown, Reason(e));
        }
    }

    /// <summary>What <paramref name="file"/>'s headers say (seekable; disposed here).</summary>
    internal static AudioFileInfo Probe(Stream file)
    {
        var format = AudioFileFormat.Unknown;
        try
        {
            using var stream = new ReadBudgetStream(file);
            format = DetectStream(stream);
            switch (format)
            {
                case AudioFileFormat.Wav:
                {
                    using var wav = WavDecoder.Open(stream);
                    return Info(format, wav);
                }
                case AudioFileFormat.Flac:
                {
                    SkipId3(stream);
                    using var flac = FlacDecoder.Open(stream);
                    if (flac.DeclaredFrames <= 0) return AudioFileInfo.Broken(format, "its length is not recorded");
                    return Info(format, flac);
                }
                case AudioFileFormat.OggOpus:
                {
                    using var opus = OggOpusDecoder.Open(stream);
                    return Info(format, opus);
                }
                case AudioFileFormat.OggVorbis:
                {
                    OggVorbisDecoder.CheckHeaders(stream);
                    using var reader = new NVorbis.VorbisReader(stream, closeOnDispose: false);
                    long last = OggPageReader.LastGranule(stream, out bool ended);
                    if (!ended || last <= 0) return AudioFileInfo.Broken(format, "the file ends before its sound does");
                    if (reader.Channels is < 1 or > 8 || reader.SampleRate is < MinRate or > MaxRate) return AudioFileInfo.Broken(format, "its Vorbis headers are damaged");
                    var tags = new AudioTags(AudioTags.Clean(reader.Tags.Title ?? ""), AudioTags.Clean(reader.Tags.Artist ?? ""));
                    return new AudioFileInfo(format, (double)last / reader.SampleRate, reader.SampleRate, reader.Channels, tags, null);
                }
                case AudioFileFormat.Mp3:
                {
                    var header = Mp3Header.Read(stream);
                    return new AudioFileInfo(format, header.Seconds, header.SampleRate, header.Channels, header.Tags, null);
                }
                default:
                    return AudioFileInfo.Broken(format, "not a sound file the game can read");
            }
        }
        catch (Exception e) when (Recoverable.Is(e))
        {
            return AudioFileInfo.Broken(format, Reason(e));
        }
    }

    /// <summary>
    /// Decodes the whole file once. <paramref name="sink"/> receives the sound at <paramref name="targetRate"/>
    /// as interleaved 16-bit samples (mono stays mono; more than two channels keep the first two), in order;
    /// the result carries the sample hash and both lengths. On failure the sink may have had part of the sound.
    /// </summary>
    public static DecodedAudio Decode(string path, int targetRate, Action<ReadOnlySpan<short>> sink, CancellationToken cancellation = default) =>
        Decode(path, targetRate, sink, null, cancellation);

    /// <summary>As above; <paramref name="channels"/> learns the output's channel count before the first samples.</summary>
    /// <param name="maxSeconds">Sound past this length is not decoded: the file is refused as too long.</param>
    public static DecodedAudio Decode(string path, int targetRate, Action<ReadOnlySpan<short>> sink, Action<int>? channels, CancellationToken cancellation = default, double maxSeconds = DefaultMaxSeconds)
    {
        using var decoder = Open(path, out var format, out var tags, out var error);
        return Decode(decoder, format, tags, error, targetRate, sink, channels, cancellation, maxSeconds);
    }

    /// <inheritdoc cref="Decode(string, int, Action{ReadOnlySpan{short}}, Action{int}, CancellationToken, double)"/>
    internal static DecodedAudio Decode(Stream file, int targetRate, Action<ReadOnlySpan<short>> sink, CancellationToken cancellation = default, double maxSeconds = DefaultMaxSeconds)
    {
        using var decoder = Open(file, out var format, out var tags, out var error);
        return Decode(decoder, format, tags, error, targetRate, sink, null, cancellation, maxSeconds);
    }

    /// <summary>Longest sound decoded when the caller names no limit: a damaged or hostile file can promise any length.</summary>
    public const double DefaultMaxSeconds = 60 * 60;

    private static DecodedAudio Decode(AudioDecoder? decoder, AudioFileFormat format, AudioTags tags, string? error, int targetRate, Action<ReadOnlySpan<short>> sink, Action<int>? channels, CancellationToken cancellation, double maxSeconds)
    {
        if (decoder is null) return DecodedAudio.Failed(format, error ?? "unreadable");
        try
        {
            channels?.Invoke(Math.Min(2, decoder.Channels));
            return DecodeAll(decoder, format, tags, targetRate, sink, cancellation, maxSeconds);
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception e) when (Recoverable.Is(e))
        {
            return DecodedAudio.Failed(format, Reason(e));
        }
    }

    /// <summary>Frames the decoder hands over at a time, and blocks it may run ahead of their processing.</summary>
    private const int BlockFrames = 8192, AheadBlocks = 8;

    private static DecodedAudio DecodeAll(AudioDecoder decoder, AudioFileFormat format, AudioTags tags, int targetRate, Action<ReadOnlySpan<short>> sink, CancellationToken cancellation, double maxSeconds)
    {
        if (decoder.Channels is < 1 or > 8 || decoder.SampleRate is < MinRate or > MaxRate)
            return DecodedAudio.Failed(format, "its header is damaged (channels or sample rate)");
        long maxFrames = (long)(Math.Max(0, maxSeconds) * decoder.SampleRate) + 1;
        int sourceChannels = decoder.Channels;
        int channels = Math.Min(2, sourceChannels);
        var resampler = PcmResampler.IsIdentity(decoder.SampleRate, targetRate) ? null : new PcmResampler(decoder.SampleRate, targetRate, channels);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> prefix = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, decoder.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(prefix[4..], sourceChannels);
        hash.AppendData(prefix);

        var kept = new float[BlockFrames * channels];
        var quantized = new short[BlockFrames * sourceChannels];
        var hashBytes = new byte[quantized.Length * 2];
        var outShorts = new short[4096 * channels];
        long sourceFrames = 0, frames = 0;

        void Emit(ReadOnlySpan<float> samples)
        {
            if (outShorts.Length < samples.Length) outShorts = new short[samples.Length];
            for (int i = 0; i < samples.Length; i++) outShorts[i] = Quantize(samples[i]);
            frames += samples.Length / channels;
            sink(outShorts.AsSpan(0, samples.Length));
        }

        // The decoder runs on a worker a few blocks ahead while this thread quantizes, hashes and resamples
        // the blocks it has made, in order: the same samples as one thread, in the time of the slower of the two.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        using var free = new BlockingCollection<float[]>();
        using var full = new BlockingCollection<(float[] Block, int Count)>();
        for (int i = 0; i < AheadBlocks; i++) free.Add(new float[BlockFrames * sourceChannels]);
        var reader = Task.Factory.StartNew(() =>
        {
            try
            {
                while (true)
                {
                    var block = free.Take(stop.Token);
                    int n = decoder.Read(block);
                    if (n == 0) break;
                    full.Add((block, n), stop.Token);
                }
            }
            finally
            {
                full.CompleteAdding();
            }
        }, stop.Token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            foreach (var (block, n) in full.GetConsumingEnumerable(stop.Token))
            {
                for (int i = 0; i < n; i++)
                {
                    quantized[i] = Quantize(block[i]);
                    BinaryPrimitives.WriteInt16LittleEndian(hashBytes.AsSpan(2 * i), quantized[i]);
                }
                hash.AppendData(hashBytes, 0, 2 * n);
                int f = n / sourceChannels;
                sourceFrames += f;
                // A few bytes can promise hours of sound: stop at the longest song the caller takes.
                if (sourceFrames > maxFrames) return DecodedAudio.Failed(format, $"too long (more than {maxSeconds / 60:0} min)");
                if (resampler is null && channels == sourceChannels)
                {
                    frames += f;
                    sink(quantized.AsSpan(0, n));
                }
                else
                {
                    var keep = kept.AsSpan(0, f * channels);
                    for (int i = 0; i < f; i++)
                        for (int c = 0; c < channels; c++) keep[i * channels + c] = block[i * sourceChannels + c];
                    if (resampler is null) Emit(keep);
                    else resampler.Process(keep, Emit);
                }
                free.Add(block);
            }
            // The decoder's own failure (a damaged frame) is this call's failure.
            reader.GetAwaiter().GetResult();
        }
        finally
        {
            // Stopped early (too long, cancelled, a sink that threw): the worker lets go of the decoder before it is disposed.
            stop.Cancel();
            try { reader.Wait(CancellationToken.None); }
            catch (AggregateException) { }
        }
        resampler?.Flush(Emit);
        if (sourceFrames == 0) return DecodedAudio.Failed(format, "it holds no sound");
        if (decoder.DeclaredFrames > 0 && sourceFrames < decoder.DeclaredFrames - decoder.SampleRate / 10)
            return DecodedAudio.Failed(format, "the file ends before its sound does");
        string id = Convert.ToHexString(hash.GetHashAndReset()).ToLowerInvariant();
        return new DecodedAudio(format, decoder.SampleRate, sourceChannels, sourceFrames, channels, frames, id, tags, null);
    }

    /// <summary>A float sample as 16 bits, the same way on every machine: × 32768, rounded, clamped.</summary>
    public static short Quantize(float sample)
    {
        float s = MathF.Round(sample * 32768f);
        if (s >= 32767f) return 32767;
        if (s <= -32768f) return -32768;
        return (short)s;
    }

    private static AudioFileInfo Info(AudioFileFormat format, AudioDecoder decoder) =>
        new(format, decoder.DeclaredFrames > 0 ? (double)decoder.DeclaredFrames / decoder.SampleRate : 0, decoder.SampleRate, decoder.Channels, decoder.Tags, null);

    private static AudioFileFormat DetectStream(Stream stream)
    {
        var head = new byte[Math.Min(stream.Length, 4096)];
        stream.ReadExactly(head);
        stream.Position = 0;
        return Detect(head);
    }

    /// <summary>
    /// Why a path must not be opened: missing, or of no length (an empty file, and also a pipe or a device,
    /// which report none and could block a reader for ever). Null for a file worth opening.
    /// </summary>
    private static string? NotARegularFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return Directory.Exists(path) ? "it is a folder, not a file" : "the file is gone";
        if (info.Length < 12) return "the file is empty";
        return null;
    }

    private static void SkipId3(Stream stream)
    {
        Span<byte> head = stackalloc byte[10];
        stream.ReadExactly(head);
        if (head[..3].SequenceEqual("ID3"u8))
            stream.Position = 10 + ((head[6] & 0x7F) << 21 | (head[7] & 0x7F) << 14 | (head[8] & 0x7F) << 7 | (head[9] & 0x7F));
        else stream.Position = 0;
    }

    /// <summary>One line for the player, whatever went wrong underneath.</summary>
    private static string Reason(Exception e) => e switch
    {
        AudioFormatException => e.Message,
        FileNotFoundException or DirectoryNotFoundException => "the file is gone",
        UnauthorizedAccessException => "the file cannot be read (no permission)",
        EndOfStreamException => "the file ends inside its header",
        IOException => "the file cannot be read (" + e.Message + ")",
        OutOfMemoryException => "the file is too large to decode",
        _ => "the file is damaged (" + e.GetType().Name + ")",
    };
}
