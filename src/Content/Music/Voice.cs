namespace Floatline.Content.Music;

/// <summary>A sounding note: it adds itself into its part's stereo bus block by block until it has died away.</summary>
internal abstract class Voice
{
    /// <summary>The first frame of the song the voice sounds at.</summary>
    public long Start;
    public Part Part;
    public bool Done;

    /// <summary>Adds frames [offset, offset + count) of the current block into the bus.</summary>
    public abstract void Render(float[] left, float[] right, int offset, int count);
}
