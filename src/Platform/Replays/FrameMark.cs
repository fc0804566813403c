namespace Floatline.Platform.Replays;

/// <summary>Something the host delivered at a given frame of a recording (counted from its first frame).</summary>
public readonly record struct FrameMark(int Frame, string Name, int Value);
