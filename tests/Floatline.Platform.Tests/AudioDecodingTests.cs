/*
 * Decodes fixture songs and holds the outcome against a known source, against a decoder read by
 * hand, and against damaged copies of the same files. DecodeFile is the usual way in: it runs the
 * whole file through AudioFileDecoder and gathers the blocks its sink receives, while tests of a
 * decoder's raw floats open it themselves and call Read until it gives 0. Likeness is judged by
 * BestOffset for alignment and then Snr for noise. Changed or renamed copies go to uniquely named
 * temp files that a finally block deletes. The fuzz class at the end borrows Fixture for its
 * paths.
 */
using Floatline.Platform.Audio.Decoding;

namespace Floatline.Platform.Tests;

/// <summary>
/// Decoders against the same two seconds of one of our songs (src.wav), encoded here with the reference
/// encoders of each format. The lossy codecs are compared by signal-to-noise ratio after finding the best
/// alignment, so a decoder that starts late (MP3's encoder and decoder delays, Opus's pre-skip) shows up
/// as an offset, not just as noise.
/// </summary>
public sealed class AudioDecodingTests
{
    /// <summary>
    /// Two seconds at 44100 Hz. Samples are interleaved stereo, so a full decode holds 176400
    /// shorts.
    /// </summary>
    private const int SourceFrames = 88200;

    internal static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Audio", name);

    /// <summary>
    /// Takes a full path, so temp copies work as well as fixtures. Samples holds whatever reached
    /// the sink, which after a failed decode may be only a part, so look at Result.Succeeded before
    /// trusting it.
    /// </summary>
    internal static (short[] Samples, DecodedAudio Result) DecodeFile(string path, int rate)
    {
        var samples = new List<short>();
        var result = AudioFileDecoder.Decode(path, rate, block => samples.AddRange(block.ToArray()));
        return (samples.ToArray(), result);
    }

    /// <summary>
    /// 200 dB means identical samples: a single sample off by 1 in 176400 full-scale ones already
    /// gives about 143 dB, and Snr answers 300 when there is no noise at all. The 14 dB of the
    /// lossy formats allows noise with about 1/25 of the signal's power.
    /// </summary>
    [Theory]
    // file, rate asked for, least SNR in dB, largest start offset in frames
    [InlineData("src.ogg", 44100, 14.0, 0)]
    [InlineData("src.mp3", 44100, 14.0, 1)]
    [InlineData("src.opus", 44100, 14.0, 0)]
    [InlineData("src.flac", 44100, 200.0, 0)]
    [InlineData("src.wav", 44100, 200.0, 0)]
    public void A_file_decodes_to_the_source_samples_with_its_length_and_no_offset(string file, int rate, double minSnr, int maxOffset)
    {
        var (source, _) = DecodeFile(Fixture("src.wav"), 44100);
        var (decoded, result) = DecodeFile(Fixture(file), rate);

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(2, result.Channels);
        Assert.Equal(SourceFrames, result.Frames);
        Assert.Equal(SourceFrames * 2, decoded.Length);
        // Searches 600 frames either way, far more than the allowance, so a late decoder is
        // reported with its real offset instead of only as a bad ratio.
        int offset = BestOffset(source, decoded, 2, 600);
        Assert.True(Math.Abs(offset) <= maxOffset, $"{file} starts {offset} frames off");
        // The samples are compared without shifting them by the offset found, so the one frame
        // allowed for MP3 would count as noise here.
        double snr = Snr(source, decoded);
        Assert.True(snr >= minSnr, $"{file}: SNR {snr:F1} dB");
    }

