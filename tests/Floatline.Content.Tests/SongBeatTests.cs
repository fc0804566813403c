using Floatline.Content.Music;
using Floatline.Platform.Audio.Analysis;

namespace Floatline.Content.Tests;

/// <summary>The analysis that own songs get, run on our own songs, whose beats the scores give exactly.</summary>
public sealed class SongBeatTests
{
    private const int Seconds = 24;

    /// <summary>
    /// Every song, as rendered and with white noise 10 dB below it, at the score's tempo and on its beats
    /// with no correction. The hard ones: drum and bass (kick and snare a half bar apart, easily taken at
    /// half speed), funk (kicks, stabs and ghost notes on the off-sixteenths, which pull the phase a
    /// quarter beat early) and breakbeat (a two-bar kick pattern whose repeats fit 4/5 of the tempo).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    public void The_found_beat_grid_matches_the_score(int id)
    {
        var score = SongScores.For(id);
        int frames = Seconds * Dsp.Rate;
        var pcm = new short[frames * 2];
        int at = 0;
        new SongRenderer(score, frames).Render(0, frames, Dsp.DbToGain(score.Gain), limit: true, block =>
        {
            for (int i = 0; i < block.Length; i++) pcm[at++] = (short)MathF.Round(Math.Clamp(block[i], -1f, 1f) * 32767f);
        });
        Assert.Equal(pcm.Length, at);

        double until = Seconds - SongArrangement.TailSeconds;
        var expected = Enumerable.Range(0, 1000).Select(k => k * 60.0 / score.Bpm).TakeWhile(b => b < until).ToList();
        foreach (bool noisy in new[] { false, true })
        {
            var analyzer = new MusicAnalyzer(Dsp.Rate);
            analyzer.Push(noisy ? Platform.Tests.BeatTracking.WithNoise(pcm, 10) : pcm, 2);
            var grid = analyzer.Finish(Seconds).Grid;
            double f = Platform.Tests.BeatTracking.FMeasure(expected, grid.Beats().Where(b => b < until));
            Assert.True(f >= 0.9, $"song {id} at {score.Bpm} bpm{(noisy ? " with noise" : "")}: found {grid.BeatsPerMinute:F2} bpm from {grid.FirstBeat:F3} s, F = {f:F3}");
        }
    }

    [Fact]
    public void Catalogue_songs_take_their_grid_and_sections_from_the_score()
    {
        var analysis = ScoreAnalysis.For(3, 138f)!;
        var score = SongScores.For(3);
        Assert.Equal(score.Bpm, analysis.Grid.BeatsPerMinute, 4);
        Assert.Equal(0, analysis.Grid.FirstBeat);
        var arranged = SongArrangement.Arrange(score, 138 * Dsp.Rate);
        Assert.Equal(arranged.Count, analysis.Sections.Count);
        Assert.Equal(MusicSectionKind.Drop, analysis.Sections[arranged.FindIndex(s => s.Kind == SectionKind.Drop)].Kind);
        Assert.Equal(138, analysis.Sections[^1].End, 3);
        var drop = analysis.Sections.First(s => s.Kind == MusicSectionKind.Drop);
        Assert.Equal(1f, analysis.EnergyAt((drop.Start + drop.End) / 2));
        Assert.Null(ScoreAnalysis.For(SongScores.Count, 60f));
    }
}
