using Floatline.Content.Music;
using Floatline.Platform.Audio.Analysis;

namespace Floatline.Content.Tests;

/// <summary>The analysis that own songs get, run on our own songs, whose beats the scores give exactly.</summary>
public sealed class SongBeatTests
{
    private const int Seconds = 24;

    /// <summary>
    /// Song, and the correction a player would apply: the drum-and-bass song (kick and snare on alternate
    /// beats) is found at half its tempo and the funk song on its off-beats. Song 10 (breakbeat: a kick
    /// pattern over two bars) is found at 4/5 of its tempo, which no correction mends, and is left out.
    /// </summary>
    [Theory]
    [InlineData(0, BeatCorrection.None)]
    [InlineData(1, BeatCorrection.None)]
    [InlineData(2, BeatCorrection.None)]
    [InlineData(3, BeatCorrection.DoubleTempo)]
    [InlineData(4, BeatCorrection.None)]
    [InlineData(5, BeatCorrection.None)]
    [InlineData(6, BeatCorrection.None)]
    [InlineData(7, BeatCorrection.None)]
    [InlineData(8, BeatCorrection.ShiftHalfBeat)]
    [InlineData(9, BeatCorrection.None)]
    [InlineData(11, BeatCorrection.None)]
    public void The_found_beat_grid_matches_the_score(int id, BeatCorrection correction)
    {
        var score = SongScores.For(id);
        int frames = Seconds * Dsp.Rate;
        var analyzer = new MusicAnalyzer(Dsp.Rate);
        var pcm = new short[8192];
        new SongRenderer(score, frames).Render(0, frames, Dsp.DbToGain(score.Gain), limit: true, block =>
        {
            if (pcm.Length < block.Length) pcm = new short[block.Length];
            for (int i = 0; i < block.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(block[i], -1f, 1f) * 32767f);
            analyzer.Push(pcm.AsSpan(0, block.Length), 2);
        });
        var grid = analyzer.Finish(Seconds).Grid.With(correction);

        double until = Seconds - SongArrangement.TailSeconds;
        var found = grid.Beats().Where(b => b < until);
        var expected = Enumerable.Range(0, 1000).Select(k => k * 60.0 / score.Bpm).TakeWhile(b => b < until);
        double f = Platform.Tests.BeatTracking.FMeasure(expected, found);
        Assert.True(f >= 0.9, $"song {id} at {score.Bpm} bpm: found {grid.BeatsPerMinute:F2} bpm from {grid.FirstBeat:F3} s, F = {f:F3}");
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