    [Theory]
    [InlineData("src.mp3", 44100)]
    [InlineData("song4-low.mp3", 44100)]
    [InlineData("src.ogg", 44100)]
    [InlineData("src.opus", 44100)]
    [InlineData("m48-24.flac", 44100)]
    [InlineData("src.wav", 48000)]
    public void A_decode_gives_the_samples_and_hash_of_its_decoder_read_in_order_on_one_thread(string file, int rate)
    {
        // The reference: the decoder read block after block, each block quantized into the hash and resampled in turn.
        using var decoder = AudioFileDecoder.Open(Fixture(file), out _, out _, out var error);
        Assert.True(decoder is not null, error);
        // Output keeps at most the first two channels, but the hash below takes them all.
        int channels = Math.Min(2, decoder.Channels);
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        var prefix = new byte[8];
        // The hash starts with the sample rate and channel count as two little-endian 32-bit
        // integers, so equal samples at another rate hash differently. Changing this layout on
        // either side breaks the comparison.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(prefix, decoder.SampleRate);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(prefix.AsSpan(4), decoder.Channels);
        hash.AppendData(prefix);
        // With equal rates there is no resampler, and the kept samples go straight to quantizing.
        var resampler = PcmResampler.IsIdentity(decoder.SampleRate, rate) ? null : new PcmResampler(decoder.SampleRate, rate, channels);
        var expected = new List<short>();
        void Keep(ReadOnlySpan<float> samples)
        {
            foreach (var x in samples) expected.Add(AudioFileDecoder.Quantize(x));
        }
        // Room for 1000 whole frames. Read returns a count of floats, not frames, hence the
        // divisions by the channel count below.
        var block = new float[1000 * decoder.Channels];
        int n;
        while ((n = decoder.Read(block)) > 0)
        {
            var kept = new float[n / decoder.Channels * channels];
            // Picks the kept channels out of each frame. With 6 channels and 2 kept, i = 3 is
            // frame 1, channel 1, which is block[1 * 6 + 1] = block[7].
            for (int i = 0; i < kept.Length; i++) kept[i] = block[i / channels * decoder.Channels + i % channels];
            // Hashes the decoder's own samples, before channels are dropped or the rate is
            // changed, so the hash does not depend on the rate asked for.
            foreach (var x in block.AsSpan(0, n))
            {
                var bytes = new byte[2];
                System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(bytes, AudioFileDecoder.Quantize(x));
                hash.AppendData(bytes);
            }
            if (resampler is null) Keep(kept);
            else resampler.Process(kept, Keep);
        }
        // The resampler holds back its last frames until it is flushed. Without this, or with it
        // before the last Process, the expected samples would not match at the end.
        resampler?.Flush(Keep);

        var (decoded, result) = DecodeFile(Fixture(file), rate);
        Assert.True(result.Succeeded, result.Error);
        // SampleHash is lower-case hex, while ToHexString gives upper case.
        Assert.Equal(Convert.ToHexString(hash.GetHashAndReset()).ToLowerInvariant(), result.SampleHash);
        Assert.Equal(expected.ToArray(), decoded);
    }

    /// <summary>Everything a decoder of <paramref name="file"/> gives, in pieces of <paramref name="piece"/> (frames; 0: one stream) on <paramref name="workers"/> workers.</summary>
    private static float[] ReadPieces(string format, byte[] file, int piece, int workers, out bool inPieces)
    {
        // A new stream for each call, so two reads of the same bytes share no position.
        var stream = new MemoryStream(file, writable: false);
        using AudioDecoder decoder = format == "mp3" ? Mp3Decoder.Open(stream, piece, workers) : OggVorbisDecoder.Open(stream, piece, workers);
        var all = new List<float>();
        var block = new float[4096];
        int n;
        while ((n = decoder.Read(block)) > 0) all.AddRange(block.AsSpan(0, n).ToArray());
        // Asked after the last read, so the flag speaks for the whole decode and not just for how
        // it was opened.
        inPieces = decoder switch
        {
            Mp3Decoder mp3 => mp3.DecodedInPieces,
            OggVorbisDecoder ogg => ogg.DecodedInPieces,
            _ => false,
        };
        return all.ToArray();
    }

    /// <summary>
    /// Compares bit patterns because float equality takes 0 and -0 as the same value, which would
    /// let a small difference between pieces and one stream pass.
    /// </summary>
    private static int[] Bits(float[] samples) => Array.ConvertAll(samples, BitConverter.SingleToInt32Bits);

    [Theory]
    // file, piece size (MP3 frames or Vorbis samples), workers
    [InlineData("src.mp3", 8, 2)]
    [InlineData("src.mp3", 13, 5)]
    [InlineData("song4-low.mp3", 8, 3)]
    [InlineData("song4-low.mp3", 21, 4)]
    [InlineData("src.ogg", 12000, 2)]
    [InlineData("src.ogg", 20000, 4)]
    public void A_file_decoded_in_pieces_on_several_workers_gives_the_samples_of_one_stream_bit_for_bit(string file, int piece, int workers)
    {
        // Drops the dot, giving "mp3" or "ogg", the names ReadPieces chooses the decoder by.
        string format = Path.GetExtension(file)[1..];
        var bytes = File.ReadAllBytes(Fixture(file));
        // Piece size 0 on one worker is the plain single-stream decode that serves as the
        // reference.
        var whole = ReadPieces(format, bytes, 0, 1, out _);
        var pieces = ReadPieces(format, bytes, piece, workers, out bool inPieces);
        // A decoder that falls back to one stream gives correct samples too, so without this check
        // the comparison could pass with no piece ever decoded.
        Assert.True(inPieces, "the file fell back to one stream");
        Assert.Equal(Bits(whole), Bits(pieces));
    }

