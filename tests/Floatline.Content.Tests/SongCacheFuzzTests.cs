/*
 * Writes one render through the song cache, then overwrites that file with damaged copies and
 * reads each back through the same cache. The local Run judges every input: a refusal is wrong
 * only for the original bytes, an acceptance only if the samples differ from those written, and an
 * escaping exception is wrong in any case. Failures are gathered in a list and asserted at the
 * end, so one run shows several. A single seeded Random supplies the samples and then the
 * mutations, so an extra draw anywhere changes all the inputs after it.
 */
using System.Buffers.Binary;
using Floatline.Content.Music;

namespace Floatline.Content.Tests;

/// <summary>
/// The song cache's reader over a seeded corpus made from one real render: every truncation and thousands
/// of mutations (bytes, bits, runs, a huge frame count or channel count in the header). A damaged file is
/// never handed out (so the song is rendered again); an intact one reads back sample for sample.
/// </summary>
public sealed class SongCacheFuzzTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The GUID keeps runs that overlap on one machine out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "floatline-songcache-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist if the test failed early, and Delete would then throw and hide
        // the real failure.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void A_damaged_render_is_never_read_and_an_intact_one_reads_back_whole()
    {
        const int Frames = 1500;
        var cache = new SongCache(_folder);
        var samples = new short[Frames * 2];
        var random = new Random(4711);
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)random.Next(short.MinValue, short.MaxValue);
        // The file is read back only after this block has committed and disposed the writer.
        using (var writer = cache.BeginWrite(3, "abc", Frames)!)
        {
            writer.Write(samples);
            Assert.True(writer.Commit());
        }
        string path = cache.PathFor(3, "abc");
        var original = File.ReadAllBytes(path);
        int inputs = 0, accepted = 0, refused = 0;
        var wrong = new List<string>();

        void Run(byte[] file, string label)
        {
            inputs++;
            File.WriteAllBytes(path, file);
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                using var stream = cache.OpenRead(3, "abc", Frames);
                if (stream is null)
                {
                    refused++;
                    if (file.AsSpan().SequenceEqual(original)) wrong.Add($"{label}: an intact render was refused");
                    return;
                }
                accepted++;
                var read = new List<short>();
                SongCache.ReadSamples(stream, s => read.AddRange(s.ToArray()), default);
                if (!read.SequenceEqual(samples)) wrong.Add($"{label}: damaged samples were handed out");
            }
            catch (Exception ex) { wrong.Add($"{label}: {ex.GetType().Name} escaped: {ex.Message}"); }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The limit is 4 MiB, against 6,000 bytes of real samples, so a buffer sized from a
            // false header count stands out.
            if (allocated > 4L << 20 && wrong.Count < 20) wrong.Add($"{label}: {allocated >> 10} KB allocated");
        }

        // Every length from 0 to 255 is tried, then every 13th (256, 269, 282). The full length is
        // never reached, so each cut really lacks something.
        for (int n = 0; n < original.Length; n += n < 256 ? 1 : 13) Run(original[..n], $"cut at {n}");
        for (int i = 0; i < 3000; i++)
        {
            var m = (byte[])original.Clone();
            string how;
            switch (i % 4)
            {
                case 0:
                    // Sets one to three bytes; every other time this case comes up, they all fall
                    // in the first 28. A draw can repeat the byte already there, which is why Run
                    // compares samples and does not expect a refusal.
                    for (int k = random.Next(1, 4); k > 0; k--) m[random.Next(i % 8 == 0 ? 28 : m.Length)] = (byte)random.Next(256);
                    how = "bytes set";
                    break;
                case 1:
                    m[random.Next(m.Length)] ^= (byte)(1 << random.Next(8));
                    how = "a bit flipped";
                    break;
                case 2:
                    // A huge count in the header: frames, channels or rate.
                    BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(8 + 4 * random.Next(3)), random.Next(2) == 0 ? int.MaxValue : int.MinValue + random.Next(1000));
                    how = "a huge header count";
                    break;
                default:
                {
                    // The run is clipped at the end of the file: 150 bytes starting 10 before the
                    // end become 10.
                    int at = random.Next(m.Length), length = Math.Min(random.Next(1, 200), m.Length - at);
                    m.AsSpan(at, length).Fill(random.Next(2) == 0 ? (byte)0 : (byte)0xFF);
                    how = "a run";
                    break;
                }
            }
            Run(m, $"mutation {i} ({how})");
        }
        Run(original, "intact");
        output.WriteLine($"song cache: {inputs} inputs, accepted {accepted}, refused {refused}, wrong {wrong.Count}");
        foreach (var line in wrong.Take(10)) output.WriteLine("  " + line);
        Assert.Empty(wrong);
        // Guards against a reader that accepts too much. The 3000 mutations alone cannot reach
        // this count, so cuts must be refused too.
        Assert.True(refused > 3000);
    }
}
