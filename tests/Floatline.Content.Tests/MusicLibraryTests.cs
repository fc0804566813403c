/*
 * Tests rendered songs, the disk cache that keeps them, its size setting, the sound effects and
 * the wiring of all this into the game. Most cache tests render a short clip through one
 * SongLibrary, alter the folder or its files, then open a new library on the same folder, which
 * stands for the next start of the game. The Renders and CacheHits counters of that new library
 * tell whether the song was made again or read back. Rendered waits for a clip and returns its
 * samples; HitsOf returns the counters instead.
 */
using Floatline.Content.Music;
using Floatline.Game.Audio;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Audio;

namespace Floatline.Content.Tests;

public sealed class MusicLibraryTests : IDisposable
{
    private const float Seconds = 12f; // a short version of a song keeps the tests quick
    /// <summary>
    /// The test class is created anew for each test, so each one gets its own folder name and no
    /// cache is shared. The name is only reserved here; the folder may never come to exist.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "floatline-music-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Prepare starts the work and Completion ends it; a render that hangs fails after 60 seconds
    /// instead of blocking the run. The buffer holds two samples per frame, one for each channel.
    /// </summary>
    private static async Task<float[]> Rendered(AudioClip clip)
    {
        clip.Prepare();
        await clip.Completion.WaitAsync(TimeSpan.FromSeconds(60));
        var samples = new float[clip.FrameCount * 2];
        clip.CopyTo(0, samples);
        return samples;
    }

    [Fact]
    public async Task ClipHasTheExactLengthAndRendersTheScoreOnAWorker()
    {
        // Without a folder there is no cache, so this exercises the renderer alone.
        var library = new SongLibrary(null);
        var clip = library.ClipFor(6, Seconds);
        Assert.Equal(SongSynthesizer.FramesFor(Seconds), clip.FrameCount);
        Assert.Equal(0, clip.RenderedFrames); // nothing is made until the clip is needed
        Assert.Same(clip, library.ClipFor(6, Seconds));

        var samples = await Rendered(clip);
        var direct = SongSynthesizer.Render(SongScores.For(6), clip.FrameCount);
        // The clip holds 16-bit steps, so the direct render is rounded the same way before
        // comparing. A sample of 0.5 becomes 16383.5, rounds to 16384 and returns as about
        // 0.500015.
        for (int i = 0; i < samples.Length; i++) Assert.Equal(MathF.Round(direct[i] * 32767) / 32767, samples[i], 4);
    }

    [Fact]
    public async Task FinishedRenderIsReadBackFromTheCacheUntilTheScoreOrLengthChanges()
    {
        var first = new SongLibrary(_folder);
        var made = await Rendered(first.ClipFor(4, Seconds));
        // One render and no hit: the folder was empty.
        Assert.Equal((1, 0), (first.Renders, first.CacheHits));
        Assert.Single(Directory.GetFiles(_folder));

        var second = new SongLibrary(_folder);
        var read = await Rendered(second.ClipFor(4, Seconds));
        Assert.Equal((0, 1), (second.Renders, second.CacheHits));
        // The cached samples must match exactly, with no tolerance.
        Assert.Equal(made, read);

        // Another length is another render, and it replaces the old entry.
        var third = new SongLibrary(_folder);
        await Rendered(third.ClipFor(4, Seconds + 1));
        Assert.Equal((1, 0), (third.Renders, third.CacheHits));
        var files = Directory.GetFiles(_folder);
        Assert.Single(files);
        // The frame count goes into the fingerprint and the fingerprint into the file name, so a
        // 13 second version can't be taken for the 12 second one.
        Assert.Contains(SongScores.For(4).Fingerprint(SongSynthesizer.FramesFor(Seconds + 1)), files[0]);
    }

