namespace Floatline.Platform.Audio;

/// <summary>
/// PCM audio: interleaved float samples at <see cref="SampleRate"/>. Its length is known up front, so a
/// clip whose samples are still being rendered can already be scheduled (the track depends on the length).
/// </summary>
public class AudioClip
{
    public AudioClip(string name, int channels, int sampleRate, int frameCount)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;
}
