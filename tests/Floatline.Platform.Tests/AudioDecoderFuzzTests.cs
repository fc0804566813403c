/*
 * Feeds damaged copies of each fixture to AudioFileDecoder and checks counted limits. The theory
 * first decodes the intact file, then passes each copy to Tally.Run, which probes and decodes it
 * through CountingStreams and notes what escaped or went over budget. Failures are gathered and
 * asserted at the end, so one run can show many bad inputs. Mutate makes the damage from a seeded
 * generator, and the checksum helpers repair half of the mutations for the formats that carry
 * checksums.
 */
using System.Buffers.Binary;
using Floatline.Platform.Audio.Decoding;

namespace Floatline.Platform.Tests;

/// <summary>
/// The music decoders and header probes over a seeded corpus made from the small fixture files (one per
/// format): a dense sample of truncations and thousands of mutations (byte and bit damage, runs, lengths
/// set huge, header stretches duplicated; for Ogg and FLAC half of them with the checksums made right
/// again, so the damage reaches the codecs behind the checks). Every input is listed or refused with a
/// reason and decoded or refused with a reason; nothing escapes, reads past its read budget, decodes past
/// its length cap or allocates past its memory budget. Budgets are counted, never timed.
/// </summary>
public class AudioDecoderFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Mutations = 2000;
    private const double MaxSeconds = 60;
    private const int Rate = 44100;

    public static TheoryData<string> Files => new() { "m48.wav", "f32.wav", "m48-24.flac", "src.ogg", "src.opus", "src.mp3" };

    /// <summary>A seekable file in memory that counts what the decoder asks of it, the way the read budget does.</summary>
    private sealed class CountingStream(byte[] data) : Stream
    {
        private long _position;
        /// <summary>
        /// Steps grows by one for each seek or position change, and for each read by one plus one
        /// per 64 bytes. Many tiny reads therefore cost more than one large read of the same data.
        /// </summary>
        public long Steps, BytesRead;

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => data.Length;

        public override long Position
        {
            get => _position;
            set
            {
                Steps++;
                // A negative target becomes 0 here, where the usual .NET streams would throw.
                _position = Math.Max(0, value);
            }
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // Near the end the read is cut short, and at the end it returns 0, which readers take
            // as the end of the stream.
            int n = (int)Math.Clamp(data.Length - _position, 0, buffer.Length);
            data.AsSpan((int)_position, n).CopyTo(buffer);
            _position += n;
            // A read of 1000 bytes costs 1 + 15 = 16 steps, and one that returns nothing still
            // costs 1, so a loop at the end of the file shows up in the count.
            Steps += 1 + n / 64;
            BytesRead += n;
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin)
        {
            Steps++;
            _position = Math.Max(0, origin switch { SeekOrigin.Begin => offset, SeekOrigin.Current => _position + offset, _ => data.Length + offset });
            return _position;
        }

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    private sealed class Tally
    {
        public int Inputs, Listed, Decoded, Refused, OverReadBudget;
        /// <summary>
        /// The largest figure from a single probe or decode, not a sum of the two.
        /// </summary>
        public long MostAllocated, MostSteps;
        public readonly List<string> Escaped = new();
        public readonly List<string> OverBudget = new();
        public readonly Dictionary<string, int> Reasons = new();

        public void Run(byte[] input, string label)
        {
            Inputs++;
            // The limit grows with the input, so work that grows faster than the file's size goes
            // over it. The cast keeps the product in 64 bits.
            long budget = input.Length * (long)ReadBudgetStream.StepsPerByte + ReadBudgetStream.FixedSteps;
            // 64 MB plus 64 bytes for each input byte: a 1 MB file may use 128 MB.
            long memoryBudget = (64L << 20) + 64L * input.Length;
            // The catch records exceptions while fewer than ten are held. After that the filter
            // lets the next one through, and it ends the test at once.
            try
            {
                // Counts what this thread has allocated in total, so memory that was already
                // collected still counts and the figure does not depend on when the collector
                // runs.
                long before = GC.GetAllocatedBytesForCurrentThread();
                var probeStream = new CountingStream(input);
                var info = AudioFileDecoder.Probe(probeStream);
                long probeAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (info.IsReadable)
                {
                    Listed++;
                    // A file listed as readable must have usable numbers. The finite check is
                    // needed because NaN would pass the test for negative seconds.
                    if (!double.IsFinite(info.Seconds) || info.Seconds < 0 || info.SampleRate is < AudioFileDecoder.MinRate or > AudioFileDecoder.MaxRate || info.Channels is < 1 or > 8)
                        OverBudget.Add($"{label}: probe says {info.Seconds} s, {info.SampleRate} Hz, {info.Channels} channels");
                }
                else Count(info.Error!);
                if (info.Tags.Title.Length > 120 || info.Tags.Artist.Length > 120) OverBudget.Add($"{label}: a tag of {info.Tags.Title.Length} characters");

                long frames = 0;
                int channels = 0;
                var decodeStream = new CountingStream(input);
                before = GC.GetAllocatedBytesForCurrentThread();
                // The callback adds up samples of all channels together; the division by channels
                // below turns the sum into frames.
                var result = AudioFileDecoder.Decode(decodeStream, Rate, samples => frames += samples.Length, default, MaxSeconds);
                long decodeAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // At least 1, so a refused result without channels cannot cause a division by
                // zero. With the 60-second cap at 44100 Hz, the limit below is 2,646,000 frames
                // plus one second, 2,690,100 in all.
                channels = Math.Max(1, result.Channels);
                if (result.Succeeded) Decoded++;
                else
                {
                    Refused++;
                    Count(result.Error!);
                    // Found by the wording of the message. The count is only printed, so rewording
                    // the error would make it read 0 without failing a test.
                    if (result.Error!.Contains("read far more", StringComparison.Ordinal)) OverReadBudget++;
                }
                // Decoded output the caller is handed stays under the cap, at the target rate (plus the resampler's tail).
                if (frames / channels > (long)(MaxSeconds * Rate) + Rate)
                    OverBudget.Add($"{label}: {frames / channels} frames decoded, past the {MaxSeconds} s cap");
                // The probe and the decode each have their own stream and budget, so the worse of
                // the two is checked.
                long steps = Math.Max(probeStream.Steps, decodeStream.Steps);
                MostSteps = Math.Max(MostSteps, steps);
                if (steps > budget + 2) OverBudget.Add($"{label}: {steps} read steps of {budget}");
                long allocated = Math.Max(probeAllocated, decodeAllocated);
                MostAllocated = Math.Max(MostAllocated, allocated);
                if (allocated > memoryBudget) OverBudget.Add($"{label}: {allocated >> 20} MB allocated");
            }
            catch (Exception ex) when (Escaped.Count < 10) { Escaped.Add($"{label}: {ex.GetType().Name} {ex.Message}"); }
        }

        /// <summary>
        /// Groups reasons by the text before the first parenthesis, so messages that differ only in
        /// bracketed details share one count. A reason without a parenthesis, or starting with one,
        /// is kept whole.
        /// </summary>
        private void Count(string reason)
        {
            int paren = reason.IndexOf('(', StringComparison.Ordinal);
            var key = paren > 0 ? reason[..paren].Trim() : reason;
            Reasons[key] = Reasons.GetValueOrDefault(key) + 1;
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryTruncationAndMutationIsListedAndDecodedOrRefusedWithinItsBudgets(string name)
    {
        var file = File.ReadAllBytes(AudioDecodingTests.Fixture(name));
        // The intact file must decode, or refusals of its damaged copies would prove nothing.
        Assert.True(AudioFileDecoder.Decode(new MemoryStream(file), Rate, _ => { }).Succeeded);
        var tally = new Tally();

        // Every cut inside the first 4 KB (the headers), then some 400 spread over the rest.
        for (int n = 0; n < Math.Min(file.Length, 4096); n++) tally.Run(file[..n], $"cut at {n}");
        // A file of 44,096 bytes is cut at every 100th byte here. Without the minimum of 1, a
        // remainder under 400 bytes would give a step of 0 and an endless loop.
        for (int n = 4096; n < file.Length; n += Math.Max(1, (file.Length - 4096) / 400)) tally.Run(file[..n], $"cut at {n}");

        // The same file name gives the same mutations in each run, so a failure can be found again
        // by its number.
        var random = new Random(StableSeed(name));
        // Frames are located once in the intact file, because damage can break the very markers
        // and checksums the search relies on.
        var flacFrames = name.EndsWith(".flac", StringComparison.Ordinal) ? FlacFrames(file) : null;
        for (int i = 0; i < Mutations; i++)
        {
            var mutated = Mutate(file, random, out string how);
            bool fix = i % 2 == 1;
            if (fix && name.EndsWith(".ogg", StringComparison.Ordinal) || fix && name.EndsWith(".opus", StringComparison.Ordinal)) FixOggChecksums(mutated);
            // The frame positions come from the intact file, so they fit only while the length is
            // unchanged. Copies that grew or shrank are left as they are.
            if (fix && flacFrames is not null && mutated.Length == file.Length) FixFlacChecksums(mutated, flacFrames);
            tally.Run(mutated, $"mutation {i} ({how}{(fix ? ", checksums fixed" : "")})");
        }

        output.WriteLine($"{name}: {tally.Inputs} inputs, listed {tally.Listed}, decoded {tally.Decoded}, refused {tally.Refused} ({tally.OverReadBudget} by the read budget), escaped {tally.Escaped.Count}, over budget {tally.OverBudget.Count}; most read steps {tally.MostSteps}, most allocated {tally.MostAllocated >> 10} KB");
        foreach (var (reason, count) in tally.Reasons.OrderByDescending(r => r.Value).Take(12)) output.WriteLine($"  {count} × {reason}");
        foreach (var line in tally.Escaped.Concat(tally.OverBudget).Take(20)) output.WriteLine("  " + line);
        Assert.Empty(tally.Escaped);
        Assert.Empty(tally.OverBudget);
        // If all inputs were refused, or all decoded, the corpus would exercise only one side of
        // the decoder.
        Assert.True(tally.Refused > 0 && tally.Decoded > 0, $"decoded {tally.Decoded}, refused {tally.Refused}");
    }

    private static int StableSeed(string text)
    {
        // Computed by hand because string.GetHashCode differs from one process to the next. The
        // sum may overflow and wrap, and Random accepts a negative seed.
        int seed = 17;
        foreach (char c in text) seed = seed * 31 + c;
        return seed;
    }

    /// <summary>
    /// Returns a damaged copy and describes the damage in how, for the failure message. Where draws
    /// an offset and moves it back if the span would pass the end: for 4 bytes, a draw of length -
    /// 2 becomes length - 4. Callers must keep the span within the file's length.
    /// </summary>
    private static byte[] Mutate(byte[] file, Random random, out string how)
    {
        // Most of a format's structure is near the start: half the damage lands in the first 4 KB.
        int Where(int span = 1) => (random.Next(2) == 0 ? random.Next(Math.Min(4096, file.Length)) : random.Next(file.Length)) is var at && at + span <= file.Length ? at : file.Length - span;
        // The caller reuses the same array for the next mutation, so the damage goes into a copy.
        var m = (byte[])file.Clone();
        switch (random.Next(6))
        {
            case 0:
                for (int k = random.Next(1, 6); k > 0; k--) m[Where()] = (byte)random.Next(256);
                how = "bytes set";
                break;
            case 1:
                // Flips one to eight bits. The same bit drawn twice is restored, so a copy may
                // come out unchanged.
                for (int k = random.Next(1, 9); k > 0; k--) m[Where()] ^= (byte)(1 << random.Next(8));
                how = "bits flipped";
                break;
            case 2:
            {
                int length = random.Next(1, 257);
                int at = Where(Math.Min(length, file.Length));
                byte value = random.Next(3) switch { 0 => 0, 1 => 0xFF, _ => (byte)random.Next(256) };
                m.AsSpan(at, Math.Min(length, file.Length - at)).Fill(value);
                how = $"run of {length}";
                break;
            }
            case 3:
            {
                int at = Where(4);
                // Values that tempt a parser to trust a length: all bits set, the two values on
                // either side of the signed 32-bit limit, and one that fills only three bytes.
                uint huge = random.Next(4) switch { 0 => uint.MaxValue, 1 => int.MaxValue, 2 => 0x80000000, _ => 0x00FFFFFF };
                // Formats differ in byte order, so both are tried: WAV sizes are little-endian,
                // FLAC block lengths big-endian.
                if (random.Next(2) == 0) BinaryPrimitives.WriteUInt32LittleEndian(m.AsSpan(at), huge);
                else BinaryPrimitives.WriteUInt32BigEndian(m.AsSpan(at), huge);
                how = $"length {huge:X} at {at}";
                break;
            }
            case 4:
            {
                // A header stretch written twice: the copy is inserted, the file grows.
                int from = random.Next(Math.Min(512, file.Length));
                int length = random.Next(4, 512);
                // The stretch starts in the first 512 bytes, and its length is cut so that it
                // cannot run past the end.
                length = Math.Min(length, file.Length - from);
                int at = Where();
                m = [.. file.AsSpan(0, at), .. file.AsSpan(from, length), .. file.AsSpan(at)];
                how = $"{length} bytes from {from} repeated at {at}";
                break;
            }
            default:
            {
                // A stretch removed: what follows slides into its place.
                int at = Where();
                // At least one byte goes, and no more than remains after the chosen offset.
                int length = Math.Min(random.Next(1, 256), file.Length - at);
                m = [.. file.AsSpan(0, at), .. file.AsSpan(at + length)];
                how = $"{length} bytes cut at {at}";
                break;
            }
        }
        return m;
    }

    /// <summary>Recomputes every Ogg page's CRC, so the damage passes the page check and reaches the codec.</summary>
    internal static void FixOggChecksums(byte[] file)
    {
        int at = 0;
        // 27 bytes is the fixed part of an Ogg page header, so a shorter rest cannot hold a page.
        while (at + 27 <= file.Length)
        {
            // A page whose marker was damaged is passed over byte by byte until the next marker,
            // and its checksum is left alone.
            if (!file.AsSpan(at, 4).SequenceEqual("OggS"u8)) { at++; continue; }
            int segments = file[at + 26];
            if (at + 27 + segments > file.Length) return;
            int size = 0;
            // The body size is the sum of the segment table: entries 255, 255 and 10 give 520
            // bytes, and the whole page is then 27 + 3 + 520 = 550.
            for (int s = 0; s < segments; s++) size += file[at + 27 + s];
            int length = 27 + segments + size;
            if (at + length > file.Length) return;
            // The checksum is defined over the page with its own field set to zero, so this must
            // come before the loop.
            file.AsSpan(at + 22, 4).Clear();
            uint crc = 0;
            foreach (byte b in file.AsSpan(at, length)) crc = (crc << 8) ^ OggCrc[(crc >> 24) ^ b];
            BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at + 22), crc);
            // Jumps over the whole page, so a marker that happens to occur in its data is not
            // taken for a page.
            at += length;
        }
    }

    private static readonly uint[] OggCrc = Table(32, 0x04C11DB7);
    private static readonly uint[] Crc16 = Table(16, 0x8005);
    private static readonly uint[] Crc8 = Table(8, 0x07);

    /// <summary>
    /// Builds the lookup table for a CRC that takes the highest bit first. For width 8 and
    /// polynomial 7, entry 1 is shifted up to 0x80 in seven rounds, and the eighth shifts it out
    /// and leaves 7.
    /// </summary>
    private static uint[] Table(int width, uint poly)
    {
        var table = new uint[256];
        uint top = 1u << (width - 1);
        // Width 32 is a separate case because C# takes a 32-bit shift count modulo 32: 1u << 32 is
        // 1, and the mask would come out as 0.
        uint mask = width == 32 ? uint.MaxValue : (1u << width) - 1;
        for (uint i = 0; i < 256; i++)
        {
            uint c = i << (width - 8);
            for (int b = 0; b < 8; b++) c = (c & top) != 0 ? ((c << 1) ^ poly) & mask : (c << 1) & mask;
            table[i] = c;
        }
        return table;
    }

    /// <summary>
    /// Used with widths 8 and 16, starting from 0. The mask computed here would be 0 for width 32,
    /// and the Ogg code runs its own loop. The mask keeps the value within width bits, so the table
    /// index stays below 256.
    /// </summary>
    private static uint Checksum(uint[] table, int width, ReadOnlySpan<byte> bytes)
    {
        uint crc = 0, mask = (1u << width) - 1;
        foreach (byte b in bytes) crc = ((crc << 8) & mask) ^ table[(crc >> (width - 8)) ^ b];
        return crc;
    }

    /// <summary>The original file's frames: start, header length (to its CRC-8) and end (after its CRC-16).</summary>
    private static List<(int Start, int Header, int End)> FlacFrames(byte[] file)
    {
        var starts = new List<(int Start, int Header)>();
        // Stops 16 bytes before the end because the header check below reads up to file[p + 16].
        for (int p = 0; p + 16 < file.Length; p++)
        {
            if (file[p] != 0xFF || (file[p + 1] & 0xFE) != 0xF8) continue;
            // The header's length is not parsed. The shortest length whose CRC-8 equals the byte
            // after it is taken, which can also match by chance, so these are only candidates.
            for (int h = 4; h <= 16; h++)
                if (Checksum(Crc8, 8, file.AsSpan(p, h)) == file[p + h]) { starts.Add((p, h)); break; }
        }
        var frames = new List<(int, int, int)>();
        for (int i = 0; i < starts.Count; i++)
        {
            // A frame runs to the next start whose CRC-16 closes it (sync patterns also occur inside frames).
            for (int j = i + 1; j <= starts.Count; j++)
            {
                // When no later candidate is left, the end of the file is tried as the frame's
                // end.
                int end = j < starts.Count ? starts[j].Start : file.Length;
                if (end - starts[i].Start < 8) continue;
                if (Checksum(Crc16, 16, file.AsSpan(starts[i].Start, end - 2 - starts[i].Start)) == BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(end - 2)))
                {
                    frames.Add((starts[i].Start, starts[i].Header, end));
                    // The loop's increment then moves on to candidate j, so false starts inside
                    // the accepted frame are skipped. A start that no end closes is dropped.
                    i = j - 1;
                    break;
                }
            }
        }
        // Guards the search itself: if it found too few frames, the repaired mutations would
        // mostly keep broken checksums and never reach the codec.
        Assert.True(frames.Count > 3, $"found {frames.Count} FLAC frames");
        return frames;
    }

    /// <summary>Makes every frame's CRC-8 and CRC-16 right again for the bytes now in it.</summary>
    private static void FixFlacChecksums(byte[] file, List<(int Start, int Header, int End)> frames)
    {
        foreach (var (start, header, end) in frames)
        {
            // The CRC-8 is written first because it lies inside the range the CRC-16 covers; in
            // the other order the CRC-16 would be wrong again.
            file[start + header] = (byte)Checksum(Crc8, 8, file.AsSpan(start, header));
            BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(end - 2), (ushort)Checksum(Crc16, 16, file.AsSpan(start, end - 2 - start)));
        }
    }
}
