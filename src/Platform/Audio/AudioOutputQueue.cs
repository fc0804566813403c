namespace Floatline.Platform.Audio;

/// <summary>
/// A bounded ring of stereo frames between the main thread, which writes each frame's mix, and the device
/// thread, which reads. Not locked itself: <see cref="AudioDeviceFeed"/> guards it. When nobody reads for
/// longer than it holds, the oldest frames are dropped so memory stays flat.
/// </summary>
internal sealed class AudioOutputQueue
{
    private readonly float[] _buffer;
    private int _start;
    private int _count;

    public AudioOutputQueue(int capacityFrames) => _buffer = new float[capacityFrames * 2];

    public int Count => _count / 2;

    public int CapacityFrames => _buffer.Length / 2;

    /// <summary>Appends frames; returns how many of the oldest frames had to be dropped to make room.</summary>
    public int Write(ReadOnlySpan<float> frames)
    {
        if (frames.Length >= _buffer.Length)
        {
            int dropped = (_count + frames.Length - _buffer.Length) / 2;
            frames[^_buffer.Length..].CopyTo(_buffer);
            _start = 0;
            _count = _buffer.Length;
            return dropped;
        }
        int overflow = _count + frames.Length - _buffer.Length;
        if (overflow > 0) Skip(overflow / 2);
        int end = (_start + _count) % _buffer.Length;
        int first = Math.Min(frames.Length, _buffer.Length - end);
        frames[..first].CopyTo(_buffer.AsSpan(end));
        frames[first..].CopyTo(_buffer);
        _count += frames.Length;
        return Math.Max(0, overflow / 2);
    }

    /// <summary>Moves up to <paramref name="destination"/>'s length of frames out; returns the frames taken (the rest is left untouched).</summary>
    public int Read(Span<float> destination)
    {
        int take = Math.Min(_count, destination.Length & ~1);
        int first = Math.Min(take, _buffer.Length - _start);
        _buffer.AsSpan(_start, first).CopyTo(destination);
        _buffer.AsSpan(0, take - first).CopyTo(destination[first..]);
        _start = (_start + take) % _buffer.Length;
        _count -= take;
        return take / 2;
    }

    /// <summary>Discards up to <paramref name="frames"/> of the oldest frames; returns how many went.</summary>
    public int Skip(int frames)
    {
        int take = Math.Min(_count, Math.Max(0, frames) * 2);
        _start = (_start + take) % _buffer.Length;
        _count -= take;
        return take / 2;
    }

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }
}
