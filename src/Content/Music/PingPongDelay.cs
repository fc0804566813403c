namespace Floatline.Content.Music;

/// <summary>A tempo-synced echo that bounces between left and right, each repeat a little darker.</summary>
internal sealed class PingPongDelay
{
    private readonly float[] _left, _right;
    private readonly float _feedback;
    private int _pos;
    private float _lowL, _lowR;

    public PingPongDelay(float seconds, float feedback)
    {
        int length = Math.Max(1, (int)(seconds * Dsp.Rate));
        _left = new float[length];
        _right = new float[length];
        _feedback = Math.Clamp(feedback, 0f, 0.8f);
    }

    public void Process(float[] sendL, float[] sendR, float[] outL, float[] outR, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float dl = _left[_pos], dr = _right[_pos];
            _lowL += (dl - _lowL) * 0.45f;
            _lowR += (dr - _lowR) * 0.45f;
            // Each side's repeats come back on the other side, so echoes bounce while keeping the send's balance.
            _left[_pos] = sendL[i] + _lowR * _feedback;
            _right[_pos] = sendR[i] + _lowL * _feedback;
            if (++_pos >= _left.Length) _pos = 0;
            outL[i] += dl;
            outR[i] += dr;
        }
    }
}
