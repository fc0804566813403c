/*
 * Checks what an audio source adds to the mix and where its play head stands. A test that plays a
 * source creates its Runtime first, builds a clip with a known shape, starts the source through
 * NewSource and then moves time on with Advance or Tick. Results are read from the source's own
 * state and from a capture of the mix, whose times count from StartCapture and not from Play.
 * Clips rendered on another thread are held at a chosen point by events, so assertions wait for
 * frames or completion instead of relying on thread speed.
 */
using Floatline.Platform.Audio;

namespace Floatline.Platform.Tests;

public class AudioSourceTests
{
    /// <summary>
    /// Float division because of the 60f; integer 1 / 60 would be 0.
    /// </summary>
    private const float Frame = 1 / 60f;

    /// <summary>A stereo clip holding one constant value, so a level read off the mix is the gain applied.</summary>
    private static AudioClip Constant(float value, float seconds, int rate = AudioSystem.SampleRate, int channels = 2)
    {
        // The cast cuts to whole frames before the channels are multiplied in, so the array never
        // ends inside a frame. Two seconds at 22050 Hz mono gives 44100 samples.
        var samples = new float[(int)(seconds * rate) * channels];
        Array.Fill(samples, value);
        return new AudioClip("dc", channels, rate, samples);
    }

    /// <summary>A mono clip whose sample k is k / frameCount: the mixed value tells where the play head is.</summary>
    private static AudioClip Ramp(float seconds)
    {
        int frames = (int)(seconds * AudioSystem.SampleRate);
        var samples = new float[frames];
        // The cast comes before the division, otherwise integer division would make the whole ramp
        // 0.
        for (int i = 0; i < frames; i++) samples[i] = (float)i / frames;
        return new AudioClip("ramp", 1, AudioSystem.SampleRate, samples);
    }

    /// <summary>
    /// Takes no runtime, so callers create theirs before calling this.
    /// </summary>
    private static AudioSource NewSource(AudioClip clip)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void PausedSourceMixesToSilenceAndKeepsItsPlayHead()
    {
        using var rt = new Runtime();
        var source = NewSource(Constant(0.5f, 5));
        source.Play();
        rt.Advance(0.5f);
        source.Pause();
        float held = source.Time;
        // Started after the pause, so the half second already played is not in the capture and any
        // level above 0 comes from the paused source.
        using var capture = rt.Audio.StartCapture();
        rt.Advance(1f);
        Assert.Equal(0f, capture.Peak(0, capture.Duration));
        Assert.Equal(held, source.Time);
        Assert.False(source.IsPlaying);

        source.UnPause();
        rt.Advance(0.5f);
        Assert.True(source.IsPlaying);
        // 0.5 s before the pause plus 0.5 s after it; the paused second does not count.
        Assert.Equal(1f, source.Time, 3);
        // Sound returns at 1.0 on the capture's time line, after the paused second; the window
        // opens 0.1 s later.
        Assert.Equal(0.5f, capture.MeanLeft(1.1, 1.5), 3);
    }

    [Fact]
    public void VolumeChangedEachFrameRisesSmoothlyWithoutSteps()
    {
        using var rt = new Runtime();
        var source = NewSource(Constant(0.5f, 5));
        // Set before the first frame, so the first ramp climbs from 0 to 1/60 instead of falling
        // from another volume.
        source.Volume = 0;
        source.Play();
        using var capture = rt.Audio.StartCapture();
        for (int k = 0; k < 60; k++)
        {
            source.Volume = (k + 1) / 60f;
            rt.Tick(Frame);
        }
        // Each frame's block ramps from the previous volume to the new one, so the level at time t is 0.5 × t.
        for (double t = 0.05; t < 1; t += 0.1)
            Assert.Equal(0.5 * t, capture.MeanLeft(t - 0.005, t + 0.005), 0.003);
        float largestJump = 0;
        var s = capture.Samples;
        // Samples are interleaved stereo, so a stride of 2 compares the left channel of
        // neighbouring frames and never left with right.
        for (int i = 2; i < s.Length; i += 2) largestJump = Math.Max(largestJump, Math.Abs(s[i] - s[i - 2]));
        // A volume applied in one step per tick would jump by 0.5 / 60, about 0.008, which is
        // eight times this limit.
        Assert.True(largestJump < 0.001f, $"largest step between frames {largestJump}");
    }

