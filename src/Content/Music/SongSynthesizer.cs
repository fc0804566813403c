using Floatline.Platform.Audio;

namespace Floatline.Content.Music;

/// <summary>
/// Synthesizes a song from its score at an exact length, as 44.1 kHz stereo: composed, played by the
/// song voices, loudness-matched, limited to a peak under −1 dBFS. Rendering streams from the start,
/// so a clip can play its beginning while the rest is still being made.
/// </summary>
public static class SongSynthesizer
{
    /// <summary>Changes whenever the synthesizer's sound changes, so cached renders of older versions are not reused.</summary>
    public const int Version = 3;

    public const int SampleRate = Dsp.Rate;

    /// <summary>Renders into a clip's writer, chunk by chunk, stopping early when the writer is cancelled.</summary>
    public static void Render(SongScore score, AudioClipWriter writer)
    {
        if (writer.Channels != 2 || writer.SampleRate != SampleRate)
            throw new ArgumentException($"Songs render as stereo at {SampleRate} Hz, not {writer.Channels} channels at {writer.SampleRate} Hz.", nameof(writer));
        var renderer = new SongRenderer(score, writer.FrameCount);
        renderer.Render(0, writer.FrameCount, Dsp.DbToGain(score.Gain), limit: true, block => writer.Write(block), writer.Cancellation);
    }

    /// <summary>The whole song as interleaved stereo samples.</summary>
    public static float[] Render(SongScore score, int frameCount, CancellationToken cancellation = default)
    {
        var samples = new float[frameCount * 2L];
        int at = 0;
        var renderer = new SongRenderer(score, frameCount);
        renderer.Render(0, frameCount, Dsp.DbToGain(score.Gain), limit: true, block =>
        {
            block.CopyTo(samples.AsSpan(at));
            at += block.Length;
        }, cancellation);
        return samples;
    }

    /// <summary>
    /// The weighted loudness (dB) of the song's loudest stretch (its first drop) as the game plays it:
    /// with the score's gain and the limiter. Every song should come out near <see cref="TargetLoudness"/>.
    /// </summary>
    public static double Loudness(SongScore score, int frameCount) =>
        new SongRenderer(score, frameCount).MeasureLoudness(Dsp.DbToGain(score.Gain), limit: true);

    /// <summary>The gain (dB) the score should have to bring its loudest stretch to <see cref="TargetLoudness"/>.</summary>
    public static double SuggestedGain(SongScore score, int frameCount) =>
        TargetLoudness - new SongRenderer(score, frameCount).MeasureLoudness(1f, limit: false);

    /// <summary>The loudness every song is matched to.</summary>
    public const double TargetLoudness = SongRenderer.TargetLoudness;

    private static int s_warmedUp;

    /// <summary>
    /// Renders a fraction of a second of music on a worker and throws it away, once per process, so the
    /// synthesizer's code is compiled before the first song is asked for and that song starts at once.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref s_warmedUp, 1) == 1) return;
        var thread = new Thread(() => new SongRenderer(SongScores.For(0), SampleRate).Render(0, SampleRate / 4, 1f, limit: true, _ => { }))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Song synthesizer warm-up",
        };
        thread.Start();
    }

    /// <summary>Frames of a song of <paramref name="seconds"/> seconds.</summary>
    public static int FramesFor(float seconds) => (int)Math.Round(seconds * (double)SampleRate);
}