    /// <summary>Damage inside a piece, at a cut or in a header: the pieces still give what one stream gives (falling back to it where a cut does not check out), or fail as it fails.</summary>
    [Theory]
    [InlineData("song4-low.mp3", 8)]
    [InlineData("src.ogg", 12000)]
    public void A_damaged_file_decoded_in_pieces_gives_what_one_stream_gives(string file, int piece)
    {
        string format = Path.GetExtension(file)[1..];
        var clean = File.ReadAllBytes(Fixture(file));
        // A fixed seed repeats the same damage on each run, so a failing trial can be reproduced.
        var random = new Random(5);
        for (int trial = 0; trial < 24; trial++)
        {
            var bytes = (byte[])clean.Clone();
            // Flips one to three bits, by trial number (trial 5 gives 1 + 5 % 3 = 3), and leaves
            // the first eighth of the file alone.
            for (int k = 0; k < 1 + trial % 3; k++) bytes[random.Next(bytes.Length / 8, bytes.Length)] ^= (byte)(1 << random.Next(8));
            // Past the page checks, so the damage reaches the codec.
            if (format == "ogg") AudioDecoderFuzzTests.FixOggChecksums(bytes);
            // Each decode ends with either samples or a message. Only AudioFormatException counts
            // as a proper failure; any other exception escapes and fails the test.
            float[]? whole = null, pieces = null;
            string? wholeError = null, piecesError = null;
            try { whole = ReadPieces(format, bytes, 0, 1, out _); }
            catch (AudioFormatException e) { wholeError = e.Message; }
            try { pieces = ReadPieces(format, bytes, piece, 3, out _); }
            catch (AudioFormatException e) { piecesError = e.Message; }
            // Must come before the samples are compared: equal messages, both null on success,
            // prove that pieces is set whenever whole is.
            Assert.Equal(wholeError, piecesError);
            if (whole is not null) Assert.Equal(Bits(whole), Bits(pieces!));
        }
    }

    [Fact]
    public void A_decode_stopped_by_its_sink_or_by_its_length_limit_ends_with_that_reason()
    {
        // An exception from the sink comes out of Decode as it was thrown. Assert.Throws wants
        // this exact type, so a wrapped or derived exception fails.
        Assert.Throws<OperationCanceledException>(() => AudioFileDecoder.Decode(Fixture("src.mp3"), 44100, _ => throw new OperationCanceledException()));
        // The length limit, unlike cancelling, ends in a result with a reason. The song lasts two
        // seconds, four times the limit.
        var tooLong = AudioFileDecoder.Decode(Fixture("src.mp3"), 44100, _ => { }, null, default, maxSeconds: 0.5);
        Assert.StartsWith("too long", tooLong.Error);
        var cancelled = new CancellationTokenSource();
        // Cancelled before the decode begins, so the outcome does not depend on timing.
        cancelled.Cancel();
        Assert.Throws<OperationCanceledException>(() => AudioFileDecoder.Decode(Fixture("src.ogg"), 44100, _ => { }, cancelled.Token));
    }

    [Fact]
    public void Flac_decodes_bit_exact_including_24_bit_mono()
    {
        var (wav16, _) = DecodeFile(Fixture("src.wav"), 44100);
        var (flac16, r16) = DecodeFile(Fixture("src.flac"), 44100);
        Assert.True(r16.Succeeded, r16.Error);
        Assert.Equal(wav16, flac16);

        // 24-bit: compare the floats before quantizing, through the decoders themselves.
        float[] Read(string name)
        {
            // Goes round DecodeFile because that gives 16-bit samples, which would hide
            // differences in the low bits of 24-bit audio.
            using var d = AudioFileDecoder.Open(Fixture(name), out _, out _, out var error);
            Assert.True(d is not null, error);
            var all = new List<float>();
            var block = new float[1000];
            int n;
            while ((n = d!.Read(block)) > 0) all.AddRange(block.AsSpan(0, n).ToArray());
            Assert.Equal(48000, d.SampleRate);
            Assert.Equal(1, d.Channels);
            return all.ToArray();
        }
        var wav24 = Read("m48.wav");
        var flac24 = Read("m48-24.flac");
        // Half a second of mono at 48 kHz. The count guards against two decoders that agree only
        // because both stop early.
        Assert.Equal(24000, wav24.Length);
        Assert.Equal(wav24, flac24);
    }

