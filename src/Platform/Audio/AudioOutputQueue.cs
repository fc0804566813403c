namespace Floatline.Platform.Audio;

/// <summary>
/// A bounded queue of stereo frames between the main thread, which writes each frame's mix, and the device
/// thread, which reads. When nobody reads, the oldest frames are dropped so memory stays flat.
/// </summary>
internal sealed class AudioOutputQueue
{
    private readonly float[] _buffer;
    private readonly object _gate = new();
    private int _start;
    private int _count;

    public AudioOutputQueue(int capacityFrames) => _buffer = new float[capacityFrames * 2];

    public int Count
    {
        get { lock (_gate) return _count / 2; }
    }

    public void Write(ReadOnlySpan<float> frames)
    {
        lock (_gate)
        {
            if (frames.Length >= _buffer.Length)
            {
                frames[^_buffer.Length..].CopyTo(_buffer);
                _start = 0;
                _count = _buffer.Length;
                return;
            }
            int overflow = _count + frames.Length - _buffer.Length;
            if (overflow > 0)
            {
                _start = (_start + overflow) % _buffer.Length;
                _count -= overflow;
            }
            int end = (_start + _count) % _buffer.Length;
            int first = Math.Min(frames.Length, _buffer.Length - end);
            frames[..first].CopyTo(_buffer.AsSpan(end));
            frames[first..].CopyTo(_buffer);
            _count += frames.Length;
        }
    }

    public int Read(Span<float> destination)
    {
        destination = destination[..(destination.Length & ~1)];
        lock (_gate)
        {
            int take = Math.Min(_count, destination.Length);
            int first = Math.Min(take, _buffer.Length - _start);
            _buffer.AsSpan(_start, first).CopyTo(destination);
            _buffer.AsSpan(0, take - first).CopyTo(destination[first..]);
            _start = (_start + take) % _buffer.Length;
            _count -= take;
            destination[take..].Clear();
            return take / 2;
        }
    }
}
