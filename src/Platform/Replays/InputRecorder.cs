using Floatline.Platform.Input;

namespace Floatline.Platform.Replays;

/// <summary>
/// Records the frames the runtime ticks while a recording is open. The runtime hands it each frame's
/// input before the frame runs; whoever opened the recording closes it and keeps the result.
/// </summary>
public sealed class InputRecorder
{
    private InputRecording? _open;

    public bool IsRecording => _open is not null;

    /// <summary>Frames recorded so far in the open recording (the index the next frame gets).</summary>
    public int FrameCount => _open?.Frames.Count ?? 0;

    /// <summary>Opens a new recording; one already open is dropped.</summary>
    public InputRecording Begin()
    {
        _open = new InputRecording();
        return _open;
    }

    /// <summary>Notes that something was delivered during the frame being run.</summary>
    public void Mark(string name, int value)
    {
        if (_open is { } rec) rec.Marks.Add(new FrameMark(Math.Max(0, rec.Frames.Count - 1), name, value));
    }

    /// <summary>Closes the open recording and returns it (none when nothing was open).</summary>
    public InputRecording? End()
    {
        var rec = _open;
        _open = null;
        return rec;
    }

    internal void Capture(in FrameInput frame) => _open?.Frames.Add(frame);
}
