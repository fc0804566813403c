/*
 * Damages the own-music cache on disk and checks that the library recovers from the source file.
 * Prepared synthesizes one tune, scans it and decodes it once, which leaves a good .pcm file whose
 * bytes serve as the reference. One test overwrites that file again and again and prepares the
 * same song each time; the other replaces listing.json and scans with a new library on the same
 * cache folder. Both rely on the source WAV staying untouched.
 */
using System.Buffers.Binary;
using Floatline.Game.Audio;
using Floatline.Platform.Storage;

namespace Floatline.Game.Tests;

/// <summary>
/// The own-music cache files over a seeded corpus: a decoded song's cache file truncated and mutated
/// (bytes, bits, runs, a huge frame or channel count in its header), and damaged listing and analysis
/// files. A damaged decode is never played: the song is decoded again and the cache file comes out as it
/// was; nothing escapes.
/// </summary>
public sealed class OwnMusicCacheFuzzTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's
    /// folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "floatline-own-fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryKeyValueStore _store = new();
    private readonly List<string> _diagnostics = new();

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// The decoded file is named after the sample hash, which is known only after Prepare, so the
    /// path can't be built any earlier.
    /// </summary>
    private (OwnMusicLibrary Library, OwnSong Song, string Pcm, byte[] Original) Prepared()
    {
        string music = Path.Combine(_root, "music"), cache = Path.Combine(_root, "cache");
        OwnMusicLibraryTests.WriteTune(Path.Combine(music, "Morning Swim.wav"), 21, 1);
        var library = new OwnMusicLibrary(_store, cache, [music], defaultFolder: null, _diagnostics.Add);
        library.ScanNow();
        var song = Assert.Single(library.Songs);
        Assert.NotNull(library.Prepare(song));
        string pcm = Path.Combine(cache, "own-music", song.SampleHash + ".pcm");
        return (library, song, pcm, File.ReadAllBytes(pcm));
    }

    [Fact]
    public void A_damaged_decode_in_the_cache_is_decoded_again_never_played()
    {
        var (library, song, pcm, original) = Prepared();
        string hash = song.SampleHash!;
        // The fixed seed repeats the same corpus on each run. The draws are shared by all
        // mutations, so adding or reordering one changes those after it.
        var random = new Random(1234);
        int inputs = 0, damaged = 0;
        var wrong = new List<string>();

        void Run(byte[] file, string label)
        {
            inputs++;
            // A mutation can leave the file as it was, for example by zeroing bytes that are
            // already zero, so real damage is counted apart from inputs.
            if (!file.AsSpan().SequenceEqual(original)) damaged++;
            File.WriteAllBytes(pcm, file);
            // The same song object is used for all inputs. Restoring its hash points Prepare at
            // the damaged file again, and clearing the problem stops one failure from carrying
            // over to the next input.
            song.SampleHash = hash;
            song.Problem = null;
            try
            {
                var clip = library.Prepare(song);
                // Failures are collected instead of asserted, so one bad input doesn't hide the
                // rest of the corpus.
                if (clip is null) wrong.Add($"{label}: no clip ({song.Problem})");
                else if (!File.ReadAllBytes(pcm).AsSpan().SequenceEqual(original)) wrong.Add($"{label}: the damaged decode was kept");
            }
            catch (Exception ex) { wrong.Add($"{label}: {ex.GetType().Name} escaped: {ex.Message}"); }
        }

        // Each damaged input costs a whole decode again, so the corpus is small: the header's edges, a spread
        // of cuts through the samples, and mutations of every kind.
        foreach (int n in new[] { 0, 1, 8, 12, 20, 27, 28, 29 }) Run(original[..n], $"cut at {n}");
        // A step of an eighth of the file gives 8 cuts. With the 8 header cuts, the one-byte cut
        // and the 48 mutations, that makes 65 inputs.
        for (int n = 30; n < original.Length; n += original.Length / 8) Run(original[..n], $"cut at {n}");
        Run(original[..^1], "cut by one byte");
        for (int i = 0; i < 48; i++)
        {
            var m = (byte[])original.Clone();
            string how;
            switch (i % 4)
            {
                case 0:
                    // Sets one to three bytes. When i is a multiple of 8 they all land in the
                    // first 28 bytes, otherwise anywhere, so half of these twelve mutations aim at
                    // the header.
                    for (int k = random.Next(1, 4); k > 0; k--) m[random.Next(i % 8 == 0 ? 28 : m.Length)] = (byte)random.Next(256);
                    how = "bytes set";
                    break;
                case 1:
                    m[random.Next(m.Length)] ^= (byte)(1 << random.Next(8));
                    how = "a bit flipped";
                    break;
                case 2:
                    // Overwrites one of the three 32-bit fields at offsets 8, 12 and 16, either
                    // with the largest int or with a value from -5 to 4.
                    BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(8 + 4 * random.Next(3)), random.Next(2) == 0 ? int.MaxValue : random.Next(-5, 5));
                    how = "a huge or tiny header count";
                    break;
                default:
                {
                    // The length is clipped to what is left after the start, so a run near the end
                    // can't reach past the array.
                    int at = random.Next(m.Length), length = Math.Min(random.Next(1, 4096), m.Length - at);
                    m.AsSpan(at, length).Clear();
                    how = "a run of zeros";
                    break;
                }
            }
            Run(m, $"mutation {i} ({how})");
        }
        output.WriteLine($"own-music cache: {inputs} inputs ({damaged} damaged), wrong {wrong.Count}");
        foreach (var line in wrong.Take(10)) output.WriteLine("  " + line);
        Assert.Empty(wrong);
    }

    /// <summary>
    /// The cases cover a hash of the wrong length, a path in place of a hash, seconds that are text
    /// or too few, a missing title, array entries of the wrong type and JSON that is cut off.
    /// </summary>
    [Theory]
    [InlineData("""[{"Path":"PATH","Size":SIZE,"Ticks":TICKS,"Title":"t","Artist":"a","Seconds":21,"Hash":"abc"}]""")]
    [InlineData("""[{"Path":"PATH","Size":SIZE,"Ticks":TICKS,"Title":"t","Artist":"a","Seconds":21,"Hash":"../../../../tmp/evil"}]""")]
    [InlineData("""[{"Path":"PATH","Size":SIZE,"Ticks":TICKS,"Title":"t","Artist":"a","Seconds":"NaN","Hash":null}]""")]
    [InlineData("""[{"Path":"PATH","Size":SIZE,"Ticks":TICKS,"Title":"t","Artist":"a","Seconds":3,"Hash":null}]""")]
    [InlineData("""[{"Path":"PATH","Size":SIZE,"Ticks":TICKS,"Title":null,"Artist":"a","Seconds":21}]""")]
    [InlineData("""[null, 5, "x", {"Path":"PATH"}]""")]
    [InlineData("""{"Path":""")]
    public void A_damaged_listing_cache_is_read_again_from_the_files(string listing)
    {
        var (_, song, _, _) = Prepared();
        string cache = Path.Combine(_root, "cache");
        var info = new FileInfo(song.Path);
        // The real path, size and time are filled in so that a record matches the file on disk and
        // can't be passed over merely as out of date. Backslashes are doubled because the path
        // sits inside a JSON string.
        File.WriteAllText(Path.Combine(cache, "own-music", "listing.json"), listing
            .Replace("PATH", song.Path.Replace("\\", "\\\\", StringComparison.Ordinal), StringComparison.Ordinal)
            .Replace("SIZE", info.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("TICKS", info.LastWriteTimeUtc.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        var library = new OwnMusicLibrary(_store, cache, [Path.Combine(_root, "music")], defaultFolder: null, _diagnostics.Add);
        library.ScanNow();
        var listed = Assert.Single(library.Songs);
        Assert.True(double.IsFinite(listed.Seconds) && listed.Seconds >= OwnMusicLibrary.MinSeconds);
        // A listed hash is either absent or 64 characters long. Prepare then has to arrive at the
        // hash of the first decode, whatever the listing said.
        Assert.True(listed.SampleHash is null || listed.SampleHash.Length == 64);
        Assert.NotNull(library.Prepare(listed));
        Assert.Equal(song.SampleHash, listed.SampleHash);
    }
}