    [Fact]
    public async Task DamagedCacheFileIsRenderedAgain()
    {
        var good = await Rendered(new SongLibrary(_folder).ClipFor(1, Seconds));
        var file = Directory.GetFiles(_folder).Single();
        // Keeps just the first 5000 bytes, so the file begins correctly but ends far too early.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..5000]);

        var library = new SongLibrary(_folder);
        var again = await Rendered(library.ClipFor(1, Seconds));
        Assert.Equal((1, 0), (library.Renders, library.CacheHits));
        Assert.Equal(good, again);
    }

    // The fault: samples damaged under a correct header (a bad sector, a half-synced copy) were played
    // and kept. The checksum in the header catches them and the song is made again.
    [Fact]
    public async Task SamplesDamagedUnderACorrectHeaderAreRenderedAgain()
    {
        var good = await Rendered(new SongLibrary(_folder).ClipFor(2, Seconds));
        var file = Directory.GetFiles(_folder).Single();
        var bytes = File.ReadAllBytes(file);
        // Zeroes 4096 bytes in the middle. The header and the file's length stay as they were, so
        // only a check of the samples themselves can notice.
        Array.Clear(bytes, bytes.Length / 2, 4096);
        File.WriteAllBytes(file, bytes);

        var library = new SongLibrary(_folder);
        var again = await Rendered(library.ClipFor(2, Seconds));
        Assert.Equal((1, 0), (library.Renders, library.CacheHits));
        Assert.Equal(good, again);
        // A third library gets a hit, which proves that the new render replaced the damaged file
        // and was not merely played.
        Assert.Equal((0, 1), await HitsOf(new SongLibrary(_folder), 2));
    }

    [Fact]
    public async Task ARenderOfTheEarlierFormatIsRenderedAgainAndThenRemoved()
    {
        var good = await Rendered(new SongLibrary(_folder).ClipFor(5, Seconds));
        var file = Directory.GetFiles(_folder).Single();
        // The same samples in the earlier format: its file ending, magic and byte-by-byte checksum.
        var bytes = File.ReadAllBytes(file);
        "FLSONG02"u8.CopyTo(bytes);
        ulong old = 14695981039346656037UL;
        // The checksum runs over everything from byte 28 on. It is then stored in the eight bytes
        // from 20 to 27, directly before the samples.
        foreach (byte b in bytes.AsSpan(28)) old = (old ^ b) * 1099511628211UL;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(20), old);
        // The current file must go, or the library would find it and never have to deal with the
        // earlier one.
        File.Delete(file);
        string earlier = Path.ChangeExtension(file, ".pcm");
        File.WriteAllBytes(earlier, bytes);

