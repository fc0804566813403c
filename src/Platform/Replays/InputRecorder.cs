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

    /// <summary>The open recording, or none.</summary>
    public InputRecording? Current => _open;

    /// <summary>Frames recorded so far in the open recording (the index the next frame gets).</summary>
    public int FrameCount => _open?.Frames.Count ?? 0;

    /// <summary>Opens a new recording; one already open is dropped.</summary>
    public InputRecording Begin()
    {
        _open = new InputRecording();
        return _open;
    }

    /// <summary>Notes that something was delivered during the frame being run; returns the mark's index (−1 when not recording).</summary>
    public int Mark(string name, int value)
    {
        if (_open is not { } rec) return -1;
        rec.Marks.Add(new FrameMark(Math.Max(0, rec.Frames.Count - 1), name, value));
        return rec.Marks.Count - 1;
    }

    /// <summary>Fills in the value of a mark made before the value was known.</summary>
    public void SetMarkValue(int index, int value)
    {
        if (_open is { } rec && index >= 0 && index < rec.Marks.Count) rec.Marks[index] = rec.Marks[index] with { Value = value };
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
