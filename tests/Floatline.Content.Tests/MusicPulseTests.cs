/*
 * Steps a MusicPulseState through a song at a fixed frame rate, as a game loop would, and checks
 * the beats, flashes, pulse strength and drop marks it reports. Two tests feed it the made-up
 * analysis from Loud, and the third feeds it the analysis of a catalogue score. Beat, Flash and
 * DropStarted are read once after each Advance and counted, so the counts hold only if each is
 * true for just the frame in which it happens.
 */
using Floatline.Content.Music;
using Floatline.Content.Track;
using Floatline.Platform.Audio.Analysis;

namespace Floatline.Content.Tests;

public sealed class MusicPulseTests
{
    /// <summary>
    /// Full loudness throughout, at two values a second plus one for the end (60 s gives 121), and
    /// a build that turns into a drop halfway, so one drop starts, at seconds / 2.
    /// </summary>
    private static MusicAnalysis Loud(double bpm, double seconds) =>
        new(new BeatGrid(60 / bpm, 0, seconds), Enumerable.Repeat(1f, (int)(seconds * 2) + 1).ToArray(), 0.5,
            [new MusicSection(0, seconds / 2, MusicSectionKind.Build, 0.6f), new MusicSection(seconds / 2, seconds, MusicSectionKind.Drop, 1f)]);

    /// <summary>A fast, loud song would flash on every beat (3.7 a second at 220 bpm): flashes must keep a third of a second apart.</summary>
    [Theory]
    [InlineData(220.0)]
    [InlineData(180.0)]
    [InlineData(128.0)]
    public void Flashes_never_exceed_three_a_second(double bpm)
    {
        var state = new MusicPulseState(Loud(bpm, 60));
        var flashes = new List<double>();
        int beats = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            double t = frame / 60.0;
            state.Advance(t);
            if (state.Beat) beats++;
            if (state.Flash) flashes.Add(t);
            Assert.InRange(state.Pulse, 0f, 1f);
        }
        // A minute holds about bpm beats: at 128, anything from 126 to 129 passes.
        Assert.InRange(beats, (int)(bpm - 2), (int)(bpm + 1));
        Assert.NotEmpty(flashes);
        // The 1e-9 absorbs the rounding of frame / 60.0.
        for (int i = 1; i < flashes.Count; i++) Assert.True(flashes[i] - flashes[i - 1] >= MusicPulseState.FlashSpacing - 1e-9);
        for (double from = 0; from < 59; from += 0.25)
            Assert.True(flashes.Count(f => f >= from && f < from + 1) <= 3);
    }

    [Fact]
    public void Reduced_motion_has_no_large_flashes_but_still_pulses_and_marks_the_drop()
    {
        var state = new MusicPulseState(Loud(128, 20)) { ReducedMotion = true };
        float strongest = 0;
        int drops = 0;
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            state.Advance(frame / 60.0);
            Assert.False(state.Flash);
            strongest = Math.Max(strongest, state.Pulse);
            if (state.DropStarted) drops++;
        }
        Assert.Equal(0, state.Flashes);
        Assert.InRange(strongest, 0.1f, 0.3f);
        Assert.Equal(1, drops);
    }

    [Fact]
    public void A_catalogue_song_drops_where_its_score_does()
    {
        var analysis = ScoreAnalysis.For(0, 120f)!;
        var state = new MusicPulseState(analysis);
        var dropTimes = new List<double>();
        for (int frame = 0; frame < 120 * 30; frame++)
        {
            state.Advance(frame / 30.0);
            if (state.DropStarted) dropTimes.Add(frame / 30.0);
        }
        // Only the first of adjoining drop sections counts, and a drop that opens the song does
        // not.
        var expected = analysis.Sections.Where((s, i) => s.Kind == MusicSectionKind.Drop && i > 0 && analysis.Sections[i - 1].Kind != MusicSectionKind.Drop).Select(s => s.Start).ToList();
        Assert.NotEmpty(expected);
        Assert.Equal(expected.Count, dropTimes.Count);
        // A drop is seen on the first frame at or after its start, up to 1/30 s (0.033) late,
        // hence 0.04.
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], dropTimes[i], 0.04);
    }
}
