namespace Floatline.Platform.Audio;

/// <summary>
/// The device's side of the output: the queue of mixed frames and the record of what the device took.
/// Every mixed frame has an output index (its place in the mix since start); every frame handed to the
/// device has a device index. The two differ where the device got silence (the queue ran dry) or where
/// frames were skipped; <see cref="HeardOutputIndex"/> turns the device's heard position back into an
/// output index, so the song clock knows which mixed frame is being heard.
/// </summary>
/// <remarks>
/// A dry queue never plays as a burst of clicks: the last frames before it fade out, the device gets
/// silence until the queue is back at its target, any surplus gathered meanwhile is skipped, and the
/// sound fades back in. One lock guards everything; the main thread and the device thread each hold it
/// only for a copy.
/// </remarks>
internal sealed class AudioDeviceFeed
{
    /// <summary>Frames of the fade at a stop or a skip (about 3 ms).</summary>
    public const int FadeFrames = 128;

    private const int SegmentCapacity = 64;

    private readonly object _gate = new();
    private readonly AudioOutputQueue _queue;
    private readonly long[] _segmentDevice = new long[SegmentCapacity];
    private readonly long[] _segmentOutput = new long[SegmentCapacity];
    private readonly bool[] _segmentSilent = new bool[SegmentCapacity];
    private int _segmentCount;
    private int _segmentHead = -1;
    private long _outputWritten;
    private long _outputRead;
    private long _deviceFrames;
    private double _lastReadStamp;
    private int _lastChunk;
    private int _largestChunk;
    private long _reads;
    private bool _starved = true;
    private bool _dryAfterUnderrun;
    private int _fadeInLeft;
    private long _skippedFrames;
    private long _silentFrames;
    private long _underruns;

    public AudioDeviceFeed(int capacityFrames, int targetFrames)
    {
        _queue = new AudioOutputQueue(capacityFrames);
        TargetFrames = targetFrames;
        StartSegment(0, 0, silent: true);
    }

    /// <summary>Frames the queue should hold: what the device starts from after running dry, and what drift correction aims at.</summary>
    public int TargetFrames { get; set; }

    /// <summary>Surplus over the target (50 ms) past which a running device skips to the target: a device that stalled and came back, or long frames before it started.</summary>
    public int SurplusFrames { get; set; } = AudioSystem.SampleRate / 20;

    public int QueuedFrames { get { lock (_gate) return _queue.Count; } }

    /// <summary>Output index of the next frame the mixer writes.</summary>
    public long OutputWritten { get { lock (_gate) return _outputWritten; } }

    public long SkippedFrames { get { lock (_gate) return _skippedFrames; } }
    public long SilentFrames { get { lock (_gate) return _silentFrames; } }
    public long Underruns { get { lock (_gate) return _underruns; } }
    public long Reads { get { lock (_gate) return _reads; } }
    public bool Starved { get { lock (_gate) return _starved; } }

    /// <summary>Stamp of the latest read, and whether any read happened.</summary>
    public (double Stamp, bool Any) LastRead { get { lock (_gate) return (_lastReadStamp, _reads > 0); } }

    /// <summary>The largest read the device made: its period, as far as we can see it.</summary>
    public int LargestChunk { get { lock (_gate) return _largestChunk; } }

    /// <summary>Main thread: appends mixed frames.</summary>
    public void Write(ReadOnlySpan<float> frames)
    {
        lock (_gate)
        {
            int dropped = _queue.Write(frames);
            _outputWritten += frames.Length / 2;
            if (dropped > 0)
            {
                _outputRead += dropped;
                _skippedFrames += dropped;
                if (!_starved) StartSegment(_deviceFrames, _outputRead, silent: false);
            }
        }
    }

