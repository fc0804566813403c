/*
 * Measures the path that the player's own music files take: decoding, analysing, and listing a
 * folder. The decode class reads fixtures from the source tree, while the library class makes its
 * own input from a synthesized song. Its Setup turns that song into 16-bit samples, which serve
 * both as the analyser's input and as the content of a thousand WAV files in a temporary folder.
 * The scans share that music folder and differ in the cache folder they use. Cleanup deletes both
 * temporary folders.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Floatline.Content.Music;
using Floatline.Game.Audio;
using Floatline.Platform.Audio.Analysis;
using Floatline.Platform.Audio.Decoding;
using Floatline.Platform.Storage;

namespace Floatline.Benchmarks;

/// <summary>Decoding the test fixtures: two seconds of one of our songs in each format, so time × 30 is the cost of a minute.</summary>
[MemoryDiagnoser]
public class OwnMusicDecodeBenchmarks
{
    [Params("src.wav", "src.flac", "src.ogg", "src.mp3", "src.opus")]
    public string File { get; set; } = "";

    private static string Fixture(string name)
    {
        // The benchmark may run from a build folder deep in the tree, so the search climbs from
        // there until it meets the solution file. If no parent holds it, the path starts at the
        // working directory instead.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !System.IO.File.Exists(Path.Combine(dir.FullName, "Floatline.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "tests", "Floatline.Platform.Tests", "Fixtures", "Audio", name);
    }

    [Benchmark(Description = "Decode two seconds")]
    public long Decode()
    {
        long n = 0;
        // The callback adds up the block lengths, which gives the benchmark a result that depends
        // on all the decoded output.
        AudioFileDecoder.Decode(Fixture(File), 44100, b => n += b.Length);
        return n;
    }
}

/// <summary>The player's own music: analysing a minute of a song, and listing a folder of a thousand files with and without the listing cache.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class OwnMusicLibraryBenchmarks
{
    private string _folder = "";
    private string _cache = "";
    private short[] _minute = [];

    [GlobalSetup]
    public void Setup()
    {
        var song = SongSynthesizer.Render(SongScores.For(0), SongSynthesizer.FramesFor(60));
        _minute = new short[song.Length];
        // Samples are clamped before scaling, because a value such as 1.2 would become 39320,
        // beyond the 32767 a short can hold. Full scale maps to 32767 and -32767.
        for (int i = 0; i < song.Length; i++) _minute[i] = (short)MathF.Round(Math.Clamp(song[i], -1f, 1f) * 32767f);
        _folder = Directory.CreateTempSubdirectory("floatline-bench-music").FullName;
        _cache = Directory.CreateTempSubdirectory("floatline-bench-cache").FullName;
        // A thousand short WAV files in ten folders: the scan reads each header.
        var wav = Wav(_minute.AsSpan(0, 44100 * 2));
        for (int i = 0; i < 1000; i++)
        {
            // Integer division puts files 0 to 99 in album0 and 900 to 999 in album9.
            var dir = Path.Combine(_folder, "album" + i / 100);
            Directory.CreateDirectory(dir);
            System.IO.File.WriteAllBytes(Path.Combine(dir, $"track{i}.wav"), wav);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(_folder, true);
        Directory.Delete(_cache, true);
    }

    [Benchmark(Description = "Analyse a minute")]
    public MusicAnalysis Analyse()
    {
        // A new analyser for each call keeps one run's samples out of the next. The 2 is the
        // channel count, as the samples are interleaved stereo.
        var analyzer = new MusicAnalyzer(44100);
        analyzer.Push(_minute, 2);
        return analyzer.Finish(60);
    }

    [Benchmark(Description = "List 1000 files, no listing cache")]
    public int ScanCold()
    {
        // A new GUID gives each call a cache folder that no earlier scan has filled. These folders
        // stay under the cache root until Cleanup.
        var cache = Path.Combine(_cache, Guid.NewGuid().ToString("N"));
        var library = new OwnMusicLibrary(new MemoryKeyValueStore(), cache, [_folder], null, _ => { });
        library.ScanNow();
        return library.Problems.Count;
    }

    [Benchmark(Description = "List 1000 files again")]
    public int ScanWarm()
    {
        // The cache folder name is fixed, so it is shared by all calls in the process. The first
        // scan below can fill it for the second.
        var library = new OwnMusicLibrary(new MemoryKeyValueStore(), Path.Combine(_cache, "warm"), [_folder], null, _ => { });
        library.ScanNow();
        library.ScanNow();
        return library.HeadersRead;
    }

    /// <summary>
    /// Builds a 16-bit stereo PCM file in memory: a 44-byte header, then the samples in
    /// little-endian order. One second is 88200 samples, so the array has 44 + 176400 = 176444
    /// bytes.
    /// </summary>
    private static byte[] Wav(ReadOnlySpan<short> samples)
    {
        var data = new byte[44 + samples.Length * 2];
        "RIFF"u8.CopyTo(data);
        // The RIFF size leaves out the first 8 bytes, the tag and this field: 176436 for a
        // one-second file.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), 44100);
        // Bytes per second: 44100 frames of 4 bytes, two channels of 2 bytes each. The block size
        // below is the same 4.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), 44100 * 4);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 4);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples.Length * 2);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + 2 * i), samples[i]);
        return data;
    }
}