    [Fact]
    public void Float_wav_reads_and_equals_the_integer_source()
    {
        var (source, _) = DecodeFile(Fixture("src.wav"), 44100);
        var (decoded, result) = DecodeFile(Fixture("f32.wav"), 44100);
        Assert.True(result.Succeeded, result.Error);
        // This fixture is just the first quarter second of the source, 11025 frames, so the loop
        // runs over the decoded length and not the source's.
        Assert.Equal(11025 * 2, decoded.Length);
        // One step of tolerance leaves room for rounding when floats become 16-bit samples.
        for (int i = 0; i < decoded.Length; i++) Assert.InRange(decoded[i] - source[i], -1, 1);
    }

    [Fact]
    public void The_sample_hash_follows_the_samples_not_the_name()
    {
        // The .bin ending says nothing about the format, so it has to be recognised from the
        // content.
        string copy = Path.Combine(Path.GetTempPath(), $"floatline-renamed-{Guid.NewGuid():N}.bin");
        File.Copy(Fixture("src.flac"), copy);
        try
        {
            var flac = DecodeFile(Fixture("src.flac"), 44100).Result;
            var renamed = DecodeFile(copy, 44100).Result;
            var wav = DecodeFile(Fixture("src.wav"), 44100).Result;
            var ogg = DecodeFile(Fixture("src.ogg"), 44100).Result;
            Assert.Equal(flac.SampleHash, renamed.SampleHash);
            Assert.Equal(flac.SampleHash, wav.SampleHash); // lossless: the same samples, the same song
            Assert.NotEqual(flac.SampleHash, ogg.SampleHash);
            // SHA-256 is 32 bytes, or 64 hex digits. This also rules out hashes that match only
            // because they are empty.
            Assert.Equal(64, flac.SampleHash.Length);
        }
        finally { File.Delete(copy); }
    }

    [Theory]
    [InlineData("src.ogg", AudioFileFormat.OggVorbis)]
    [InlineData("src.mp3", AudioFileFormat.Mp3)]
    [InlineData("src.opus", AudioFileFormat.OggOpus)]
    [InlineData("src.flac", AudioFileFormat.Flac)]
    public void Probe_reads_length_and_tags_from_the_headers(string file, AudioFileFormat format)
    {
        var info = AudioFileDecoder.Probe(Fixture(file));
        Assert.True(info.IsReadable, info.Error);
        Assert.Equal(format, info.Format);
        // Allows 10 ms either way around the two seconds.
        Assert.InRange(info.Seconds, 1.99, 2.01);
        Assert.Equal("Coral Drive", info.Tags.Title);
        Assert.Equal("Floatline Band", info.Tags.Artist);
    }

