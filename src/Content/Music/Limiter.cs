namespace Floatline.Content.Music;

/// <summary>
/// A look-ahead peak limiter on stereo blocks of <see cref="Block"/> frames. The output lags the input by
/// one block; the gain ramps linearly inside each block towards the lowest gain the block and the one
/// after it need, so no sample ever exceeds the ceiling and the gain never jumps. It recovers slowly.
/// </summary>
internal sealed class Limiter
{
    public const int Block = 64;

    private readonly float _ceiling;
    private readonly float[] _delayedL = new float[Block], _delayedR = new float[Block];
    private readonly float _recoveryPerBlock;
    private float _needDelayed = 1f;
    private float _gain = 1f;

    public Limiter(float ceilingDb, float recoverySeconds = 0.15f)
    {
        _ceiling = Dsp.DbToGain(ceilingDb);
        _recoveryPerBlock = Block / (recoverySeconds * Dsp.Rate);
    }

    public float Ceiling => _ceiling;

    /// <summary>Takes one block in (planar), writes the block before it, limited, interleaved into <paramref name="output"/>.</summary>
    public void Process(float[] inL, float[] inR, Span<float> output)
    {
        float peak = 0f;
        for (int i = 0; i < Block; i++) peak = Math.Max(peak, Math.Max(Math.Abs(inL[i]), Math.Abs(inR[i])));
        float need = peak > _ceiling ? _ceiling / peak : 1f;

        float target = Math.Min(Math.Min(_needDelayed, need), _gain + _recoveryPerBlock);
        float from = _gain;
        float step = (target - from) / Block;
        for (int i = 0; i < Block; i++)
        {
            float g = from + step * (i + 1);
            output[2 * i] = Math.Clamp(_delayedL[i] * g, -_ceiling, _ceiling);
            output[2 * i + 1] = Math.Clamp(_delayedR[i] * g, -_ceiling, _ceiling);
        }
        _gain = target;
        _needDelayed = need;
        Array.Copy(inL, _delayedL, Block);
        Array.Copy(inR, _delayedR, Block);
    }
}
