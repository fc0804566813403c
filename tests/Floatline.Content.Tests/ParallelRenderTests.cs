using Floatline.Content.Music;

namespace Floatline.Content.Tests;

public sealed class ParallelRenderTests
{
    // The song cache's checksums and the headless runs depend on a song's samples never changing: the
    // parts played side by side must give the very bits the one-by-one walk gives, for a whole song
    // (every part, every section, the limiter and the fades) and for an excerpt that starts mid-song.
    [Theory]
    [InlineData(0, 0, 40, true)]
    [InlineData(5, 0, 25, true)]
    [InlineData(11, 61.3, 70.1, true)]
    [InlineData(11, 30, 38, false)]
    public void PlayingThePartsSideBySideGivesTheSameSamples(int song, double fromSeconds, double toSeconds, bool limit)
    {
        var score = SongScores.For(song);
        int frames = SongSynthesizer.FramesFor(176);
        long from = (long)(fromSeconds * SongSynthesizer.SampleRate), to = (long)(toSeconds * SongSynthesizer.SampleRate);
        float[] Render(bool parallel)
        {
            var samples = new List<float>();
            new SongRenderer(score, frames).Render(from, to, 0.8f, limit, block => samples.AddRange(block.ToArray()), default, parallel);
            return samples.ToArray();
        }
        var sequential = Render(parallel: false);
        var parallel = Render(parallel: true);
        Assert.Equal((to - from) * 2, sequential.Length);
        Assert.Equal(sequential.Length, parallel.Length);
        for (int i = 0; i < sequential.Length; i++)
            if (BitConverter.SingleToInt32Bits(sequential[i]) != BitConverter.SingleToInt32Bits(parallel[i]))
                Assert.Fail($"sample {i} differs: {sequential[i]:R} alone, {parallel[i]:R} side by side");
        Assert.Contains(sequential, s => s != 0);
    }
}
