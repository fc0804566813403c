/*
 * Checks the sound of the rendered catalogue songs, and the scores, arrangements and limiter
 * behind them. RenderedSongs does the slow rendering once, and xUnit hands that one instance to
 * each test of MusicSongTests, so the tests must only read its arrays, which are indexed by song
 * id. Sample arrays hold left and right in turn, two floats a frame, while lengths and section
 * bounds are counted in frames. The form and fingerprint tests need only a score, and the limiter
 * test makes its own input.
 */
using Floatline.Content.Data;
using Floatline.Content.Music;

namespace Floatline.Content.Tests;

/// <summary>
/// Every catalogue song at its catalogue length, rendered once in the stretches the tests look at: its
/// opening, its first drop (where it is loudest) and its ending, plus the shortest song in full.
/// </summary>
public sealed class RenderedSongs
{
    public RenderedSongs()
    {
        // Only the frame count of each clip is used from here; the samples come from the renderer
        // below.
        var catalogue = SongCatalogue.Load(CatalogueJson.ReadEmbedded("MapData.json"), SongCatalogue.SilentClip);
        Frames = catalogue.maps.Select(m => m.audioClip!.FrameCount).ToArray();
        Openings = new float[Frames.Length][];
        Drops = new float[Frames.Length][];
        Endings = new float[Frames.Length][];
        // Each pass writes only the slots of its own id in arrays sized beforehand, so the passes
        // need no lock.
        Parallel.For(0, Frames.Length, id =>
        {
            var score = SongScores.For(id);
            var renderer = new SongRenderer(score, Frames[id]);
            // Decibels to a linear factor: a gain of -6 gives about 0.501.
            float gain = MathF.Pow(10, score.Gain / 20);
            var (from, to) = renderer.LoudestStretch();
            Openings[id] = Excerpt(renderer, 0, SongSynthesizer.SampleRate / 2, gain);
            Drops[id] = Excerpt(renderer, from, to, gain);
            // The last six seconds, so a song must be at least that long or the start would be
            // negative.
            Endings[id] = Excerpt(renderer, Frames[id] - 6 * SongSynthesizer.SampleRate, Frames[id], gain);
        });
        ShortestId = Array.IndexOf(Frames, Frames.Min());
        Shortest = SongSynthesizer.Render(SongScores.For(ShortestId), Frames[ShortestId]);
    }

    public int[] Frames { get; }
    public float[][] Openings { get; }
    public float[][] Drops { get; }
    public float[][] Endings { get; }
    public int ShortestId { get; }
    public float[] Shortest { get; }

    /// <summary>
    /// Gathers the blocks the renderer hands out into one array of (to - from) * 2 floats. The
    /// limiter is on, so the excerpts can be held to the same ceiling as the full render.
    /// </summary>
    private static float[] Excerpt(SongRenderer renderer, long from, long to, float gain)
    {
        var samples = new List<float>();
        renderer.Render(from, to, gain, limit: true, block => { foreach (var x in block) samples.Add(x); });
        return samples.ToArray();
    }
}

public class MusicSongTests : IClassFixture<RenderedSongs>
{
    /// <summary>
    /// -1 dB as a linear peak, about 0.891.
    /// </summary>
    private static readonly float s_ceiling = MathF.Pow(10, -1f / 20);
    private readonly RenderedSongs _songs;

    public MusicSongTests(RenderedSongs songs) => _songs = songs;

    [Fact]
    public void EverySongPeaksUnderMinusOneDecibelStartsCleanlyAndFadesOutAtItsEnd()
    {
        Assert.True(_songs.Frames.Length >= 12);
        for (int id = 0; id < _songs.Frames.Length; id++)
        {
            float peak = Peak(_songs.Drops[id]);
            Assert.True(peak <= s_ceiling, $"song {id} peaks at {20 * Math.Log10(peak):F2} dBFS");
            // The floor catches a render that is nearly silent, which would pass the ceiling
            // check.
            Assert.True(peak > 0.5f, $"song {id} peaks at only {peak}");
            var opening = _songs.Openings[id];
            // The first two floats are the left and right samples of the first frame.
            Assert.True(Math.Abs(opening[0]) < 0.01f && Math.Abs(opening[1]) < 0.01f, $"song {id} starts with a click");
            var ending = _songs.Endings[id];
            Assert.True(Peak(ending) <= s_ceiling);
            // 441 frames of two floats each are the last 10 ms.
            float tail = Peak(ending.AsSpan(ending.Length - 2 * 441));
            Assert.True(tail < 0.01f, $"song {id} is still at {tail} in its last 10 ms");
        }
    }