    [Fact]
    public void PlayHeadFollowsRealTimeAlsoAtTimeScaleZero()
    {
        using var rt = new Runtime();
        var source = NewSource(Ramp(10));
        source.Play();
        rt.Advance(1f);
        rt.Clock.TimeScale = 0;
        rt.Advance(1f);
        Assert.Equal(2f, source.Time, 3);
        using var capture = rt.Audio.StartCapture();
        rt.Tick(Frame);
        // The ramp lasts 10 s and the head stands at 2 s, so the first sample mixed reads 2 / 10.
        // The tick is needed because the capture holds nothing until a block is mixed.
        Assert.Equal(0.2f, capture.Samples[0], 3);
    }

    [Theory]
    [InlineData(2f, false, 1f, 2f)]     // twice as fast
    [InlineData(0.5f, false, 2f, 1f)]   // half as fast
    [InlineData(1f, false, 4.5f, 0f)]   // past the end: stopped, back at 0
    [InlineData(1f, true, 4.5f, 0.5f)]  // looping wraps round
    public void PitchIsTheRateAndTheEndStopsOrLoops(float pitch, bool loop, float seconds, float expectedTime)
    {
        using var rt = new Runtime();
        var source = NewSource(Ramp(4));
        source.Pitch = pitch;
        source.Loop = loop;
        source.Play();
        rt.Advance(seconds);
        Assert.Equal(expectedTime, source.Time, 2);
        // A source without looping plays on only while the clip time used is below the 4 s length:
        // 2 × 1 = 2 still plays, 1 × 4.5 has ended.
        Assert.Equal(loop || seconds * pitch < 4, source.IsPlaying);
    }

    [Fact]
    public void ClipAtAnotherRateIsResampled()
    {
        using var rt = new Runtime();
        // A constant keeps its level when resampled, so the level shows the gain is untouched
        // while the play head shows the clip's own rate is respected.
        var source = NewSource(Constant(0.25f, 2, rate: 22050, channels: 1));
        source.Play();
        using var capture = rt.Audio.StartCapture();
        rt.Advance(1f);
        Assert.Equal(1f, source.Time, 3);
        Assert.Equal(0.25f, capture.MeanLeft(0.1, 0.9), 3);
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(9f, 4f)]
    public void SettingTheTimeClampsToTheClip(float set, float expected)
    {
        using var rt = new Runtime();
        var source = NewSource(Ramp(4));
        source.Play();
        source.Time = set;
        // Read with no frame in between, so the clamp must not depend on a mix having run.
        Assert.Equal(expected, source.Time, 3);
    }

