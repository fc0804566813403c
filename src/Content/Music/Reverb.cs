namespace Floatline.Content.Music;

/// <summary>
/// A small stereo room: four damped feedback combs and two all-passes per side (the right side's delays
/// a little longer, for width), fed from a mono send.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] s_combs = { 1116, 1188, 1277, 1356 };
    private static readonly int[] s_allpasses = { 556, 441 };
    private const int Spread = 23;

    private readonly float[][] _combL, _combR, _apL, _apR;
    private readonly int[] _combPosL = new int[4], _combPosR = new int[4], _apPosL = new int[2], _apPosR = new int[2];
    private readonly float[] _storeL = new float[4], _storeR = new float[4];
    private readonly float _feedback;
    private const float Damp = 0.3f;

    public Reverb(float size)
    {
        _feedback = 0.7f + 0.26f * Math.Clamp(size, 0f, 1f);
        _combL = s_combs.Select(n => new float[n]).ToArray();
        _combR = s_combs.Select(n => new float[n + Spread]).ToArray();
        _apL = s_allpasses.Select(n => new float[n]).ToArray();
        _apR = s_allpasses.Select(n => new float[n + Spread]).ToArray();
    }

    /// <summary>Adds the room's answer to <paramref name="send"/> into the output block.</summary>
    public void Process(float[] send, float[] outL, float[] outR, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float input = send[i] * 0.12f;
            float l = 0, r = 0;
            for (int c = 0; c < 4; c++)
            {
                l += Comb(_combL[c], ref _combPosL[c], ref _storeL[c], input);
                r += Comb(_combR[c], ref _combPosR[c], ref _storeR[c], input);
            }
            for (int a = 0; a < 2; a++)
            {
                l = AllPass(_apL[a], ref _apPosL[a], l);
                r = AllPass(_apR[a], ref _apPosR[a], r);
            }
            outL[i] += l;
            outR[i] += r;
        }
    }

    private float Comb(float[] buffer, ref int pos, ref float store, float input)
    {
        float output = buffer[pos];
        store = output * (1 - Damp) + store * Damp;
        buffer[pos] = input + store * _feedback;
        if (++pos >= buffer.Length) pos = 0;
        return output;
    }

    private static float AllPass(float[] buffer, ref int pos, float input)
    {
        float buffered = buffer[pos];
        float output = buffered - input;
        buffer[pos] = input + buffered * 0.5f;
        if (++pos >= buffer.Length) pos = 0;
        return output;
    }
}
