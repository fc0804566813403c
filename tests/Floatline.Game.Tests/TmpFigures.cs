/*
 * Measures how long scanning a music library, preparing single songs and analysing raw samples
 * take, and writes the figures to a text file. It asserts nothing about the times, and it needs
 * the music under /tmp/music-big to be there.
 */
using Floatline.Game.Audio;
using Floatline.Platform.Storage;
namespace Floatline.Game.Tests;
public sealed class TmpFigures
{
    [Fact]
    public void Figures()
    {
        var lines = new List<string>();
        var cache = Path.Combine(Path.GetTempPath(), "floatline-fig-" + Guid.NewGuid().ToString("N"));
        var store = new MemoryKeyValueStore();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var lib = new OwnMusicLibrary(store, cache, ["/tmp/music-big/lib"], null, _ => { });
        lib.ScanNow();
        lines.Add($"scan 1000 cold: {sw.Elapsed.TotalSeconds:F2}s songs {lib.Songs.Count} problems {lib.Problems.Count} read {lib.HeadersRead}");
        sw.Restart();
        // A second library on the same store and cache can reuse what the first scan saved, which
        // makes this the warm figure.
        var lib2 = new OwnMusicLibrary(store, cache, ["/tmp/music-big/lib"], null, _ => { });
        lib2.ScanNow();
        lines.Add($"scan 1000 warm: {sw.Elapsed.TotalSeconds:F2}s read {lib2.HeadersRead}");
        foreach (var f in new[] { "four.mp3", "four.ogg", "four.wav" })
        {
            var l = new OwnMusicLibrary(store, cache, [], null, _ => { });
            l.AddDropped(["/tmp/music-big/" + f]);
            // The dropped file must be scanned before Songs.Single can find it. This happens
            // before the restart, so the first figure covers Prepare alone.
            l.WaitForScan();
            var song = l.Songs.Single();
            sw.Restart();
            var clip = l.Prepare(song);
            lines.Add($"{f} first choose->clip+analysis: {sw.Elapsed.TotalSeconds:F2}s frames {clip?.FrameCount} {song.Analysis?.Grid.BeatsPerMinute:F1}bpm");
            // This second figure also includes building the library and scanning, not just
            // Prepare.
            sw.Restart();
            var again = new OwnMusicLibrary(store, cache, [], null, _ => { });
            again.AddDropped(["/tmp/music-big/" + f]); again.WaitForScan();
            var s2 = again.Songs.Single();
            again.Prepare(s2);
            lines.Add($"{f} second time: {sw.Elapsed.TotalSeconds:F2}s analyses {again.AnalysesRun}");
            // Empties the store so the next format starts without saved results.
            store.DeleteAll();
        }
        // analysis alone per minute
        var pcm = new short[44100 * 2 * 240];
        // Seeded noise gives the same 4 minutes of stereo samples on each run.
        var rnd = new Random(1);
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)rnd.Next(-3000, 3000);
        sw.Restart();
        var an = new Floatline.Platform.Audio.Analysis.MusicAnalyzer(44100);
        an.Push(pcm, 2);
        an.Finish(240);
        lines.Add($"analysis 4 min of samples: {sw.Elapsed.TotalMilliseconds:F0} ms = {sw.Elapsed.TotalMilliseconds / 4:F0} ms/min");
        File.WriteAllLines("/tmp/music-figures.txt", lines);
        Directory.Delete(cache, true);
    }
}
