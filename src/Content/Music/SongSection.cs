namespace Floatline.Content.Music;

/// <summary>A section of an arranged song: its kind, where it starts (in bars and frames) and how long it is.</summary>
internal sealed record SongSection(SectionKind Kind, int StartBar, int Bars, long StartFrame, long EndFrame)
{
    /// <summary>How far through the section a frame is, 0..1.</summary>
    public float Progress(long frame) =>
        EndFrame <= StartFrame ? 1f : Math.Clamp((float)(frame - StartFrame) / (EndFrame - StartFrame), 0f, 1f);
}