    [Fact]
    public void OneShotsOverlapAndLeaveTheMainClipPlaying()
    {
        using var rt = new Runtime();
        var source = NewSource(Constant(0.25f, 5));
        source.Play();
        rt.Advance(0.5f);
        var blip = Constant(0.1f, 0.2f);
        using var capture = rt.Audio.StartCapture();
        source.PlayOneShot(blip);
        source.PlayOneShot(blip, 0.5f);
        rt.Advance(0.5f);
        // The window lies inside the 0.2 s blips, where both one-shots add to the main clip: 0.25
        // + 0.1 + 0.5 × 0.1 = 0.4. If the second replaced the first, the level would be 0.3.
        Assert.Equal(0.25f + 0.1f + 0.05f, capture.MeanLeft(0.02, 0.18), 3);
        Assert.Equal(0.25f, capture.MeanLeft(0.25, 0.5), 3);
        // One-shots that have ended leave the count without a call to Stop.
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Time, 3);
    }

    [Fact]
    public void AClipMadeOnFirstUseIsMadeOnceWhenFirstMixedAndSoundsAsOneMadeAhead()
    {
        using var rt = new Runtime();
        var source = NewSource(Constant(0.25f, 5));
        source.Play();
        rt.Advance(0.5f);
        // Counts the calls of Blip, which returns a fresh array of the same content each time.
        int made = 0;
        float[] Blip()
        {
            made++;
            var samples = new float[(int)(0.2f * AudioSystem.SampleRate) * 2];
            Array.Fill(samples, 0.1f);
            return samples;
        }
        // The length is given in frames, while Blip returns two samples for each of them.
        var lazy = AudioClip.MadeOnFirstUse("blip", 2, AudioSystem.SampleRate, (int)(0.2f * AudioSystem.SampleRate), Blip);
        // True although Blip has not run yet: the clip counts as rendered from the start and its
        // length comes from the declared frame count.
        Assert.True(lazy.IsRendered);
        Assert.Equal(0.2f, lazy.Length, 3);
        rt.Advance(0.5f);
        // Mixing the source's main clip for half a second must not trigger the making of a clip
        // nobody has played.
        Assert.Equal(0, made);

        using var capture = rt.Audio.StartCapture();
        source.PlayOneShot(lazy);
        source.PlayOneShot(lazy, 0.5f);
        rt.Advance(0.5f);
        Assert.Equal(1, made);
        Assert.Equal(0.25f + 0.1f + 0.05f, capture.MeanLeft(0.02, 0.18), 3);
        // Asking again once the samples exist does nothing.
        lazy.MakeSamples();
        Assert.Equal(1, made);

        // Calls Blip directly and raises the count to 2, so the checks on the count have to come
        // before this.
        var eager = new AudioClip("blip", 2, AudioSystem.SampleRate, Blip());
        var fromLazy = new float[lazy.FrameCount * 2];
        var fromEager = new float[eager.FrameCount * 2];
        lazy.CopyTo(0, fromLazy);
        eager.CopyTo(0, fromEager);
        Assert.Equal(fromEager, fromLazy);
    }

    [Fact]
    public void AClipMadeOnFirstUseRefusesSamplesOfTheWrongLength()
    {
        var clip = AudioClip.MadeOnFirstUse("short", 1, AudioSystem.SampleRate, 100, () => new float[99]);
        // 100 mono frames need 100 samples. The mismatch shows when the samples are made, not when
        // the clip is created.
        Assert.Throws<InvalidOperationException>(clip.MakeSamples);
    }

    [Fact]
    public void StopSilencesAndRewindsAndAnInactiveSourceNeitherSoundsNorMoves()
    {
        using var rt = new Runtime();
        var source = NewSource(Constant(0.5f, 5));
        source.Play();
        rt.Advance(0.5f);
        // Deactivated while playing and without Stop, so the play head should stay at 0.5 s.
        source.SceneObject.SetActive(false);
        using var capture = rt.Audio.StartCapture();
        rt.Advance(0.5f);
        Assert.Equal(0f, capture.Peak(0, 1));
        Assert.Equal(0.5f, source.Time, 3);
        source.SceneObject.SetActive(true);
        // Stopped before the next frame is mixed, so the reactivated source gets no block into the
        // capture and the peak over the full second stays 0.
        source.Stop();
        rt.Advance(0.5f);
        Assert.Equal(0f, capture.Peak(0, 1));
        Assert.Equal(0f, source.Time);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public async Task ClipStillRenderingPlaysWhatIsReadyAndSilenceBeyondIt()
    {
        using var rt = new Runtime();
        using var release = new ManualResetEventSlim();
        int frames = AudioSystem.SampleRate * 2;
        var clip = new AudioClip("streamed", 2, AudioSystem.SampleRate, frames, writer =>
        {
            // This many samples is half of the clip's stereo frames, one second.
            var half = new float[frames];
            Array.Fill(half, 0.5f);
            writer.Write(half);            // the first second
            // Holds the renderer at one second until the test releases it; the token lets the wait
            // end if rendering is cancelled.
            release.Wait(writer.Cancellation);
            writer.Write(half);            // the second
        });
        var source = NewSource(clip);
        source.Play();
        // Without this wait the mixer could overtake the renderer within the first second and find
        // silence there.
        Assert.True(clip.WaitForFrames(frames / 2, 10_000));
        using var capture = rt.Audio.StartCapture();
        rt.Advance(1.5f);
        Assert.Equal(0.5f, capture.MeanLeft(0, 0.99), 4);
        Assert.Equal(0f, capture.Peak(1.01, 1.5));
        Assert.Equal(1.5f, source.Time, 3);   // the play head kept time through the gap

        release.Set();
        await clip.Completion.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(clip.IsRendered);
        // Returns to a stretch that was silent at 1.2 s of the capture. The capture stands at 1.5
        // s by now, so the replay lies at 1.5 to 1.7 and the window keeps 0.02 s off both ends.
        source.Time = 1.2f;
        rt.Advance(0.2f);
        Assert.Equal(0.5f, capture.MeanLeft(1.52, 1.68), 4);
    }

    [Fact]
    public async Task RendererErrorFaultsTheClipWithoutStoppingTheMixer()
    {
        using var rt = new Runtime();
        var clip = new AudioClip("broken", 2, AudioSystem.SampleRate, 44100, _ => throw new InvalidDataException("bad score"));
        var source = NewSource(clip);
        source.Play();
        // Awaited before any frame is mixed, so the mixer is certain to meet a clip that has
        // already failed. The renderer's own exception arrives through Completion.
        await Assert.ThrowsAsync<InvalidDataException>(() => clip.Completion.WaitAsync(TimeSpan.FromSeconds(10)));
        rt.Advance(0.5f);
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public async Task ScenePreparationReportsTheRenderAndCountsAFailedRenderAsDone()
    {
        using var gate = new ManualResetEventSlim();
        var clip = new AudioClip("song", 2, AudioSystem.SampleRate, 1000, writer =>
        {
            // 500 stereo frames, half of the clip's 1000, which gives the progress of 0.5.
            writer.Write(new float[500 * 2]);
            gate.Wait(writer.Cancellation);
            writer.Write(new float[500 * 2]);
        });
        var preparation = new AudioClipPreparation(clip);
        Assert.True(clip.WaitForFrames(500, 10_000));
        Assert.Equal(0.5f, preparation.Progress);
        gate.Set();
        await clip.Completion.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1f, preparation.Progress);

        var broken = new AudioClip("broken", 2, AudioSystem.SampleRate, 1000, _ => throw new InvalidDataException());
        var waiting = new AudioClipPreparation(broken);
        await Assert.ThrowsAsync<InvalidDataException>(() => broken.Completion.WaitAsync(TimeSpan.FromSeconds(10)));
        // Nothing was written, so a plain share of frames would be 0; a failure reports 1 so that
        // whoever waits for full progress is not held up for good.
        Assert.Equal(1f, waiting.Progress);
    }

    [Fact]
    public void AScenePreparationIsReadyOnceTheMusicAheadIsRenderedAndTheRendererOutrunsPlayback()
    {
        const int rate = AudioSystem.SampleRate;
        using var more = new ManualResetEventSlim();
        using var rest = new ManualResetEventSlim();
        var clip = new AudioClip("song", 2, rate, 60 * rate, writer =>
        {
            writer.Write(new float[2 * rate * 2]);
            more.Wait(writer.Cancellation);
            writer.Write(new float[8 * rate * 2]);
            rest.Wait(writer.Cancellation);
        });
        // The preparation takes its time from this variable, so the test sets how long rendering
        // seems to have taken without waiting for it.
        double now = 0;
        var preparation = new AudioClipPreparation(clip, () => now);
        try
        {
            Assert.True(clip.WaitForFrames(2 * rate, 10_000));
            // Two seconds rendered: short of the lead however fast.
            now = 0.01;
            Assert.True(preparation.Progress < 1f);
            more.Set();
            Assert.True(clip.WaitForFrames(10 * rate, 10_000));
            // Ten seconds in 10 s of rendering: the other fifty would take longer than playing these ten.
            now = 10;
            Assert.True(preparation.Progress < 1f);
            // Ten seconds in 0.2 s: the rest renders in a second, well ahead of the play head.
            now = 0.2;
            Assert.Equal(1f, preparation.Progress);
            // The renderer is still held at 10 of 60 seconds, so readiness came from the estimate
            // and not from a finished clip.
            Assert.False(clip.Completion.IsCompleted);
        }
        finally
        {
            // Runs even when an assertion fails, so the renderer does not stay blocked on an
            // event. Cancelling comes first because a released renderer would otherwise return
            // with most of the clip unwritten.
            clip.CancelRendering();
            more.Set();
            rest.Set();
        }
    }
}