    [Fact]
    public void ShortestSongRendersInFullToItsExactLength()
    {
        var s = _songs.Shortest;
        Assert.Equal(_songs.Frames[_songs.ShortestId] * 2, s.Length);
        Assert.DoesNotContain(s, float.IsNaN);
        Assert.True(Peak(s) <= s_ceiling);
    }

    [Fact]
    public void SongsAreEquallyLoudWhereTheyAreLoudest()
    {
        // The loudness of each song's first drop as the game plays it; the score's gain is what to change
        // when a score is edited (the message gives the value).
        for (int id = 0; id < _songs.Frames.Length; id++)
        {
            double loudness = LoudnessMeter.Measure(_songs.Drops[id]);
            // The suggested gain is worked out only for a song that is 1 dB or more off target, so
            // a passing run does not pay for it.
            if (Math.Abs(loudness - SongSynthesizer.TargetLoudness) >= 1.0)
            {
                var score = SongScores.For(id);
                Assert.Fail($"song {id} ({score.Style}) is at {loudness:F1} dB, not {SongSynthesizer.TargetLoudness}; " +
                            $"set its Gain to {SongSynthesizer.SuggestedGain(score, _songs.Frames[id]):F1}");
            }
        }
    }

    [Fact]
    public void SongsDifferFromEachOther()
    {
        // Guards against a score change that silently turns two songs into the same music.
        for (int a = 0; a < _songs.Drops.Length; a++)
        for (int b = a + 1; b < _songs.Drops.Length; b++)
            Assert.True(Correlation(_songs.Drops[a], _songs.Drops[b]) < 0.5, $"songs {a} and {b} are nearly the same");
    }

    [Fact]
    public void ScoresHaveTheirOwnStyleTempoAndAFullForm()
    {
        var styles = new HashSet<string>();
        for (int id = 0; id < SongScores.Count; id++)
        {
            var score = SongScores.For(id);
            Assert.InRange(score.Bpm, 90, 160);
            Assert.True(styles.Add(score.Style), $"two songs are {score.Style}");
            var sections = SongArrangement.Arrange(score, _songs.Frames[id]);
            var kinds = sections.Select(s => s.Kind).ToHashSet();
            Assert.Contains(SectionKind.Intro, kinds);
            Assert.Contains(SectionKind.Drop, kinds);
            Assert.Contains(SectionKind.Outro, kinds);
            Assert.Contains(SectionKind.Break, kinds);
        }
        // No Add above met a repeat, so the set's size is also the number of scores.
        Assert.Equal(12, styles.Count);
    }

    [Theory]
    [InlineData(2, 60f)]
    [InlineData(7, 97.3f)]
    [InlineData(3, 180f)]
    [InlineData(5, 600f)]
    public void TheFormStretchesToAnyLengthInWholeBars(int id, float seconds)
    {
        var score = SongScores.For(id);
        int frames = SongSynthesizer.FramesFor(seconds);
        var sections = SongArrangement.Arrange(score, frames);
        double bar = SongArrangement.BarFrames(score);
        Assert.Equal(0, sections[0].StartBar);
        // Each section starts on the bar where the one before it ends, so the form has neither
        // gaps nor overlaps.
        for (int i = 1; i < sections.Count; i++) Assert.Equal(sections[i - 1].StartBar + sections[i - 1].Bars, sections[i].StartBar);
        // The music stops TailSeconds before the clip does. As sections are whole bars, the last
        // may end up to one bar early; the extra frame on either side is for rounding.
        double music = frames - SongArrangement.TailSeconds * SongSynthesizer.SampleRate;
        Assert.InRange(sections[^1].EndFrame, music - bar - 1, music + 1);
        // A short or long song keeps each section of the form, so it is the sections' lengths that
        // must give.
        Assert.Equal(SongArrangement.ParseForm(score.Form).Length, sections.Count);
    }

