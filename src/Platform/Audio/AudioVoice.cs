namespace Floatline.Platform.Audio;

/// <summary>The mixing kernel: adds one clip, resampled by linear interpolation, into interleaved stereo frames.</summary>
internal static class AudioVoice
{
    /// <summary>How long the mixer waits for a renderer that is behind the play head before it plays silence instead.</summary>
    public const int RenderWaitMs = 10;

    /// <summary>
    /// Adds <paramref name="clip"/> from <paramref name="position"/> (in clip frames) into <paramref name="output"/>,
    /// moving <paramref name="step"/> clip frames per output frame, with the gain ramping linearly from
    /// <paramref name="fromGain"/> to <paramref name="toGain"/> across the block so volume changes never click.
    /// False when a clip that does not loop has reached its end.
    /// </summary>
    public static bool Mix(AudioClip clip, ref double position, bool loop, double step, float fromGain, float toGain, Span<float> output)
    {
        int frames = output.Length / 2;
        int length = clip.FrameCount;
        if (length == 0) return false;
        if (step <= 0 || frames == 0) return true;

        double end = position + step * frames;
        if (fromGain == 0f && toGain == 0f)
            return Skip(ref position, end, length, loop);

        var pcm = clip.Samples;
        if (pcm.IsEmpty) return Skip(ref position, end, length, loop);

        int needed = loop && end >= length ? length : (int)Math.Min(length, Math.Ceiling(end) + 1);
        if (clip.RenderedFrames < needed) clip.WaitForMixer(needed, RenderWaitMs);
        int rendered = clip.RenderedFrames;

        float gain = fromGain;
        float gainStep = (toGain - fromGain) / frames;
        int channels = clip.Channels;
        const float scale = AudioClip.SampleScale;

        // At the output's own rate a play head set between two frames moves onto the nearest one (a shift of
        // under 12 µs), so such clips always take the straight copy path.
        if (step == 1.0) position = Math.Round(position);
        if (step == 1.0)
        {
            int index = (int)position;
            for (int f = 0; f < frames; f++)
            {
                if (index >= length)
                {
                    if (!loop) { position = length; return false; }
                    index = 0;
                }
                if (index < rendered)
                {
                    if (channels == 2)
                    {
                        output[2 * f] += pcm[2 * index] * scale * gain;
                        output[2 * f + 1] += pcm[2 * index + 1] * scale * gain;
                    }
                    else
                    {
                        float s = pcm[index] * scale * gain;
                        output[2 * f] += s;
                        output[2 * f + 1] += s;
                    }
                }
                index++;
                gain += gainStep;
            }
            if (index >= length && !loop) { position = length; return false; }
            position = index >= length ? index - length : index;
            return true;
        }

        double pos = position;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!loop) { position = length; return false; }
                pos -= length;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < length ? i0 + 1 : (loop ? 0 : i0);
            float t = (float)(pos - i0);
            if (i0 < rendered)
            {
                bool next = i1 < rendered;
                if (channels == 2)
                {
                    float l0 = pcm[2 * i0], r0 = pcm[2 * i0 + 1];
                    float l1 = next ? pcm[2 * i1] : l0, r1 = next ? pcm[2 * i1 + 1] : r0;
                    output[2 * f] += (l0 + (l1 - l0) * t) * scale * gain;
                    output[2 * f + 1] += (r0 + (r1 - r0) * t) * scale * gain;
                }
                else
                {
                    float s0 = pcm[i0];
                    float s1 = next ? pcm[i1] : s0;
                    float s = (s0 + (s1 - s0) * t) * scale * gain;
                    output[2 * f] += s;
                    output[2 * f + 1] += s;
                }
            }
            pos += step;
            gain += gainStep;
        }
        if (pos >= length)
        {
            if (!loop) { position = length; return false; }
            pos %= length;
        }
        position = pos;
        return true;
    }

    private static bool Skip(ref double position, double end, int length, bool loop)
    {
        if (end >= length)
        {
            if (!loop) { position = length; return false; }
            end %= length;
        }
        position = end;
        return true;
    }
}