    /// <summary>
    /// Pairs of fixture and damage name. The names are matched in the test's switch, where an
    /// unknown one falls through to Garbage, so a misspelt name would still run, with the wrong
    /// damage.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "src.ogg", "truncate" }, { "src.ogg", "flip" }, { "src.ogg", "garbage" },
        { "src.mp3", "truncate" }, { "src.mp3", "garbage" },
        { "src.opus", "truncate" }, { "src.opus", "flip" }, { "src.opus", "garbage" },
        { "src.flac", "truncate" }, { "src.flac", "flip" }, { "src.flac", "garbage" },
        { "src.wav", "truncate" }, { "src.wav", "header" }, { "src.wav", "empty" },
    };

    /// <summary>
    /// A cut-off download, a flipped bit and a file that only has the right name: each must come back as
    /// a reason, never as an exception or a song that silently plays short.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_reported_not_crashed_on(string file, string damage)
    {
        var bytes = File.ReadAllBytes(Fixture(file));
        // "empty" still leaves 20 bytes, which ends a WAV inside its header; a file of zero bytes
        // is tested with the pipe.
        bytes = damage switch
        {
            "truncate" => bytes[..(bytes.Length / 2)],
            "flip" => Flip(bytes),
            "empty" => bytes[..20],
            "header" => Header(bytes),
            _ => Garbage(bytes),
        };
        string path = Path.Combine(Path.GetTempPath(), $"floatline-damaged-{Guid.NewGuid():N}{Path.GetExtension(file)}");
        File.WriteAllBytes(path, bytes);
        try
        {
            var result = DecodeFile(path, 44100).Result;
            // Half a file may well decode cleanly up to the cut. It must still not count as a
            // success, and the message shows how many frames were let through.
            Assert.False(result.Succeeded, $"{file} {damage} decoded as {result.Frames} frames");
            Assert.False(string.IsNullOrWhiteSpace(result.Error));
            // The probe may still call the file readable, as the damage can lie beyond what it
            // reads; if it does not, it owes a reason.
            var info = AudioFileDecoder.Probe(path);
            Assert.True(info.IsReadable || !string.IsNullOrWhiteSpace(info.Error));
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// A 1 kHz tone at 48 kHz resampled to 44.1 kHz: the length follows the rates exactly, the tone keeps its
    /// level, and its phase shows no delay (a resampler whose filter is not centred shifts every song).
    /// </summary>
    [Fact]
    public void The_resampler_keeps_length_level_and_timing()
    {
        const int inFrames = 48000;
        var input = new float[inFrames * 2];
        for (int i = 0; i < inFrames; i++)
        {
            input[2 * i] = 0.5f * MathF.Sin(2 * MathF.PI * 1000 * i / 48000f);
            // The right channel is the left one negated, so swapped or mixed channels show up in
            // the check below.
            input[2 * i + 1] = -input[2 * i];
        }
        var output = new List<float>();
        var resampler = new PcmResampler(48000, 44100, 2);
        // Feeds 1501 frames at a time with a shorter last block, so the resampler has to carry its
        // state across uneven block borders.
        for (int at = 0; at < input.Length; at += 3002) resampler.Process(input.AsSpan(at, Math.Min(3002, input.Length - at)), b => output.AddRange(b.ToArray()));
        resampler.Flush(b => output.AddRange(b.ToArray()));

        Assert.Equal(44100 * 2, output.Count);
        double worst = 0;
        // Leaves out about 100 frames at each end, where a centred filter reaches past the input
        // and the tone is not yet exact.
        for (int i = 100; i < 44000; i++)
        {
            double expected = 0.5 * Math.Sin(2 * Math.PI * 1000 * i / 44100.0);
            worst = Math.Max(worst, Math.Abs(output[2 * i] - expected));
            Assert.Equal(-output[2 * i], output[2 * i + 1], 5);
        }
        // Tight enough to catch a shift: a delay of one output frame would give an error of about
        // 0.5 * 2π * 1000 / 44100 = 0.07, some 35 times the limit.
        Assert.True(worst < 0.002, $"worst error {worst}");
    }

    [Fact]
    public void A_missing_file_is_a_reason_too()
    {
        var result = DecodeFile("/nonexistent/song.ogg", 44100).Result;
        Assert.Equal("the file is gone", result.Error);
        Assert.Equal("the file is gone", AudioFileDecoder.Probe("/nonexistent/song.ogg").Error);
    }

    /// <summary>
    /// Creates a named pipe and returns 0 on success. Called only on Linux, after the platform
    /// check.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>A named pipe called song.mp3 in a music folder: opening it would wait for a writer for ever.</summary>
    [Fact]
    public void A_pipe_or_an_empty_file_is_never_opened()
    {
        string dir = Directory.CreateTempSubdirectory("floatline-pipe").FullName;
        try
        {
            string empty = Path.Combine(dir, "empty.ogg");
            File.WriteAllBytes(empty, []);
            Assert.Equal("the file is empty", AudioFileDecoder.Probe(empty).Error);
            Assert.Equal("it is a folder, not a file", AudioFileDecoder.Probe(dir).Error);
            // Returning here still runs the finally block, so the folder is removed on other
            // systems too.
            if (!OperatingSystem.IsLinux()) return;
            string pipe = Path.Combine(dir, "song.mp3");
            // C# has no octal literals, so the mode is parsed from base 8: the owner may read and
            // write, others only read.
            Assert.Equal(0, mkfifo(pipe, Convert.ToUInt32("644", 8)));
            // The pipe gets the same reason as an empty file. If it were opened after all, the
            // test would hang here and not fail an assertion.
            Assert.Equal("the file is empty", AudioFileDecoder.Probe(pipe).Error);
            Assert.Equal("the file is empty", DecodeFile(pipe, 44100).Result.Error);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Flips one bit two thirds into a copy, well past the headers, so the damage lands in the
    /// audio data.
    /// </summary>
    private static byte[] Flip(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        copy[copy.Length * 2 / 3] ^= 0x10;
        return copy;
    }

    /// <summary>
    /// Offset 34 is the low byte of the bits-per-sample field in a WAV whose format chunk comes
    /// first, so this suits only such files.
    /// </summary>
    private static byte[] Header(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        copy[34] = 13; // 13-bit samples
        return copy;
    }

    private static byte[] Garbage(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        var random = new Random(7);
        // Keep the first bytes (so the format is still recognised), scramble the rest.
        for (int i = 64; i < copy.Length; i++) copy[i] = (byte)random.Next(256);
        return copy;
    }

    /// <summary>
    /// Finds the shift with the largest correlation, using the first channel and every second
    /// frame. A positive result means test starts late. For 88200 frames and range 600 it sums
    /// frames 33075 to 55125; the margin of range at both ends keeps f + offset inside the arrays.
    /// With 2 * range frames or fewer the window is empty, each sum is 0 and the first offset,
    /// -range, is returned.
    /// </summary>
    internal static int BestOffset(short[] reference, short[] test, int channels, int range)
    {
        double best = double.MinValue;
        int bestOffset = 0;
        int frames = Math.Min(reference.Length, test.Length) / channels;
        // Half a second from the middle is plenty to find the alignment.
        int from = Math.Max(range, frames / 2 - 11025), to = Math.Min(frames - range, frames / 2 + 11025);
        for (int offset = -range; offset <= range; offset++)
        {
            double sum = 0;
            for (int f = from; f < to; f += 2)
                sum += (double)reference[f * channels] * test[(f + offset) * channels];
            if (sum > best) { best = sum; bestOffset = offset; }
        }
        return bestOffset;
    }

    /// <summary>
    /// Ratio of signal power to error power in dB: errors a tenth the size of the signal give 20.
    /// Only the shorter length is compared, so a missing tail goes unnoticed unless the caller
    /// checks lengths. Identical input returns 300 to avoid dividing by zero.
    /// </summary>
    internal static double Snr(short[] reference, short[] test)
    {
        double signal = 0, noise = 0;
        int n = Math.Min(reference.Length, test.Length);
        for (int i = 0; i < n; i++)
        {
            double d = reference[i] - (double)test[i];
            signal += (double)reference[i] * reference[i];
            noise += d * d;
        }
        return noise == 0 ? 300 : 10 * Math.Log10(signal / noise);
    }
}

/// <summary>
/// Mutated copies of every fixture (bytes flipped at random places, cut at random lengths): each must come
/// back from the probe and the decoder as a result, never as an exception.
/// </summary>
public sealed class AudioFuzzTests
{
    [Theory]
    [InlineData("src.ogg")]
    [InlineData("src.mp3")]
    [InlineData("src.opus")]
    [InlineData("src.flac")]
    [InlineData("src.wav")]
    [InlineData("m48-24.flac")]
    public void Mutated_files_never_throw(string file)
    {
        var original = File.ReadAllBytes(AudioDecodingTests.Fixture(file));
        // Seeded from the length of the name, which is the same on each run, unlike a string's
        // hash code. Names of equal length share a seed.
        var random = new Random(file.Length * 7919);
        string path = Path.Combine(Path.GetTempPath(), $"floatline-fuzz-{Guid.NewGuid():N}{Path.GetExtension(file)}");
        try
        {
            for (int round = 0; round < 24; round++)
            {
                var bytes = (byte[])original.Clone();
                int flips = 1 + random.Next(40);
                for (int i = 0; i < flips; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                // Every third round also cuts the file. The length drawn can be 0, so an empty
                // file is possible, but never the full length.
                if (round % 3 == 0) bytes = bytes[..random.Next(bytes.Length)];
                File.WriteAllBytes(path, bytes);
                // Neither call is guarded, so an exception from the probe or the decoder fails the
                // test by itself.
                var probe = AudioFileDecoder.Probe(path);
                Assert.True(probe.IsReadable || probe.Error!.Length > 0);
                var result = AudioFileDecoder.Decode(path, 44100, _ => { });
                // A few flipped bits may leave a file that still decodes, so success is accepted;
                // only a failure without a reason is not.
                Assert.True(result.Succeeded || result.Error!.Length > 0);
            }
        }
        finally { File.Delete(path); }
    }
}
