namespace Floatline.Content.Music;

/// <summary>
/// A stereo room fed from a mono send: eight damped feedback combs make the tail, then each side runs it
/// through its own chain of all-passes. The combs colour the sound, so both sides share them and every
/// note rings equally left and right; the all-passes, flat in level, give the width.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] s_combs = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] s_allpassesL = { 556, 441, 341 };
    private static readonly int[] s_allpassesR = { 579, 464, 364 };
    private const float Damp = 0.3f;

    private readonly float[][] _combs, _apL, _apR;
    private readonly int[] _combPos, _apPosL, _apPosR;
    private readonly float[] _store;
    private readonly float _feedback;

    public Reverb(float size)
    {
        _feedback = 0.7f + 0.26f * Math.Clamp(size, 0f, 1f);
        _combs = s_combs.Select(n => new float[n]).ToArray();
        _apL = s_allpassesL.Select(n => new float[n]).ToArray();
        _apR = s_allpassesR.Select(n => new float[n]).ToArray();
        _combPos = new int[s_combs.Length];
        _store = new float[s_combs.Length];
        _apPosL = new int[s_allpassesL.Length];
        _apPosR = new int[s_allpassesR.Length];
    }

    /// <summary>Adds the room's answer to <paramref name="send"/> into the output block.</summary>
    public void Process(float[] send, float[] outL, float[] outR, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float input = send[i] * 0.06f;
            float tail = 0;
            for (int c = 0; c < _combs.Length; c++)
            {
                var buffer = _combs[c];
                int pos = _combPos[c];
                float output = buffer[pos];
                _store[c] = output * (1 - Damp) + _store[c] * Damp;
                buffer[pos] = input + _store[c] * _feedback;
                _combPos[c] = pos + 1 == buffer.Length ? 0 : pos + 1;
                tail += output;
            }
            float l = tail, r = tail;
            for (int a = 0; a < _apL.Length; a++)
            {
                l = AllPass(_apL[a], ref _apPosL[a], l);
                r = AllPass(_apR[a], ref _apPosR[a], r);
            }
            outL[i] += l;
            outR[i] += r;
        }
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
