using Floatline.Platform.Audio.Analysis;
using Floatline.Platform.Audio.Decoding;

namespace Floatline.Platform.Tests;

public sealed class MusicAnalyzerTests
{
    /// <summary>
    /// Twenty seconds of each of our songs re-encoded at a low bit rate (Opus 24 kbit/s mono, MP3 32 kbit/s
    /// mono at 22 kHz, so nothing above about 5 kHz is left of the hats) and mixed with white noise at
    /// about 10 dB below the music: the grid must still sit on the score's beats at the score's tempo,
    /// with no correction. The breakbeat (a two-bar kick pattern), the funk (kicks, stabs and ghost notes
    /// on the off-sixteenths) and the drum and bass (kick and snare a half bar apart) are the hard ones.
    /// </summary>
    [Theory]
    [InlineData("song0-low.opus", 120.0)]
    [InlineData("song1-low.mp3", 124.0)]
    [InlineData("song2-low.opus", 100.0)]
    [InlineData("song3-low.mp3", 160.0)]
    [InlineData("song4-low.mp3", 150.0)]
    [InlineData("song5-low.mp3", 90.0)]
    [InlineData("song6-low.opus", 150.0)]
    [InlineData("song7-low.mp3", 138.0)]
    [InlineData("song8-low.opus", 108.0)]
    [InlineData("song9-low.mp3", 126.0)]
    [InlineData("song10-low.opus", 132.0)]
    [InlineData("song11-low.mp3", 118.0)]
    public void The_beat_grid_survives_a_low_bit_rate_and_noise(string file, double bpm)
    {
        var samples = new List<short>();
        var decoded = AudioFileDecoder.Decode(AudioDecodingTests.Fixture(file), 44100, b => samples.AddRange(b.ToArray()));
        Assert.True(decoded.Succeeded, decoded.Error);
        var pcm = samples.ToArray();
        foreach (bool noisy in new[] { false, true })
        {
            var analyzer = new MusicAnalyzer(44100);
            analyzer.Push(noisy ? BeatTracking.WithNoise(pcm, 10) : pcm, decoded.Channels);
            var analysis = analyzer.Finish(decoded.Seconds);

            Assert.Equal(bpm, analysis.Grid.BeatsPerMinute, 0.5);
            double f = BeatTracking.Score(analysis, bpm, decoded.Seconds - 0.5);
            Assert.True(f >= 0.9, $"{(noisy ? "with noise" : "re-encoded")}: F = {f:F3}, grid {analysis.Grid}");
        }
    }

    /// <summary>
    /// Drum patterns made here, each at its own tempo, plain and under noise: a click on every beat (slow,
    /// moderate and fast: the fast one must not be taken at half speed), a shuffle with its hats two thirds
    /// of the way through each beat, a break with its second kick off the beat, and three beats a bar
    /// (the bar lags of four-beat music are not there to lean on).
    /// </summary>
    [Theory]
    [InlineData(BeatTracking.Pattern.Click, 90.0)]
    [InlineData(BeatTracking.Pattern.Click, 128.0)]
    [InlineData(BeatTracking.Pattern.Click, 174.0)]
    [InlineData(BeatTracking.Pattern.Shuffle, 96.0)]
    [InlineData(BeatTracking.Pattern.Shuffle, 140.0)]
    [InlineData(BeatTracking.Pattern.Break, 132.0)]
    [InlineData(BeatTracking.Pattern.Waltz, 100.0)]
    [InlineData(BeatTracking.Pattern.Waltz, 144.0)]
    public void The_beat_grid_is_found_on_drum_patterns(BeatTracking.Pattern pattern, double bpm)
    {
        const int seconds = 20;
        var pcm = BeatTracking.Drums(pattern, bpm, seconds, 44100);
        foreach (bool noisy in new[] { false, true })
        {
            var analyzer = new MusicAnalyzer(44100);
            analyzer.Push(noisy ? BeatTracking.WithNoise(pcm, 10) : pcm, 2);
            var analysis = analyzer.Finish(seconds);

            Assert.Equal(bpm, analysis.Grid.BeatsPerMinute, 0.5);
            double f = BeatTracking.Score(analysis, bpm, seconds - 0.5);
            Assert.True(f >= 0.9, $"{pattern} at {bpm}{(noisy ? " with noise" : "")}: F = {f:F3}, grid {analysis.Grid}");
        }
    }

    [Fact]
    public void Corrections_halve_double_and_shift_the_grid()
    {
        var grid = new BeatGrid(0.5, 0.1, 10);
        Assert.Equal(20, grid.Count);
        Assert.Equal(60, grid.HalfTempo().BeatsPerMinute, 6);
        var doubled = grid.DoubleTempo();
        Assert.Equal(240, doubled.BeatsPerMinute, 6);
        Assert.Equal(0.1, doubled.FirstBeat, 6);
        var shifted = grid.ShiftHalfBeat();
        Assert.Equal(0.35, shifted.FirstBeat, 6);
        Assert.Equal(0.5, grid.Phase(0.35), 6);
        Assert.Equal(grid, grid.With(BeatCorrection.None));
    }

    [Fact]
    public void Silence_gives_a_grid_and_flat_energy_without_failing()
    {
        var analyzer = new MusicAnalyzer(44100);
        analyzer.Push(new short[44100 * 2 * 25], 2);
        var analysis = analyzer.Finish(25);
        Assert.True(analysis.Grid.Period > 0);
        Assert.All(analysis.Energy, e => Assert.InRange(e, 0f, 1f));
        Assert.NotEmpty(analysis.Sections);
    }
}