    [Fact]
    public void AnyChangeToTheScoreOrTheLengthGivesANewFingerprint()
    {
        var score = SongScores.For(0);
        // The empty with makes a separate copy, so equal fingerprints show that the values count
        // and not the instance.
        Assert.Equal(score.Fingerprint(1000), (score with { }).Fingerprint(1000));
        // Each entry differs from the score in one respect only: the length, the tempo, a drum
        // pattern, a value inside a nested patch, or a chord list.
        var changed = new[]
        {
            score.Fingerprint(1001),
            (score with { Bpm = score.Bpm + 1 }).Fingerprint(1000),
            (score with { Kick = "x.x.x.x.x.x.x.x." }).Fingerprint(1000),
            (score with { LeadPatch = score.LeadPatch! with { Level = 0.3f } }).Fingerprint(1000),
            (score with { VerseChords = new[] { 1, 4, 5, 1 } }).Fingerprint(1000),
        };
        // The changes must differ from the unchanged score and also from each other.
        Assert.DoesNotContain(score.Fingerprint(1000), changed);
        Assert.Equal(changed.Length, changed.Distinct().Count());
    }

    [Fact]
    public void LimiterHoldsTheCeilingAndLeavesQuietSoundAlone()
    {
        var limiter = new Limiter(-1.1f);
        var noise = new Noise(5);
        var l = new float[Limiter.Block];
        var r = new float[Limiter.Block];
        var output = new float[Limiter.Block * 2];
        float peak = 0;
        for (int block = 0; block < 2000; block++)
        {
            // Blocks 0 to 99 are loud, 100 to 199 quiet, and so on ten times over, so the limiter
            // has to clamp down and recover repeatedly.
            float level = block % 200 < 100 ? 3f : 0.2f; // bursts far over full scale, then quiet
            for (int i = 0; i < Limiter.Block; i++) { l[i] = noise.Next() * level; r[i] = noise.Next() * level; }
            limiter.Process(l, r, output);
            foreach (var x in output) peak = Math.Max(peak, Math.Abs(x));
        }
        Assert.True(peak <= limiter.Ceiling + 1e-6f);

        var quiet = new Limiter(-1.1f);
        var lastIn = new float[Limiter.Block];
        for (int block = 0; block < 3; block++)
        {
            // A level of 0.3 is far below the -1.1 dB ceiling (about 0.881), so the limiter has
            // nothing to turn down.
            for (int i = 0; i < Limiter.Block; i++) { l[i] = 0.3f * MathF.Sin(block * 64 + i); r[i] = -l[i]; }
            quiet.Process(l, r, output);
            // The output runs one block behind the input, so it is compared with the block before,
            // and block 0 has nothing to compare. The equality is exact: quiet sound may be
            // delayed but not altered. Even indexes are the left channel.
            if (block > 0) for (int i = 0; i < Limiter.Block; i++) Assert.Equal(lastIn[i], output[2 * i]);
            Array.Copy(l, lastIn, Limiter.Block);
        }
    }

    /// <summary>
    /// Gives 0 for an empty span. A NaN sample carries through Math.Max into the result and so
    /// fails the ceiling checks.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var x in samples) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    /// <summary>
    /// Likeness from 0 to 1 over the length both excerpts share, whatever their levels; the
    /// absolute value makes an inverted copy count as the same. The step of 7 is odd, so it visits
    /// left and right in turn (0, 7, 14). The 1e-12 keeps silence from dividing by zero and gives 0
    /// instead.
    /// </summary>
    private static double Correlation(float[] a, float[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i += 7) { ab += a[i] * b[i]; aa += a[i] * a[i]; bb += b[i] * b[i]; }
        return Math.Abs(ab) / Math.Sqrt(aa * bb + 1e-12);
    }
}
