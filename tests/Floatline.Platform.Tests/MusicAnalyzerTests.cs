using Floatline.Platform.Audio.Analysis;
using Floatline.Platform.Audio.Decoding;

namespace Floatline.Platform.Tests;

public sealed class MusicAnalyzerTests
{
    /// <summary>
    /// Twenty seconds of two of our songs (120 and 150 beats a minute, cut on a beat) re-encoded at a low bit
    /// rate (Opus 24 kbit/s mono, MP3 32 kbit/s) and mixed with white noise at about 10 dB below the music:
    /// the grid must still sit on the score's beats at the score's tempo.
    /// </summary>
    [Theory]
    [InlineData("song0-low.opus", 120.0)]
    [InlineData("song4-low.mp3", 150.0)]
    public void The_beat_grid_survives_a_low_bit_rate_and_noise(string file, double bpm)
    {
        var samples = new List<short>();
        var decoded = AudioFileDecoder.Decode(AudioDecodingTests.Fixture(file), 44100, b => samples.AddRange(b.ToArray()));
        Assert.True(decoded.Succeeded, decoded.Error);
        var pcm = samples.ToArray();
        double power = pcm.Average(s => (double)s * s);
        double noise = Math.Sqrt(power / 10) * Math.Sqrt(3); // uniform noise of that RMS
        var random = new Random(21);
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(pcm[i] + (random.NextDouble() * 2 - 1) * noise, -32768, 32767);

        var analyzer = new MusicAnalyzer(44100);
        analyzer.Push(pcm, decoded.Channels);
        var analysis = analyzer.Finish(decoded.Seconds);

        Assert.Equal(bpm, analysis.Grid.BeatsPerMinute, 0.5);
        double f = BeatTracking.Score(analysis, bpm, decoded.Seconds - 0.5);
        Assert.True(f >= 0.9, $"F = {f:F3}, grid {analysis.Grid}");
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