    /// <summary>Device thread: fills <paramref name="destination"/> (interleaved stereo); returns the frames that came from the mix.</summary>
    public int Read(Span<float> destination, double stamp)
    {
        destination = destination[..(destination.Length & ~1)];
        int frames = destination.Length / 2;
        lock (_gate)
        {
            _lastReadStamp = stamp;
            _lastChunk = frames;
            _largestChunk = Math.Max(_largestChunk, frames);
            _reads++;
            int filled = 0;
            if (_starved)
            {
                if (_queue.Count < TargetFrames)
                {
                    destination.Clear();
                    _deviceFrames += frames;
                    _silentFrames += frames;
                    return 0;
                }
                // Back from running dry: what gathered past the target meanwhile would only add delay; skip it, then fade in.
                if (_dryAfterUnderrun) Skip(_queue.Count - TargetFrames);
                _dryAfterUnderrun = false;
                _starved = false;
                _fadeInLeft = FadeFrames;
                StartSegment(_deviceFrames, _outputRead, silent: false);
            }
            else if (_queue.Count > TargetFrames + SurplusFrames + frames)
            {
                // The device stalled and came back: fade out, skip to the target, fade in.
                int fade = Math.Min(FadeFrames, frames);
                filled = TakeFrames(destination[..(fade * 2)]);
                Ramp(destination[..(filled * 2)], 1f, 0f);
                Skip(_queue.Count - TargetFrames);
                _fadeInLeft = FadeFrames;
                StartSegment(_deviceFrames + filled, _outputRead, silent: false);
            }
            filled += TakeFrames(destination[(filled * 2)..]);
            if (filled < frames)
            {
                int fade = Math.Min(FadeFrames, filled);
                Ramp(destination.Slice((filled - fade) * 2, fade * 2), 1f, 0f);
                destination[(filled * 2)..].Clear();
                _starved = true;
                _dryAfterUnderrun = true;
                _underruns++;
                _silentFrames += frames - filled;
                StartSegment(_deviceFrames + filled, _outputRead, silent: true);
            }
            _deviceFrames += frames;
            return filled;
        }
    }

    /// <summary>
    /// The output index being heard when the device's heard position is <paramref name="latencyFrames"/>
    /// behind what it has taken, extrapolated from the latest read to <paramref name="now"/> (never
    /// further than that read's length). Silent is true while the device plays silence; the index is
    /// then the next frame to be heard.
    /// </summary>
    public (double Index, bool Silent) HeardOutputIndex(double now, int latencyFrames)
    {
        lock (_gate)
        {
            double played = 0;
            if (_reads > 0) played = Math.Clamp((now - _lastReadStamp) * AudioSystem.SampleRate, 0, _lastChunk);
            // Right after a read the device holds at least that read, and the first of what it holds is heard next.
            double heard = _reads == 0 ? 0 : _deviceFrames - Math.Max(latencyFrames, _lastChunk) + played;
            for (int k = 0; k < _segmentCount; k++)
            {
                int i = (_segmentHead - k + SegmentCapacity) % SegmentCapacity;
                if (_segmentDevice[i] > heard && k < _segmentCount - 1) continue;
                if (_segmentSilent[i]) return (_segmentOutput[i], true);
                return (_segmentOutput[i] + Math.Max(0, heard - _segmentDevice[i]), false);
            }
            return (0, true);
        }
    }

    /// <summary>Forgets everything queued (the device was replaced): the next device starts dry.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _outputRead += _queue.Count;
            _queue.Clear();
            _starved = true;
            _dryAfterUnderrun = false;
            _reads = 0;
            _lastChunk = 0;
            _largestChunk = 0;
            StartSegment(_deviceFrames, _outputRead, silent: true);
        }
    }

    private int TakeFrames(Span<float> destination)
    {
        int taken = _queue.Read(destination);
        _outputRead += taken;
        if (_fadeInLeft > 0 && taken > 0)
        {
            int n = Math.Min(_fadeInLeft, taken);
            float from = 1f - (float)_fadeInLeft / FadeFrames;
            float to = 1f - (float)(_fadeInLeft - n) / FadeFrames;
            Ramp(destination[..(n * 2)], from, to);
            _fadeInLeft -= n;
        }
        return taken;
    }

    private void Skip(int frames)
    {
        int skipped = _queue.Skip(frames);
        _outputRead += skipped;
        _skippedFrames += skipped;
    }

    private void StartSegment(long device, long output, bool silent)
    {
        if (_segmentHead >= 0 && _segmentDevice[_segmentHead] == device)
        {
            _segmentOutput[_segmentHead] = output;
            _segmentSilent[_segmentHead] = silent;
            return;
        }
        _segmentHead = (_segmentHead + 1) % SegmentCapacity;
        _segmentDevice[_segmentHead] = device;
        _segmentOutput[_segmentHead] = output;
        _segmentSilent[_segmentHead] = silent;
        _segmentCount = Math.Min(SegmentCapacity, _segmentCount + 1);
    }

    private static void Ramp(Span<float> frames, float from, float to)
    {
        int n = frames.Length / 2;
        if (n == 0) return;
        float step = (to - from) / n;
        for (int f = 0; f < n; f++)
        {
            float g = from + step * (f + 1);
            frames[2 * f] *= g;
            frames[2 * f + 1] *= g;
        }
    }
}
