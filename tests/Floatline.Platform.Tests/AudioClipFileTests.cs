/*
 * Checks that a clip can take its samples straight from a PCM file instead of having them written
 * to it. Each test writes a file of known samples behind a header, then has the clip's render
 * callback call PlayFrom with the header's length. Prepare starts that callback, and Completion
 * has to be awaited before the clip or the collected errors are read.
 */
using System.Buffers.Binary;
using Floatline.Platform.Audio;

namespace Floatline.Platform.Tests;

public sealed class AudioClipFileTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "floatline-clipfile-" + Guid.NewGuid().ToString("N") + ".pcm");

    public void Dispose() => File.Delete(_path);

    /// <summary>A file of <paramref name="header"/> bytes and then <paramref name="frames"/> stereo frames whose sample k is k.</summary>
    private void WriteFile(int header, int frames)
    {
        var bytes = new byte[header + frames * 4];
        // Sample k holds k - 1000, so values start negative and each position has its own: 3000
        // frames give 6000 samples from -1000 to 4999. An offset wrong by even one sample would
        // show.
        for (int k = 0; k < frames * 2; k++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(header + 2 * k), (short)(k - 1000));
        File.WriteAllBytes(_path, bytes);
    }

    [Fact]
    public async Task AClipPlayedFromAFileIsWholeAtOnceAndReadsTheFilesSamples()
    {
        const int Frames = 3000, Header = 28;
        WriteFile(Header, Frames);
        bool mapped = false;
        var clip = new AudioClip("file", 2, AudioSystem.SampleRate, Frames, writer =>
        {
            // The stream closes when the callback ends, yet the samples are read later, so the
            // clip must not depend on it staying open.
            using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read);
            mapped = writer.PlayFrom(file, Header);
        });
        clip.Prepare();
        await clip.Completion.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(mapped);
        Assert.True(clip.IsMapped);
        Assert.True(clip.IsRendered);
        var samples = new float[Frames * 2];
        Assert.Equal(Frames, clip.CopyTo(0, samples));
        // The step of 97 is odd, so the checks alternate between left and right samples.
        for (int k = 0; k < samples.Length; k += 97) Assert.Equal((k - 1000) / 32767f, samples[k], 6);
    }

    [Fact]
    public async Task AFileTooShortOrAClipAlreadyBeingWrittenIsRefused()
    {
        WriteFile(28, 100);
        var errors = new List<Exception>();
        // Catches the refusal inside the callback, so the clip still completes. The two clips may
        // run on different threads, hence the lock on the list.
        void Try(AudioClipWriter writer, Action<AudioClipWriter> before)
        {
            before(writer);
            using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read);
            try { writer.PlayFrom(file, 28); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException) { lock (errors) errors.Add(e); }
        }
        // The clip wants 101 frames and the file holds 100.
        var tooShort = new AudioClip("short", 2, AudioSystem.SampleRate, 101, w => Try(w, _ => { }));
        // The length fits here, but 20 samples, or 10 stereo frames, are already written. These
        // stay in the clip after the refusal.
        var begun = new AudioClip("begun", 2, AudioSystem.SampleRate, 100, w => Try(w, x => x.Write(new short[20])));
        tooShort.Prepare();
        begun.Prepare();
        await Task.WhenAll(tooShort.Completion, begun.Completion).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(2, errors.Count);
        Assert.False(tooShort.IsMapped);
        Assert.False(begun.IsMapped);
        Assert.Equal(10, begun.RenderedFrames);
    }
}