        var library = new SongLibrary(_folder);
        var again = await Rendered(library.ClipFor(5, Seconds));
        Assert.Equal((1, 0), (library.Renders, library.CacheHits));
        Assert.Equal(good, again);
        // A single file under the original name shows both that the new render was stored and that
        // the .pcm file was removed.
        Assert.Equal(file, Directory.GetFiles(_folder).Single());
        Assert.Equal((0, 1), await HitsOf(new SongLibrary(_folder), 5));
    }

    [Fact]
    public async Task RendersOfTheEarlierFormatCountAgainstTheCap()
    {
        Directory.CreateDirectory(_folder);
        string earlier = Path.Combine(_folder, "song9-0123456789abcdef01234567.pcm");
        File.WriteAllBytes(earlier, new byte[64 << 10]);
        // An old write time makes this file the first candidate when space is needed.
        File.SetLastWriteTimeUtc(earlier, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // Room for one render at 4 bytes a frame, two channels of 16 bits, plus 1000 bytes for its
        // header. The 65536 bytes of the earlier file don't fit beside it, so it has to be dropped
        // if it is counted.
        var library = new SongLibrary(_folder, maxCacheBytes: SongSynthesizer.FramesFor(Seconds) * 4L + 1000);
        await Rendered(library.ClipFor(6, Seconds));
        Assert.False(File.Exists(earlier));
        Assert.Single(Directory.GetFiles(_folder));
    }

    /// <summary>
    /// The counters run from the library's creation, so a fresh library gives (0, 1) for a hit and
    /// (1, 0) for a render.
    /// </summary>
    private static async Task<(int Renders, int Hits)> HitsOf(SongLibrary library, int song)
    {
        await Rendered(library.ClipFor(song, Seconds));
        return (library.Renders, library.CacheHits);
    }

    // The fault: a quit during a render left its temporary file for good. One left by a process that is
    // gone goes when the cache opens; one being written when the game shuts down goes at once.
    [Fact]
    public void NoTemporaryFileOutlivesItsWriter()
    {
        Directory.CreateDirectory(_folder);
        var stale = Path.Combine(_folder, "song3-abc.pcm.999999999.0123456789abcdef.tmp");
        File.WriteAllText(stale, "half a song");
        using var shutdown = new CancellationTokenSource();
        // Opening the library is enough to clear the stale file; no clip has been asked for yet.
        var library = new SongLibrary(_folder, shutdown.Token);
        Assert.False(File.Exists(stale));

        // A full minute of song, longer than the other tests use, so that the render is still
        // under way when the folder is inspected.
        var clip = library.ClipFor(5, 60f);
        clip.Prepare();
        while (clip.RenderedFrames == 0 && !clip.Completion.IsCompleted) Thread.Yield();
        // The loop above waits for the first rendered frames, because the temporary file has to
        // exist before its removal can mean anything.
        Assert.NotEmpty(Directory.GetFiles(_folder, "*.tmp"));
        // Cancel runs the callbacks registered on the token before it returns, and the next line
        // checks the folder without waiting.
        shutdown.Cancel();
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public async Task TheCacheKeepsUnderItsCapByDroppingTheRenderUsedLeastRecently()
    {
        await Rendered(new SongLibrary(_folder).ClipFor(0, Seconds));
        long one = new FileInfo(Directory.GetFiles(_folder).Single()).Length;
        // The file's write time serves as the time of last use, so setting it back by hours
        // replaces real waiting.
        File.SetLastWriteTimeUtc(Directory.GetFiles(_folder).Single(), DateTime.UtcNow.AddHours(-2));
        await Rendered(new SongLibrary(_folder).ClipFor(1, Seconds));
        File.SetLastWriteTimeUtc(Directory.GetFiles(_folder, "song1-*").Single(), DateTime.UtcNow.AddHours(-1));
        // Song 0 is played again: now song 1 is the one used least recently.
        Assert.Equal((0, 1), await HitsOf(new SongLibrary(_folder), 0));
        // The cap holds two and a half renders. A third brings the total to three, which is too
        // many, and dropping one leaves two, which fit.
        await Rendered(new SongLibrary(_folder, maxCacheBytes: 2 * one + one / 2).ClipFor(2, Seconds));
        // Sorted by name, so song 0 comes first. Song 1 is the one missing, although its file was
        // written after song 0's.
        var left = Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(2, left.Length);
        Assert.StartsWith("song0-", left[0]);
        Assert.StartsWith("song2-", left[1]);
    }

    [Fact]
    public void TheSettingStepsThroughTheSizesAndTheLibraryFollowsAtOnce()
    {
        using var rt = new Runtime(new RuntimeOptions { CacheFolder = _folder });
        GameContent.Install(rt);
        Assert.Equal(SongCacheSetting.DefaultMegabytes, SongCacheSetting.Megabytes(rt));
        // 1 << 30 bytes is 1024 megabytes, the same unit conversion as the shift by 20 below.
        Assert.Equal(1L << 30, GameAudio.Songs(rt).MaxCacheBytes);
        Assert.Equal("1 GB", SongCacheSetting.Label(SongCacheSetting.Megabytes(rt)));
        // Next moves to the following size, stores it and returns it. From 1024 the steps are 2048
        // and 4096, and then it wraps round to 256.
        Assert.Equal(2048, SongCacheSetting.Next(rt));
        // The library is already running, so the new cap must reach it without a restart.
        Assert.Equal(2048L << 20, GameAudio.Songs(rt).MaxCacheBytes);
        Assert.Equal(4096, SongCacheSetting.Next(rt));
        Assert.Equal(256, SongCacheSetting.Next(rt));
        Assert.Equal("256 MB", SongCacheSetting.Label(256));
        Assert.Equal(256, rt.Store.GetInt(SongCacheSetting.Key));
    }

    [Fact]
    public async Task UnwritableCacheStillGivesTheSongAndSaysSo()
    {
        // A plain file at this path makes it impossible to create a folder beneath it, whatever
        // rights the test runs with.
        File.WriteAllText(_folder, "a file where the cache folder should be");
        var messages = new List<string>();
        // The lock is there because messages may come from the rendering worker.
        var library = new SongLibrary(Path.Combine(_folder, "songs"), diagnostics: m => { lock (messages) messages.Add(m); });
        var samples = await Rendered(library.ClipFor(0, Seconds));
        // A failed cache must not cost the player the song: some samples have to be clearly
        // audible, not silence.
        Assert.Contains(samples, s => Math.Abs(s) > 0.1f);
        Assert.Contains(messages, m => m.Contains("cannot be written"));
        // Dispose deletes only a directory, so this plain file is removed here.
        File.Delete(_folder);
    }

    [Fact]
    public void SoundEffectsAreShortAndPeakAtMinusThreeDecibels()
    {
        var effects = SoundEffects.MakeAll();
        Assert.Equal(5, effects.Length);
        foreach (var clip in effects)
        {
            Assert.True(clip.IsRendered);
            // The length is known before the samples are made; reading them makes them, to that length.
            Assert.InRange(clip.Length, 0.03f, 2f);
            // One sample per frame, as effects have a single channel; songs need twice the frame
            // count.
            var samples = new float[clip.FrameCount];
            clip.CopyTo(0, samples);
            float peak = samples.Max(Math.Abs);
            // A peak of about 0.708 gives -3 decibels, as 20 times the base-10 logarithm of 0.708
            // is -3.0. The tolerance is 0.05 decibels.
            Assert.Equal(-3.0, 20 * Math.Log10(peak), 0.05);
        }
        // No two effects may have the same length, which would catch one being made twice in place
        // of another.
        Assert.Equal(effects.Length, effects.Select(e => e.FrameCount).Distinct().Count());
    }

    [Fact]
    public void GameContentRoutesSongsAndEffectsThroughTheirMixers()
    {
        using var runtime = new Runtime();
        GameContent.Install(runtime);
        var maps = MapData.Instance!.maps;
        var songs = GameAudio.SongGroup(runtime);
        Assert.All(maps, m => Assert.Same(songs, m.mixer));
        // Each map's clip must be the one the library finds under the map's id, so the menu and
        // the game share one render.
        Assert.All(maps, m => Assert.Equal(m.audioClip, GameAudio.Songs(runtime).Find(m.id)));
        Assert.Same(GameAudio.MusicMixer(runtime), songs.Mixer);

        var manager = GameAudio.CreateAudioManager(runtime);
        Assert.Same(AudioManager.instance, manager);
        Assert.Same(songs, manager.song!.OutputGroup);
        Assert.Same(GameAudio.EffectGroup(runtime), manager.sound!.OutputGroup);
        Assert.Equal(5, manager.soundEffects.Length);
        Assert.Same(maps, manager.maps);

        // A later scene brings its own copy; it gives way to the first.
        Assert.Same(manager, GameAudio.CreateAudioManager(runtime));
        runtime.Tick(1 / 60f);
        // Counted after a frame has run, when just the first manager may be left.
        Assert.Single(runtime.FindAll<AudioManager>());
    }
}
